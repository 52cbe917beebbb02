using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The focus overlay: the screen darkened around a hole that frames one element (an interface object or a
/// battle object), a hand that bounces beside the hole, and the dark pieces around the hole that take every
/// click, so only the framed element can be used. A drag demonstration slides the hand from one element to
/// another instead. Positions are worked out in viewport units (0..1 across the window) and placed on the
/// overlay's own rectangle, measured from its lower left corner.
/// </summary>
public class UITutorialFocus : Behaviour
{
    public const string FocusErrorText = "Cannot focus! Element is null.";

    /// <summary>Seconds of real time the hole takes to shrink onto its element.</summary>
    public const float ShrinkSeconds = 0.15f;

    public const float HandJumpSeconds = 1.5f;
    public const float HandJumpPower = -20f;

    public Canvas? FocusCanvas;
    public RectTransform? Rct_Hole;
    public RectTransform? Rct_FocusCanvas;
    public RectTransform? Rct_HandGroup;
    public RectTransform? Rct_Hand;
    public RectTransform? Rct_Bg;
    public Image? Img_Hole;
    public Sprite? spr_holeUI;
    public Sprite? spr_holeModel;
    public RectTransform[] Rct_HoleBlocks = Array.Empty<RectTransform>();

    /// <summary>The focus animation has ended (or the focus was hidden).</summary>
    public bool IsFocusEnd = true;

    public UITutorialElement? _element;
    public Vector2 _focusMargin;
    public Vector2 _focusOffset;
    public Vector2 _handOffset;
    public bool IsDrag;

    private readonly List<UITutorialButton> _markers = new();

    /// <summary>The click markers this focus has put down and not yet seen clicked.</summary>
    public IReadOnlyList<UITutorialButton> Markers
    {
        get
        {
            _markers.RemoveAll(m => m.IsDestroyed);
            return _markers;
        }
    }

    /// <summary>Whether the overlay shows.</summary>
    public bool IsShowing => FocusCanvas is { } c && c.Enabled && c.GameObject.ActiveInHierarchy;

    /// <summary>Frames the element and, once the hole has shrunk onto it, shows the hand and marks the click target. Answers the element's viewport position.</summary>
    public Vector2 Focus(UITutorialElement? element, Vector2 focusMargin, Vector2 focusOffset, Vector2 handOffset, bool focusHasAnimation, bool forceUseButton)
    {
        IsDrag = false;
        _element = element;
        _focusMargin = focusMargin;
        _focusOffset = focusOffset;
        _handOffset = handOffset;
        RemoveMarkers();
        Rct_Hole?.GameObject.SetActive(true);
        Rct_Bg?.GameObject.SetActive(true);
        PutBlockersUnderHole();
        SetCanvas(true);
        IsFocusEnd = false;
        Rct_HandGroup?.GameObject.SetActive(false);

        // Until the hole has settled it takes every click, so none reaches the element uncounted.
        if (Img_Hole is { } blocking)
        {
            blocking.RaycastTarget = true;
        }

        if (element is null || element.IsDestroyed)
        {
            Log.Error(FocusErrorText);
            Hide();
            return Vector2.Zero;
        }

        var v = CalculatePos(element, focusMargin, focusOffset, handOffset);
        if (focusHasAnimation && Rct_Hole is { } hole)
        {
            Tweens.Kill(hole);
            hole.Transform.LocalScale = new Vector3(10f, 10f, 0f);
            hole.Transform.ScaleTo(1f, ShrinkSeconds)
                .SetEase(Ease.InQuad)
                .SetUpdate(true)
                .SetTarget(hole)
                .OnComplete(() => OnEndAnimation(v, handOffset, forceUseButton, element));
        }
        else
        {
            if (Rct_Hole is { } h)
            {
                Tweens.Kill(h);
                h.Transform.LocalScale = Vector3.One;
            }

            OnEndAnimation(v, handOffset, forceUseButton, element);
        }

        return v;
    }

    /// <summary>Shows the hand sliding from one element to another, again and again, framing the way between them.</summary>
    public void DragDrop(UITutorialElement? element, Vector2 focusMargin, Vector2 focusOffset, Vector2 handOffset, UITutorialElement? elementEnd, float timeDrag, Ease easeDrag)
    {
        IsDrag = true;
        _element = element;
        _focusMargin = focusMargin;
        _focusOffset = focusOffset;
        _handOffset = handOffset;
        RemoveMarkers();
        SetCanvas(true);
        IsFocusEnd = false;
        if (element is null || element.IsDestroyed || elementEnd is null || elementEnd.IsDestroyed)
        {
            Log.Error(FocusErrorText);
            Hide();
            return;
        }

        var size = CanvasSize();
        var p0 = TutorialManager.CalculateViewportPos(element) * size;
        var p1 = TutorialManager.CalculateViewportPos(elementEnd) * size;
        if (Rct_HandGroup is { } hand)
        {
            Tweens.Kill(hand);
            hand.GameObject.SetActive(true);
            hand.Transform.LocalScale = new Vector3(p0.X / MathF.Max(size.X, 1f) > 0.5f ? 1f : -1f, 1f, 1f);
            hand.AnchoredPosition = p0;
            Tweens.To(() => hand.AnchoredPosition, p => hand.AnchoredPosition = p, p1, MathF.Max(timeDrag, 0.01f))
                .From(p0)
                .SetEase(easeDrag)
                .SetLoops(-1, LoopType.Restart)
                .SetTarget(hand);
        }

        IsFocusEnd = true;
        Rct_Hole?.GameObject.SetActive(true);
        Rct_Bg?.GameObject.SetActive(true);
        if (Rct_Hole is { } hole)
        {
            Tweens.Kill(hole);
            hole.Transform.LocalScale = Vector3.One;
            hole.AnchoredPosition = ((p0 + p1) * 0.5f) + focusOffset;

            // A drag towards the left or downwards gives a negative size; the hole is drawn over its absolute size.
            var span = new Vector2(p1.X - p0.X, p1.Y - p0.Y) + focusMargin;
            hole.SizeDelta = new Vector2(MathF.Abs(span.X), MathF.Abs(span.Y));
        }

        if (Img_Hole is { } img)
        {
            img.RaycastTarget = true;
        }

        PutBlockersUnderHole();
    }

    /// <summary>Places the hole, the hand and the blockers over the element; answers the element's viewport position.</summary>
    public Vector2 CalculatePos(UITutorialElement element, Vector2 focusMargin, Vector2 focusOffset, Vector2 handOffset)
    {
        var size = CanvasSize();
        Vector2 v;
        if (element.GameObject.GetComponent<RectTransform>() is { } rect)
        {
            if (Img_Hole is { } img)
            {
                img.Sprite = spr_holeUI;
            }

            var (min, max) = ScreenCorners(rect);
            v = ViewportOfPivot(rect, min, max);
            var centre = ToViewport((min + max) * 0.5f);
            var s = ((max - min) / ScaleFactor()) + focusMargin;
            if (Rct_Hole is { } hole)
            {
                hole.AnchoredPosition = (centre * size) + focusOffset;
                hole.SizeDelta = s;
            }
        }
        else
        {
            if (Img_Hole is { } img)
            {
                img.Sprite = spr_holeModel;
            }

            if (!TryWorldViewportRect(element.GameObject, out var r))
            {
                return Vector2.Zero;
            }

            v = new Vector2((r.XMin + r.XMax) * 0.5f, (r.YMin + r.YMax) * 0.5f);
            float m = MathF.Max(r.Width * size.X, r.Height * size.Y);
            if (Rct_Hole is { } hole)
            {
                hole.AnchoredPosition = (v * size) + focusOffset;
                hole.SizeDelta = new Vector2(2f * m, 2f * m) + focusMargin;
            }
        }

        if (Rct_HandGroup is { } hand && Rct_Hole is { } h)
        {
            hand.AnchoredPosition = h.AnchoredPosition + handOffset;
        }

        PutBlockersUnderHole();
        return v;
    }

    /// <summary>Ends the shrink: the hand bounces beside the hole and the click target gets its marker.</summary>
    public void OnEndAnimation(Vector2 focusPos, Vector2 handOffset, bool useButton, UITutorialElement element)
    {
        IsFocusEnd = true;
        if (Rct_HandGroup is { } group)
        {
            group.GameObject.SetActive(true);
            group.Transform.LocalScale = new Vector3(focusPos.X > 0.5f ? 1f : -1f, 1f, 1f);
            if (Rct_Hole is { } hole)
            {
                group.AnchoredPosition = hole.AnchoredPosition + handOffset;
            }
        }

        if (Rct_Hand is { } hand)
        {
            Tweens.Kill(hand.Transform);
            hand.Transform.LocalPosition = Vector3.Zero;
            hand.Transform.LocalJumpTo(Vector3.Zero, HandJumpPower, 1, HandJumpSeconds)
                .SetLoops(-1, LoopType.Yoyo)
                .SetUpdate(true)
                .SetTarget(hand.Transform);
        }

        if (element.IsDestroyed)
        {
            return;
        }

        bool onHole = useButton || element.GameObject.GetComponent<RectTransform>() is null;
        var target = element.GameObject;
        if (!onHole && !UITutorialButton.CanMark(target))
        {
            Log.Warning("Tutorial: " + target.Name + " has no button to click; the hole takes the click instead");
            onHole = true;
        }

        if (Img_Hole is { } img)
        {
            img.RaycastTarget = onHole;
        }

        if (onHole && Img_Hole is not null)
        {
            target = Img_Hole.GameObject;
        }

        var marker = target.AddComponent<UITutorialButton>();
        marker.Step = TutorialManager.GetInstance()?.CurrentStep;
        _markers.Add(marker);
    }

    /// <summary>Hides hole, background, hand and blockers, and takes away the markers not yet clicked.</summary>
    public void Hide()
    {
        IsFocusEnd = true;
        RemoveMarkers();
        if (Rct_HandGroup is { } group)
        {
            Tweens.Kill(group);
        }

        if (Rct_Hand is { } hand)
        {
            Tweens.Kill(hand.Transform);
        }

        if (Rct_Hole is { } hole)
        {
            Tweens.Kill(hole);
            Tweens.Kill(hole.Transform);
        }

        SetCanvas(false);
    }

    protected override void Update()
    {
        base.Update();
        if (!IsDrag && IsShowing && IsFocusEnd && _element is { IsDestroyed: false } element)
        {
            CalculatePos(element, _focusMargin, _focusOffset, _handOffset);
        }
    }

    /// <summary>The window rectangle of a battle object's meshes through the game camera, in viewport units.</summary>
    public static bool TryWorldViewportRect(GameObject go, out Rect rect)
    {
        rect = default;
        var camera = CameraList.Instance is { CameraGame: { IsDestroyed: false } game } ? game : Camera.Main;
        if (camera is null)
        {
            return false;
        }

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool any = false;
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsActiveAndEnabled)
            {
                continue;
            }

            var r = WorldBounds(LocalBounds(renderer), renderer.Transform.LocalToWorldMatrix).GetViewportRect(camera);
            minX = MathF.Min(minX, r.XMin);
            minY = MathF.Min(minY, r.YMin);
            maxX = MathF.Max(maxX, r.XMax);
            maxY = MathF.Max(maxY, r.YMax);
            any = true;
        }

        if (!any)
        {
            return false;
        }

        rect = Rect.MinMax(minX, minY, maxX, maxY);
        return true;
    }

    /// <summary>An interface element's corners in window pixels from the lower left.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenCorners(RectTransform rect)
    {
        UiSystem.EnsureLayout();
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
        var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
        return (min, max);
    }

    public static Vector2 ToViewport(Vector2 screen) =>
        new(screen.X / MathF.Max(Screen.Width, 1), screen.Y / MathF.Max(Screen.Height, 1));

    public static Vector2 ViewportOfPivot(RectTransform rect, Vector2 min, Vector2 max) =>
        ToViewport(min + ((max - min) * rect.Pivot));

    /// <summary>The box a renderer draws in, in its own space: its mesh's, or the unit box of the shape it draws by itself.</summary>
    private static Bounds LocalBounds(MeshRenderer renderer)
    {
        if (renderer.Mesh is { } mesh)
        {
            return mesh.Bounds;
        }

        return renderer.Shape == PrimitiveShape.Plane
            ? new Bounds(Vector3.Zero, new Vector3(0.5f, 0f, 0.5f))
            : new Bounds(Vector3.Zero, new Vector3(0.5f));
    }

    private static Bounds WorldBounds(Bounds local, Matrix4x4 toWorld)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var corner in local.Corners())
        {
            var p = Vector3.Transform(corner, toWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
    }

    /// <summary>The overlay's size in its own units.</summary>
    private Vector2 CanvasSize() => new Vector2(Screen.Width, Screen.Height) / ScaleFactor();

    private float ScaleFactor()
    {
        var root = FocusCanvas?.RootCanvas;
        if (root is null)
        {
            return 1f;
        }

        float scale = Canvas.ComputeScale(root.ScaleMode, root.ReferenceResolution, root.MatchWidthOrHeight, root.ConstantScaleFactor, Screen.Width, Screen.Height);
        return scale > 0f ? scale : 1f;
    }

    private void PutBlockersUnderHole()
    {
        if (Rct_Hole is null)
        {
            return;
        }

        foreach (var block in Rct_HoleBlocks)
        {
            if (block.Transform.Parent != Rct_Hole.Transform)
            {
                block.Transform.SetParent(Rct_Hole.Transform, false);
            }

            block.AnchoredPosition = Vector2.Zero;
        }
    }

    private void RemoveMarkers()
    {
        foreach (var marker in _markers)
        {
            if (!marker.IsDestroyed)
            {
                marker.Remove();
            }
        }

        _markers.Clear();
    }

    private void SetCanvas(bool on)
    {
        if (FocusCanvas is { } canvas)
        {
            TutorialManager.ShowCanvas(canvas, on);
        }
    }
}
