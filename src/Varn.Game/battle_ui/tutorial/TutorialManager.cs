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
public class TutorialObject
{
    public TutorialType TutType;

    /// <summary>The level the tutorial is played on; a tutorial's own variant of a level has the level's negative id.</summary>
    public int LevelIdxToPlay;

    /// <summary>What the first win of the tutorial's level pays instead of the level's coins and gems.</summary>
    public List<ItemValue> Rewards = new();
}

/// <summary>One step of a tutorial.</summary>
public class TutorialStep
{
}

/// <summary>The tutorial's dialogue widget.</summary>
public class UITutorialDialogue : Behaviour
{
}

/// <summary>The tutorial's focus widget.</summary>
public class UITutorialFocus : Behaviour
{
}

/// <summary>The sequencer of the scripted tutorial, as far as the battle and the debug options read it.</summary>
public class TutorialManager : StaticInstance<TutorialManager>
{
    protected override InstanceWins Wins => InstanceWins.First;

    public List<TutorialObject> TutorialToPlay = new();
    public UITutorialFocus? UIFocus;
    public UITutorialDialogue? UIDialogue;
    public TutorialObject? CurrentTutorial;
    public TutorialStep? CurrentStep;
    public bool StepIsStarted;

    /// <summary>The last level the tutorials reach; levels after it have no tutorial reward.</summary>
    public int highestLvlInTut;

    /// <summary>A sequencer is registered and a tutorial is current; the back key waits meanwhile.</summary>
    public static bool IsPlaying => instance is { } i && i && i.CurrentTutorial is not null;

    /// <summary>Whether a tutorial of the list is still to be played; none is due until the tutorials are scripted.</summary>
    public bool MustPlayTutorial => false;

    /// <summary>Starts the first unfinished tutorial; nothing while one plays or none is due, which so far is always.</summary>
    public void PlayNextTutorial()
    {
    }

    /// <summary>
    /// The reward of the first win of a level when a tutorial is played on it (the first tutorial of the list
    /// whose level, without its sign, is the level); false and none for a level past the tutorials.
    /// </summary>
    public bool GetTutorialRewards(int levelIdx, out List<ItemValue>? rewards)
    {
        rewards = null;
        if (highestLvlInTut < levelIdx)
        {
            return false;
        }

        var tutorial = TutorialToPlay.FirstOrDefault(t => t is not null && Math.Abs(t.LevelIdxToPlay) == levelIdx);
        if (tutorial is null)
        {
            return false;
        }

        rewards = tutorial.Rewards;
        return true;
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
