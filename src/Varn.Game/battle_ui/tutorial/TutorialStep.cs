using Varn.Engine.Tweening;

namespace Varn;

/// <summary>
/// One step of a tutorial: the event that starts it and the one that ends it, what it hides and shows, whether
/// it slows the battle, and the dialogue and the focus it shows in its order. A step left at its defaults starts
/// as soon as it is current, shows nothing and ends on the first click on a focused target.
/// </summary>
public class TutorialStep
{
    public TutorialStepOrder Order = TutorialStepOrder.BothAtTheSameTime;
    public TutorialEventType TriggerIn = TutorialEventType.None;
    public TutorialEventType TriggerOut = TutorialEventType.OnClickButton;

    /// <summary>Whether <see cref="TriggerOutFail"/> counts as a failed attempt.</summary>
    public bool ConfirmOut;

    public TutorialEventType TriggerOutFail = TutorialEventType.OnClickButton;
    public List<string> DialogueToShowIfFail = new();

    /// <summary>Seconds of game time between the start of the step and its showing.</summary>
    public float DelayAction;

    /// <summary>The battle runs in slow motion while the step shows.</summary>
    public bool IsPauseGame;

    public bool IsDrag;
    public TutorialElementType ElementToFocus = TutorialElementType.None;
    public bool HideBlockerWhenStart;
    public bool FocusHasAnimation = true;
    public bool FocusForceUseButton;
    public Vector2 FocusMargin;
    public Vector2 FocusOffset;
    public Vector2 HandOffset;
    public TutorialElementType ElementEndDrag = TutorialElementType.None;
    public float DragTime = 2f;
    public Ease DragEase = Ease.Linear;

    /// <summary>The lines of the dialogue; a backslash followed by n in a line breaks it.</summary>
    public List<string> DialogueToShow = new();

    /// <summary>Where the dialogue box's pivot sits.</summary>
    public Vector2 NpcOffset;

    public List<TutorialElementType>? ElementToShow;
    public List<TutorialElementType>? ElementToHide;
    public List<TutorialGameCanvas>? CanvasToShow;
    public List<TutorialGameCanvas>? CanvasToHide;
    public TutorialEventType EventFireWhenStart = TutorialEventType.None;
    public TutorialEventType EventFireWhenFinish = TutorialEventType.None;

    public TutorialStep Copy()
    {
        var copy = (TutorialStep)MemberwiseClone();
        copy.DialogueToShowIfFail = new List<string>(DialogueToShowIfFail);
        copy.DialogueToShow = new List<string>(DialogueToShow);
        copy.ElementToShow = ElementToShow?.ToList();
        copy.ElementToHide = ElementToHide?.ToList();
        copy.CanvasToShow = CanvasToShow?.ToList();
        copy.CanvasToHide = CanvasToHide?.ToList();
        return copy;
    }
}
