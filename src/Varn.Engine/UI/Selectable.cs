namespace Varn.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum Transition
{
    None,
    ColorTint,
    Scale,
    ColorTintAndScale,
}

/// <summary>The tints of a control's states, multiplied into its target graphic's colour.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;

    /// <summary>Seconds a tint takes to change (real time).</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(1.08f, 1.08f, 1.08f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(1.04f, 1.04f, 1.04f),
        DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.55f),
        FadeDuration = 0.1f,
    };

    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>
/// Base of the controls: interactable (also through the canvas groups above it), with a state shown by tinting
/// its target graphic and by scaling, animated on real time. The keyboard focus comes from Tab or <see cref="Select"/>.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private static readonly List<Selectable> AllList = new();

    [SerializeField]
    private bool _interactable = true;

    private Color _tint = Color.White;
    private float _scale = 1f;
    private Color _tintFrom = Color.White;
    private float _scaleFrom = 1f;
    private SelectionState _shown;
    private float _progress = 1f;
    private bool _initialised;

    public Transition Transition = Transition.ColorTintAndScale;

    public ColorBlock Colors = ColorBlock.Default;

    public float HighlightedScale = 1.03f;

    public float PressedScale = 0.95f;

    /// <summary>The graphic tinted by the state (the control's own image when unset).</summary>
    public Graphic? TargetGraphic;

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection { get; private set; }

    public static IReadOnlyList<Selectable> All => AllList;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPointerDown && IsPointerInside)
            {
                return SelectionState.Pressed;
            }

            if (HasSelection)
            {
                return SelectionState.Selected;
            }

            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    internal Vector2 ScreenCentre
    {
        get
        {
            var rect = RectTransform;
            return rect.PassFrame >= 0 ? UiSystem.Bounds(rect).Center : Vector2.Zero;
        }
    }

    /// <summary>Interactable itself and under groups that allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        CanvasGroup.Effective(GameObject, out bool groups, out _);
        return groups;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        // a press does not take the keyboard focus: Space or Return would then press the control again mid-game
        IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;

    public virtual void OnSelect() => HasSelection = true;

    public virtual void OnDeselect() => HasSelection = false;

    public void Select() => EventSystem.Current?.SetSelectedGameObject(GameObject);

    protected override void Awake()
    {
        base.Awake();
        RectTransform.Of(GameObject);
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        AllList.Add(this);
        _initialised = false;
        Animate(0f);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        AllList.Remove(this);
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
        _tint = Color.White;
        _scale = 1f;
        if (TargetGraphic is { IsDestroyed: false } g)
        {
            g.TransitionTint = Color.White;
        }

        // A control torn down with its scene has lost its rectangle already.
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.TransitionScale = 1f;
        }
    }

    protected override void Update()
    {
        base.Update();
        Animate(Time.UnscaledDeltaTime);
    }

    /// <summary>Blends the tint and scale from those shown when the state last changed to those of the present state.</summary>
    private void Animate(float delta)
    {
        var state = CurrentState;
        if (!_initialised || state != _shown)
        {
            _tintFrom = _tint;
            _scaleFrom = _scale;
            _progress = _initialised ? 0f : 1f;
            _shown = state;
            _initialised = true;
        }

        bool tint = Transition is Transition.ColorTint or Transition.ColorTintAndScale;
        bool scale = Transition is Transition.Scale or Transition.ColorTintAndScale;
        var wantedTint = tint ? Colors.For(state) : Color.White;
        float wantedScale = !scale ? 1f : state switch
        {
            SelectionState.Pressed => PressedScale,
            SelectionState.Highlighted => HighlightedScale,
            _ => 1f,
        };

        float duration = Colors.FadeDuration;
        _progress = duration <= 0f ? 1f : MathF.Min(1f, _progress + (delta / duration));
        _tint = Color.Lerp(_tintFrom, wantedTint, _progress);
        _scale = _scaleFrom + ((wantedScale - _scaleFrom) * _progress);
        if (TargetGraphic is { IsDestroyed: false } g)
        {
            g.TransitionTint = _tint;
        }

        RectTransform.TransitionScale = _scale;
    }
}

/// <summary>A control that calls its listeners when clicked (or submitted with the keyboard) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public readonly UiEvent OnClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    public virtual void OnSubmit()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
