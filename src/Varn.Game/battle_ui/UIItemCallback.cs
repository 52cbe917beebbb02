using Varn.Engine;
using Varn.Engine.Audio;
using Varn.Engine.UI;

namespace Varn;

/// <summary>Handles a pointer entering or leaving an interface object.</summary>
public delegate void Callback(GameObject uiObj);

/// <summary>Handles a pointer going down or up on an interface object, with the pointer's id.</summary>
public delegate void CallbackInputDependent(GameObject uiObj, int pointerID);

/// <summary>
/// Receives the pointer events of the interface object it sits on and passes them to its handlers. Down and up
/// pass only while its button is set and can be used; enter and exit always pass.
/// </summary>
public class UIItemCallback : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool useCustomClip;
    public AudioClip? enterClip;
    public AudioClip? downClip;
    public Button? button;
    public Callback? enterCB;
    public Callback? exitCB;
    public CallbackInputDependent? downCB;
    public CallbackInputDependent? upCB;
    public GameObject? thisObj;

    protected override void Awake()
    {
        base.Awake();
        thisObj = GameObject;
    }

    public void SetButton(Button? value) => button = value;

    public void SetEnterCallback(Callback? callback) => enterCB = callback;

    public void SetExitCallback(Callback? callback) => exitCB = callback;

    public void SetDownCallback(CallbackInputDependent? callback) => downCB = callback;

    public void SetUpCallback(CallbackInputDependent? callback) => upCB = callback;

    public void SetSound(AudioClip? enter, AudioClip? down)
    {
        useCustomClip = true;
        enterClip = enter;
        downClip = down;
    }

    public void DisableSound(bool hover, bool press)
    {
        if (hover)
        {
            enterClip = null;
        }

        if (press)
        {
            downClip = null;
        }
    }

    public void SetupAudioClip()
    {
    }

    public void OnPointerEnter(PointerEventData eventData) => enterCB?.Invoke(thisObj ?? GameObject);

    public void OnPointerExit(PointerEventData eventData) => exitCB?.Invoke(thisObj ?? GameObject);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (button is { } b && b && b.Interactable)
        {
            downCB?.Invoke(thisObj ?? GameObject, eventData.PointerId);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (button is { } b && b && b.Interactable)
        {
            upCB?.Invoke(thisObj ?? GameObject, eventData.PointerId);
        }
    }
}
