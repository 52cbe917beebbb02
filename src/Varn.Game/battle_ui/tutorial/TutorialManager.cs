using Varn.Engine;

namespace Varn;

/// <summary>The tutorials the game scripts.</summary>
public enum TutorialType
{
    None = 0,
    BuildTower = 1,
    EquipCannon = 2,
    EquipIce = 3,
    UseBooster = 4,
    UpgradeTower = 5,
    Ending = 6,
}

/// <summary>One scripted tutorial.</summary>
public partial class TutorialObject
{
    public TutorialType TutType;
}

/// <summary>One step of a tutorial.</summary>
public partial class TutorialStep
{
}

/// <summary>The tutorial's dialogue widget.</summary>
public partial class UITutorialDialogue : Behaviour
{
}

/// <summary>The tutorial's focus widget.</summary>
public partial class UITutorialFocus : Behaviour
{
}

/// <summary>The sequencer of the scripted tutorial, as far as the battle and the debug options read it.</summary>
public partial class TutorialManager : Behaviour
{
    public static TutorialManager? instance;
    public List<TutorialObject> TutorialToPlay = new();
    public UITutorialFocus? UIFocus;
    public UITutorialDialogue? UIDialogue;
    public TutorialObject? CurrentTutorial;
    public TutorialStep? CurrentStep;
    public bool StepIsStarted;

    protected override void Awake()
    {
        base.Awake();
        if (instance is not { } i || !i)
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The registered sequencer, else the first one loaded, which is then kept; none when there is none.</summary>
    public static TutorialManager? GetInstance()
    {
        if (instance is { } i && i)
        {
            return i;
        }

        instance = FindObjectOfType<TutorialManager>();
        return instance;
    }
}
