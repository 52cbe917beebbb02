using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A window shown over the menu or the battle. It is made once from its template and shown and hidden again and
/// again; listeners added to <see cref="onOpen"/> and <see cref="onClose"/> hold for one showing only.
/// </summary>
public class Popup : Behaviour
{
    /// <summary>How long a popup with a close animation stays up after <see cref="Close"/>, in real seconds.</summary>
    public const float CloseDelay = 0.7f;

    /// <summary>When the back key closes a popup, it asks again this many real seconds later.</summary>
    public const float SecondCloseDelay = 0.1f;

    public PopupID popupID;
    public RectTransform? root;
    public float rootBaseSize = 1;
    public bool isPopupGameWin;

    private Coroutine? _closing;

    /// <summary>Raised by <see cref="OnShow"/> once the popup is visible.</summary>
    public event Action? onOpen;

    /// <summary>Raised when the popup has finished closing, just before it is hidden.</summary>
    public event Action? onClose;

    /// <summary>Plays "Open" and "Close"; a popup without one opens and closes at once.</summary>
    public PopupAnimator? animator { get; private set; }

    /// <summary>While true every <see cref="Close"/> is ignored.</summary>
    public bool skipClose { get; set; }

    /// <summary>From the start of <see cref="Close"/> until the next <see cref="OnShow"/>.</summary>
    public bool isClosing { get; protected set; }

    protected override void Awake()
    {
        base.Awake();
        animator = GetComponent<PopupAnimator>();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopAllCoroutines();
        _closing = null;
        onOpen = null;
        onClose = null;
    }

    public virtual void OnShow()
    {
        Feedback.Sound("OpenPopup");
        GameObject.SetActive(true);
        isClosing = false;
        onOpen?.Invoke();
        if (animator is { } a && a)
        {
            a.Play(PopupAnimator.OpenState);
        }
    }

    /// <summary>
    /// Starts closing; answers whether it did. A popup that is not open, already closing or told to skip closes
    /// nothing, so the steps an override adds after the base run once per showing. A listener's error is logged
    /// and the popup is hidden all the same.
    /// </summary>
    public virtual bool Close()
    {
        if (skipClose || isClosing || !GameObject.ActiveInHierarchy)
        {
            return false;
        }

        isClosing = true;
        if (animator is { } a && a)
        {
            try
            {
                a.Play(PopupAnimator.CloseState);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }

            _closing = StartCoroutine(DestroyPopup());
        }
        else
        {
            Finish();
        }

        return true;
    }

    /// <summary>Calls <see cref="Close"/> once more a moment later; the back key runs it after its own close.</summary>
    public virtual IEnumerator IEClose()
    {
        yield return new WaitForSecondsRealtime(SecondCloseDelay);
        Close();
    }

    /// <summary>Waits out the close animation in real time, then raises <see cref="onClose"/> and hides the popup.</summary>
    public virtual IEnumerator DestroyPopup()
    {
        yield return new WaitForSecondsRealtime(CloseDelay);
        _closing = null;
        Finish();
    }

    /// <summary>Plays the close animation and changes nothing else.</summary>
    public void Hide()
    {
        if (animator is { } a && a)
        {
            a.Play(PopupAnimator.CloseState);
        }
    }

    /// <summary>A popup opened again while it closes stays open: the pending hide is dropped.</summary>
    internal void CancelClose()
    {
        if (_closing is { } routine)
        {
            StopCoroutine(routine);
            _closing = null;
        }
    }

    private void Finish()
    {
        try
        {
            onClose?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
        finally
        {
            GameObject.SetActive(false);
        }
    }
}
