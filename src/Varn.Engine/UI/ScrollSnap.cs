using Varn.Engine.Tweening;

namespace Varn.Engine.UI;

/// <summary>
/// Pages side by side, one viewport wide each (the children of <see cref="Content"/>, inactive ones keeping
/// their place), swiped between and always coming to rest on a page. A flick or a drag past a part of a page
/// turns the page; <see cref="OnPanelChanged"/> tells the new page once it is chosen. Runs on real time.
/// </summary>
public sealed class ScrollSnap : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _pointerStart;
    private float _contentStart;
    private float _lastX;
    private float _velocity;
    private bool _dragging;
    private float _pageWidth;
    private int _laidOutCount = -1;
    private Tweener<float>? _snap;
    private bool _initialised;

    /// <summary>The pages' parent; it is moved sideways.</summary>
    public RectTransform? Content;

    /// <summary>The visible area (this object's rectangle when unset).</summary>
    public RectTransform? Viewport;

    public int StartingPanel;

    public float SnapDuration = 0.35f;

    /// <summary>Canvas units per second above which a swipe turns the page whatever its length.</summary>
    public float FlickSpeed = 600f;

    /// <summary>Part of a page a drag must cover to turn it.</summary>
    public float TurnFraction = 0.25f;

    public readonly UiEvent<int> OnPanelChanged = new();

    public int CurrentPanel { get; private set; }

    public int PanelCount => Content?.Transform.ChildCount ?? 0;

    public RectTransform ViewRect => Viewport ?? RectTransform.Of(GameObject);

    /// <summary>Lays the pages out and shows <see cref="StartingPanel"/> at once, without telling the listeners.</summary>
    public void Init()
    {
        _initialised = true;
        LayOut();
        CurrentPanel = Math.Clamp(StartingPanel, 0, Math.Max(0, PanelCount - 1));
        MoveTo(CurrentPanel, immediate: true);
    }

    /// <summary>Turns to a page, animated unless <paramref name="immediate"/>; listeners hear of a change of page.</summary>
    public void GoToPanel(int index, bool immediate = false)
    {
        if (!_initialised)
        {
            Init();
        }

        index = Math.Clamp(index, 0, Math.Max(0, PanelCount - 1));
        bool changed = index != CurrentPanel;
        CurrentPanel = index;
        MoveTo(index, immediate);
        if (changed)
        {
            OnPanelChanged.Invoke(index);
        }
    }

    public void NextPanel() => GoToPanel(CurrentPanel + 1);

    public void PreviousPanel() => GoToPanel(CurrentPanel - 1);

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        _snap?.Kill();
        _velocity = 0f;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !ViewRect.ScreenPointToLocal(eventData.PressPosition, out _pointerStart))
        {
            return;
        }

        if (!_initialised)
        {
            Init();
        }

        _snap?.Kill();
        _contentStart = Content.AnchoredPosition.X;
        _lastX = _contentStart;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || !ViewRect.ScreenPointToLocal(eventData.Position, out var local))
        {
            return;
        }

        float x = _contentStart + (local.X - _pointerStart.X);
        float min = -PageX(PanelCount - 1);
        if (x > 0f)
        {
            x = Rubber(x);
        }
        else if (x < min)
        {
            x = min - Rubber(min - x);
        }

        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(x, p.Y);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null)
        {
            return;
        }

        _dragging = false;
        float moved = Content.AnchoredPosition.X - _contentStart;
        int target = CurrentPanel;
        if (_pageWidth > 0f && (MathF.Abs(_velocity) > FlickSpeed || MathF.Abs(moved) > _pageWidth * TurnFraction))
        {
            float direction = MathF.Abs(_velocity) > FlickSpeed ? _velocity : moved;
            target += direction < 0f ? 1 : -1;
        }

        GoToPanel(target);
    }

    protected override void Start()
    {
        base.Start();
        if (!_initialised)
        {
            Init();
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (Content is null || !_initialised)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        if (_dragging && dt > 0f)
        {
            float x = Content.AnchoredPosition.X;
            _velocity = (_velocity * 0.6f) + ((x - _lastX) / dt * 0.4f);
            _lastX = x;
        }

        // the window or the page count changed: lay out again and stay on the page
        if (MathF.Abs(ViewRect.Rect.Width - _pageWidth) > 0.5f || PanelCount != _laidOutCount)
        {
            LayOut();
            if (!_dragging && (_snap is null || !_snap.IsActive))
            {
                MoveTo(CurrentPanel, immediate: true);
            }
        }
    }

    private void LayOut()
    {
        if (Content is null)
        {
            return;
        }

        var view = ViewRect.Rect;
        _pageWidth = view.Width;
        int n = PanelCount;
        _laidOutCount = n;
        var p = Content.AnchoredPosition;
        Content.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(p.X, 0f), new Vector2(_pageWidth * n, 0f));
        for (int i = 0; i < n; i++)
        {
            var page = Content.Transform.GetChild(i).GameObject.GetComponent<RectTransform>();
            page?.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(PageX(i), 0f), new Vector2(_pageWidth, 0f));
        }
    }

    private float PageX(int index) => Math.Max(0, index) * _pageWidth;

    private void MoveTo(int index, bool immediate)
    {
        if (Content is null)
        {
            return;
        }

        _snap?.Kill();
        float target = -PageX(index);
        var content = Content;
        if (immediate || SnapDuration <= 0f)
        {
            var p = content.AnchoredPosition;
            content.AnchoredPosition = new Vector2(target, p.Y);
            return;
        }

        _snap = Tweens.To(() => content.AnchoredPosition.X, x => content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y), target, SnapDuration)
            .SetEase(Ease.OutCubic)
            .SetUpdate(true)
            .SetTarget(content);
    }

    private float Rubber(float over) => _pageWidth <= 0f ? 0f : (1f - (1f / ((over * 0.55f / _pageWidth) + 1f))) * _pageWidth;
}
