using Varn.Engine.Tweening;

namespace Varn.Engine.UI;

/// <summary>
/// A floating box with a title and a text, shown at a point (window pixels) or at a corner of an element, held
/// by one of its own corners, kept inside the window, faded in and out on real time. It never takes pointer
/// events. Corners: 0 bottom left, 1 top left, 2 top right, 3 bottom right.
/// </summary>
public sealed class Tooltip : Behaviour
{
    private static readonly List<Tooltip> Shown = new();
    private Vector3 _wanted;
    private bool _placing;
    private Vector2 _placedSize;
    private Vector2 _placedScreen;

    public Label? Title;

    public Label? Body;

    public CanvasGroup? Group;

    public float FadeDuration = 0.12f;

    /// <summary>Canvas units kept between the box and the window's edges.</summary>
    public float ScreenMargin = 8f;

    /// <summary>The tooltip enabled last.</summary>
    public static Tooltip? Current => Shown.Count > 0 ? Shown[^1] : null;

    public bool IsShown { get; private set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>The pivot of a corner number; other numbers answer none.</summary>
    public static Vector2? CornerPivot(int corner) => corner switch
    {
        0 => new Vector2(0f, 0f),
        1 => new Vector2(0f, 1f),
        2 => new Vector2(1f, 1f),
        3 => new Vector2(1f, 0f),
        _ => null,
    };

    /// <summary>Shows the box with its <paramref name="pivotCorner"/> at a window point plus an offset (canvas units).</summary>
    public void Show(string title, string body, Vector3 position, int pivotCorner, Vector2 offset)
    {
        if (Title is not null)
        {
            Title.Text = title;
            Title.GameObject.SetActive(!string.IsNullOrEmpty(title));
        }

        if (Body is not null)
        {
            Body.Text = body;
            Body.GameObject.SetActive(!string.IsNullOrEmpty(body));
        }

        if (CornerPivot(pivotCorner) is { } pivot)
        {
            RectTransform.Pivot = pivot;
        }

        float scale = Canvas.AllEnabled.Count > 0 ? ScaleOfCanvas() : 1f;
        _wanted = position + new Vector3(offset * scale, 0f);
        _placing = true;
        GameObject.SetActive(true);
        Place();
        IsShown = true;
        var group = GroupOrNew();
        Tweens.Kill(group);
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeDuration).SetUpdate(true).SetTarget(group).SetEase(Ease.OutQuad);
    }

    /// <summary>Shows the box beside a corner of an element.</summary>
    public void Show(string title, string body, RectTransform anchor, int anchorCorner, int pivotCorner, Vector2 offset)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        anchor.GetWorldCorners(corners);
        Show(title, body, corners[Math.Clamp(anchorCorner, 0, 3)], pivotCorner, offset);
    }

    /// <summary>Fades the box out; it stays active but invisible.</summary>
    public void Hide()
    {
        IsShown = false;
        _placing = false;
        var group = GroupOrNew();
        Tweens.Kill(group);
        if (!GameObject.ActiveInHierarchy)
        {
            group.Alpha = 0f;
            return;
        }

        Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeDuration).SetUpdate(true).SetTarget(group);
    }

    protected override void Awake()
    {
        base.Awake();
        var group = GroupOrNew();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        if (!IsShown)
        {
            group.Alpha = 0f;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Shown.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Shown.Remove(this);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();

        // the box's size follows its text; place it again only when its size or the window changed
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (_placing && (RectTransform.Rect.Size != _placedSize || screen != _placedScreen))
        {
            Place();
        }
    }

    /// <summary>Puts the pivot at the wanted point, then moves the box back inside the window.</summary>
    private void Place()
    {
        var rect = RectTransform;
        Canvas.RefreshRootOf(rect);
        rect.Transform.Position = _wanted;
        UiSystem.UpdateLayout(Screen.Width, Screen.Height);
        if (rect.PassFrame < 0)
        {
            return;
        }

        _placedSize = rect.PassRect.Size;
        _placedScreen = new Vector2(Screen.Width, Screen.Height);
        var bounds = UiSystem.Bounds(rect);
        float margin = ScreenMargin * ScaleOfCanvas();
        float dx = 0f;
        float dy = 0f;
        if (bounds.XMin < margin)
        {
            dx = margin - bounds.XMin;
        }
        else if (bounds.XMax > Screen.Width - margin)
        {
            dx = Screen.Width - margin - bounds.XMax;
        }

        if (bounds.YMin < margin)
        {
            dy = margin - bounds.YMin;
        }
        else if (bounds.YMax > Screen.Height - margin)
        {
            dy = Screen.Height - margin - bounds.YMax;
        }

        if (dx != 0f || dy != 0f)
        {
            rect.Transform.Position = _wanted + new Vector3(dx, dy, 0f);
        }
    }

    private float ScaleOfCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && c.IsRootCanvas)
            {
                return c.ScaleFactor;
            }
        }

        return 1f;
    }

    private CanvasGroup GroupOrNew()
    {
        if (Group is { IsDestroyed: false } g)
        {
            return g;
        }

        Group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        return Group;
    }
}

/// <summary>Shows a tooltip after the pointer rests on this element for a moment; hides it when the pointer leaves or presses.</summary>
public sealed class TooltipTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    private float _enteredAt = -1f;
    private bool _shown;

    public string Title = string.Empty;

    public string Body = string.Empty;

    /// <summary>Seconds of real time before the tooltip shows.</summary>
    public float Delay = 0.35f;

    /// <summary>The tooltip to use; <see cref="Tooltip.Current"/> when unset.</summary>
    public Tooltip? Tooltip;

    /// <summary>Corner of this element the tooltip is placed at.</summary>
    public int AnchorCorner = 2;

    /// <summary>Corner of the tooltip put there.</summary>
    public int PivotCorner;

    public Vector2 Offset = new(4f, 4f);

    public void OnPointerEnter(PointerEventData eventData) => _enteredAt = Time.UnscaledTime;

    public void OnPointerExit(PointerEventData eventData) => Close();

    public void OnPointerDown(PointerEventData eventData) => Close();

    protected override void Update()
    {
        base.Update();
        if (_enteredAt < 0f || _shown || Time.UnscaledTime - _enteredAt < Delay)
        {
            return;
        }

        var tip = Tooltip ?? Tooltip.Current;
        if (tip is null)
        {
            return;
        }

        tip.Show(Title, Body, RectTransform.Of(GameObject), AnchorCorner, PivotCorner, Offset);
        _shown = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Close();
    }

    private void Close()
    {
        _enteredAt = -1f;
        if (_shown)
        {
            _shown = false;
            (Tooltip ?? Tooltip.Current)?.Hide();
        }
    }
}
