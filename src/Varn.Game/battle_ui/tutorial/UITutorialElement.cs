using Varn.Engine;

namespace Varn;

/// <summary>
/// The tag that names an interface object, a battle object or a battle canvas to the tutorial, so that steps can
/// point at it, hide it and show it. It registers with the sequencer on creation, when there is one.
/// </summary>
public class UITutorialElement : Behaviour
{
    public TutorialElementType ElementType = TutorialElementType.None;
    public TutorialGameCanvas CanvasType = TutorialGameCanvas.None;

    /// <summary>Tags an object for the tutorial; on an active object it registers at once.</summary>
    public static UITutorialElement Mark(GameObject go, TutorialElementType type)
    {
        var tag = go.GetComponent<UITutorialElement>() ?? go.AddComponent<UITutorialElement>();
        tag.ElementType = type;
        if (tag.IsAwake && TutorialManager.GetInstance() is { } manager)
        {
            manager.AddUIObject(tag);
        }

        return tag;
    }

    /// <summary>Tags a battle canvas (an object with a canvas) for the tutorial.</summary>
    public static UITutorialElement Mark(GameObject go, TutorialGameCanvas kind)
    {
        var tag = go.GetComponent<UITutorialElement>() ?? go.AddComponent<UITutorialElement>();
        tag.CanvasType = kind;
        if (tag.IsAwake && TutorialManager.GetInstance() is { } manager)
        {
            manager.AddCanvasObject(tag);
        }

        return tag;
    }

    protected bool IsAwake { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        IsAwake = true;
        if (TutorialManager.GetInstance() is not { } manager)
        {
            return;
        }

        if (ElementType != TutorialElementType.None)
        {
            manager.AddUIObject(this);
        }

        if (CanvasType != TutorialGameCanvas.None)
        {
            manager.AddCanvasObject(this);
        }
    }
}
