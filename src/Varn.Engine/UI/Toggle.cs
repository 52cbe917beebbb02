/*
 * Provides an on/off control and the group that makes toggles exclude one another. Clicks and
 * submits go through Flip, which may refuse them, and then through Set, the one method that writes
 * the state; code that assigns IsOn reaches Set directly. Set tells an active group, which
 * switches the other members off through their own setters. A toggle registers when enabled and
 * leaves the list when disabled, and ShowState moves the visuals towards the state on every
 * Update.
 */
namespace Varn.Engine.UI;

/// <summary>
/// An on/off control. Clicking flips it (within a group, clicking the one that is on keeps it on unless the
/// group allows none). Its <see cref="Graphic"/> (a check mark) shows while on; a switch look slides
/// <see cref="Knob"/> across <see cref="Track"/> and blends the track between two colours.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField]
    private bool _isOn;

    /// <summary>
    /// The group whose list holds this toggle now. Group can be reassigned at any moment, so this
    /// remembers which one to leave.
    /// </summary>
    private ToggleGroup? _registeredGroup;
    /// <summary>
    /// Progress from 0 (off) to 1 (on) before easing. The negative start makes the first ShowState
    /// jump to the target instead of sliding there.
    /// </summary>
    private float _knob = -1f;

    public readonly UiEvent<bool> OnValueChanged = new();

    /// <summary>Shown while on (faded in and out over <see cref="FadeDuration"/>).</summary>
    public Graphic? Graphic;

    public ToggleGroup? Group;

    public RectTransform? Knob;

    public Image? Track;

    public Color TrackOffColor = new(0.35f, 0.38f, 0.45f);

    public Color TrackOnColor = new(0.30f, 0.75f, 0.45f);

    /// <summary>Anchored x of the knob when off and when on.</summary>
    public Vector2 KnobTravel = new(-14f, 14f);

    public float FadeDuration = 0.12f;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Flip();
        }
    }

    public virtual void OnSubmit() => Flip();

    protected override void OnEnable()
    {
        base.OnEnable();
        Register(Group);
        ShowState(instant: true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Register(null);
    }

    protected override void Update()
    {
        base.Update();
        // Group is a plain field, so a new value is noticed only by this comparison, at the next
        // Update.
        if (!ReferenceEquals(_registeredGroup, Group))
        {
            Register(Group);
        }

        ShowState(instant: false);
    }

    /// <summary>
    /// Clicks and submits pass these checks; setting IsOn from code does not, so code can switch
    /// off the last toggle of a group that forbids it to the user.
    /// </summary>
    private void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        if (_isOn && Group is not null && !Group.AllowSwitchOff && Group.IsActiveAndEnabled)
        {
            return;
        }

        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // Stored before the group and the listeners run, so both see the new state. When B is
        // clicked while A is on, A's event with false comes before B's with true.
        _isOn = value;
        if (value && Group is not null && Group.IsActiveAndEnabled)
        {
            Group.NotifyToggleOn(this, notify);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>
    /// Null only leaves the old group. A toggle that arrives switched on turns off the members
    /// already there, so of two that are on, the one registered last wins.
    /// </summary>
    private void Register(ToggleGroup? group)
    {
        _registeredGroup?.Unregister(this);
        _registeredGroup = group;
        group?.Register(this);
        if (group is not null && _isOn && IsActiveAndEnabled)
        {
            group.NotifyToggleOn(this, notify: true);
        }
    }

    private void ShowState(bool instant)
    {
        float target = _isOn ? 1f : 0f;
        // The whole range is 1, so a step of 1 arrives at once, and a zero duration is never
        // divided by. With 0.12 seconds, a frame of 0.03 covers a quarter.
        float step = instant || FadeDuration <= 0f ? 1f : Time.UnscaledDeltaTime / FadeDuration;
        _knob = _knob < 0f ? target : MathEx.MoveTowards(_knob, target, step);
        // Smoothstep, slow at both ends: 0.25 becomes 0.0625 * 2.5 = 0.156, which puts the knob at
        // -14 + 28 * 0.156 = -9.6. The graphic's alpha uses the uneased value.
        float eased = _knob * _knob * (3f - (2f * _knob));
        if (Graphic is { IsDestroyed: false } g)
        {
            g.TransitionTint = new Color(1f, 1f, 1f, _knob);
        }

        if (Knob is { IsDestroyed: false } knob)
        {
            var p = knob.AnchoredPosition;
            float x = KnobTravel.X + ((KnobTravel.Y - KnobTravel.X) * eased);
            if (p.X != x)
            {
                knob.AnchoredPosition = new Vector2(x, p.Y);
            }
        }

        if (Track is { IsDestroyed: false } track)
        {
            track.Color = Color.Lerp(TrackOffColor, TrackOnColor, eased);
        }
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the toggle that is on may be clicked off, leaving none on.</summary>
    public bool AllowSwitchOff;

    /// <summary>
    /// The live list, not a copy; it changes as toggles register and leave.
    /// </summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    public Toggle? ActiveToggle()
    {
        foreach (var t in _toggles)
        {
            if (t.IsOn)
            {
                return t;
            }
        }

        return null;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        // Loops over a copy, because listeners run inside the loop and may enable, disable or
        // regroup toggles, which changes the list.
        foreach (var t in _toggles.ToArray())
        {
            if (notify)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }

        AllowSwitchOff = allow;
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>
    /// Switching a member off enters Set with false, which does not call the group again, so this
    /// cannot recurse through the group.
    /// </summary>
    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (!ReferenceEquals(t, on) && t.IsOn)
            {
                if (notify)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
    }
}
