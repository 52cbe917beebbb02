namespace Varn.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel times <see cref="Canvas.ConstantScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scales the reference resolution to the window, matching its width, its height or a blend.</summary>
    ScaleWithScreenSize,
}

public enum CanvasRenderMode
{
    ScreenSpaceOverlay,

    /// <summary>Bound to a camera with a plane distance; drawn like an overlay, in sorting order.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of an interface drawn over the window. Canvases draw, and take pointer events, in sorting order
/// (higher on top); within a canvas, children draw after their parents and in sibling order. A canvas inside
/// another one is part of it unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> EnabledList = new();
    private static readonly List<string> Layers = new() { "Default", "UI" };
    private static int _sequence;

    public int SortingOrder;

    public string SortingLayerName = "Default";

    /// <summary>A nested canvas with this set sorts by its own order instead of drawing inside its parent.</summary>
    public bool OverrideSorting;

    public CanvasRenderMode RenderMode;

    public Rendering.Camera? WorldCamera;

    public float PlaneDistance = 100f;

    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution = new(1366f, 768f);

    /// <summary>0 matches the reference width, 1 the reference height, values between blend the two.</summary>
    public float MatchWidthOrHeight;

    public float ConstantScaleFactor = 1f;

    internal int EnableSequence;
    internal int NodeStart;
    internal int NodeEnd;
    internal int LayoutFrame = -1;

    public static IReadOnlyList<Canvas> AllEnabled => EnabledList;

    /// <summary>Window pixels per canvas unit, as last computed.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The outermost canvas this one sits in (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas())
            {
                c = p;
            }

            return c;
        }
    }

    internal bool SortsAlone => IsRootCanvas || OverrideSorting;

    internal int SortingLayerIndex
    {
        get
        {
            int i = Layers.IndexOf(SortingLayerName);
            if (i < 0)
            {
                Layers.Add(SortingLayerName);
                i = Layers.Count - 1;
            }

            return i;
        }
    }

    /// <summary>The scale of a reference resolution on a window of the given size.</summary>
    public static float ComputeScale(CanvasScaleMode mode, Vector2 reference, float match, float constant, float width, float height)
    {
        if (mode == CanvasScaleMode.ConstantPixelSize || reference.X <= 0f || reference.Y <= 0f || width <= 0f || height <= 0f)
        {
            return constant > 0f ? constant : 1f;
        }

        float logWidth = MathF.Log2(width / reference.X);
        float logHeight = MathF.Log2(height / reference.Y);
        float blend = logWidth + ((logHeight - logWidth) * Math.Clamp(match, 0f, 1f));
        return MathF.Pow(2f, blend);
    }

    /// <summary>Lays every canvas out now, so that rectangles and corners read afterwards are current.</summary>
    public static void ForceUpdateCanvases() => UiSystem.UpdateLayout(Screen.Width, Screen.Height);

    internal static void RefreshRootOf(RectTransform rect)
    {
        Canvas? root = null;
        for (var t = rect.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null)
            {
                root = c;
            }
        }

        root?.UpdateRoot(Screen.Width, Screen.Height);
    }

    /// <summary>Fits a root canvas to the window: its size in canvas units, centred, scaled to pixels.</summary>
    internal void UpdateRoot(int width, int height)
    {
        if (!IsRootCanvas)
        {
            return;
        }

        float scale = ComputeScale(ScaleMode, ReferenceResolution, MatchWidthOrHeight, ConstantScaleFactor, width, height);
        ScaleFactor = scale;
        var rect = RectTransform;
        var centre = new Vector3(width * 0.5f, height * 0.5f, 0f);
        var parent = Transform.Parent;
        var local = parent is null ? centre : parent.InverseTransformPoint(centre);
        var size = new Vector2(width / scale, height / scale);
        if (rect.AnchorMin != Vector2.Zero || rect.AnchorMax != Vector2.Zero || rect.Pivot != new Vector2(0.5f, 0.5f) || rect.SizeDelta != size)
        {
            rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(local.X, local.Y), size);
        }
        else
        {
            rect.AnchoredPosition = new Vector2(local.X, local.Y);
        }

        var parentScale = parent?.LossyScale ?? Vector3.One;
        var wanted = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f);
        if (Transform.LocalScale != wanted)
        {
            Transform.LocalScale = wanted;
        }

        if (Transform.LocalRotation != Quaternion.Identity)
        {
            Transform.LocalRotation = Quaternion.Identity;
        }
    }

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && c.Enabled)
            {
                return c;
            }
        }

        return null;
    }

    protected override void Awake()
    {
        base.Awake();
        RectTransform.Of(GameObject);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EnableSequence = ++_sequence;
        EnabledList.Add(this);
        UpdateRoot(Screen.Width, Screen.Height);
        EventSystem.EnsureExists();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EnabledList.Remove(this);
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-9f ? 1f : v;
}

/// <summary>Fades everything below it and decides whether it takes pointer events and can be used.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField]
    private float _alpha = 1f;

    public bool Interactable = true;

    /// <summary>False lets pointer events pass through everything below this group.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>True: groups above this one do not affect it.</summary>
    public bool IgnoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the groups above an object let it be used (interactable) and hit (blocks raycasts).</summary>
    internal static void Effective(GameObject go, out bool interactable, out bool blocks)
    {
        interactable = true;
        blocks = true;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                {
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    if (g.IgnoreParentGroups)
                    {
                        return;
                    }
                }
            }
        }
    }
}

/// <summary>Clips the drawing and the pointer hits of its children to its rectangle.</summary>
public sealed class RectMask : Behaviour
{
    protected override void Awake()
    {
        base.Awake();
        RectTransform.Of(GameObject);
    }
}
