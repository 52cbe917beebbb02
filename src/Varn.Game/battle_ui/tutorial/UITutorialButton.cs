using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The one-shot click marker a focus puts on its target: the target's next click becomes the tutorial event
/// <see cref="TutorialEventType.OnClickButton"/>, then the marker removes itself. A marker counts only for the
/// step it was put down for; the focus takes its markers away when it hides.
/// </summary>
public class UITutorialButton : Behaviour
{
    private Button? _button;
    private Toggle? _toggle;
    private UIItemCallback? _pressed;
    private CallbackInputDependent? _ownPress;
    private CallbackInputDependent? _markedPress;

    /// <summary>The step the marker was put down for; a click while another step is current does nothing.</summary>
    public TutorialStep? Step;

    protected override void Awake()
    {
        base.Awake();
        _button = GameObject.GetComponent<Button>();
        if (_button is not null)
        {
            _button.OnClick.RemoveListener(OnButtonClick);
            _button.OnClick.AddListener(OnButtonClick);
        }

        // A wrapped button of the battle acts on the press and may hide at once: the press is its click.
        if (GameObject.GetComponent<UIItemCallback>() is { downCB: { } own } callback)
        {
            _pressed = callback;
            _ownPress = own;
            _markedPress = (obj, pointer) =>
            {
                own(obj, pointer);
                OnButtonClick();
            };
            callback.downCB = _markedPress;
        }

        if (_button is null && GameObject.GetComponent<Toggle>() is { } toggle)
        {
            // A tab is a toggle: turning it on is its click.
            _toggle = toggle;
            toggle.OnValueChanged.RemoveListener(OnToggle);
            toggle.OnValueChanged.AddListener(OnToggle);
        }
    }

    /// <summary>Whether an object can carry a marker: it has a button or a toggle to be clicked.</summary>
    public static bool CanMark(GameObject go) => go.GetComponent<Button>() is not null || go.GetComponent<Toggle>() is not null;

    private void OnToggle(bool on)
    {
        if (on)
        {
            OnButtonClick();
        }
    }

    public void OnButtonClick()
    {
        var manager = TutorialManager.GetInstance();
        bool current = manager is not null && Step is not null && ReferenceEquals(manager.CurrentStep, Step);
        Remove();
        if (current && manager!.OnTutorialEvent is { } handler)
        {
            handler(TutorialEventType.OnClickButton);
        }
    }

    /// <summary>Stops listening and goes; the target keeps working as it did before.</summary>
    public void Remove()
    {
        Detach();
        if (!IsDestroyed)
        {
            Destroy(this);
        }
    }

    protected override void OnDestroy()
    {
        Detach();
        base.OnDestroy();
    }

    private void Detach()
    {
        _button?.OnClick.RemoveListener(OnButtonClick);
        _toggle?.OnValueChanged.RemoveListener(OnToggle);
        if (_pressed is { } callback && ReferenceEquals(callback.downCB, _markedPress))
        {
            callback.downCB = _ownPress;
        }

        _button = null;
        _toggle = null;
        _pressed = null;
    }
}
