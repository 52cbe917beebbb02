namespace Varn;

/// <summary>
/// One authored tutorial: which one it is, where it plays (scene and level), the rewards of its level's first
/// win and its steps in play order. The sequencer plays a copy, never the loaded asset itself.
/// </summary>
public class TutorialObject
{
    public TutorialType TutType = TutorialType.None;

    /// <summary>A note for the authors; the game does not read it.</summary>
    public string? Description;

    /// <summary>Scene loaded through the loader when the tutorial starts; empty keeps the scene on screen.</summary>
    public string? PlayFromSceneName;

    /// <summary>The level played; a negative id is the tutorial's own version of the level of its absolute value.</summary>
    public int LevelIdxToPlay;

    /// <summary>The life the battle is raised to once its opening camera move ends, when it is lower.</summary>
    public int FakeLevelHp = 99;

    /// <summary>The rewards of the first win of the level whose id is the absolute value of <see cref="LevelIdxToPlay"/>.</summary>
    public List<ItemValue> Rewards = new();

    public List<TutorialStep> Steps = new();

    /// <summary>A copy to play: its steps and lists are copies too, so playing never changes the asset.</summary>
    public TutorialObject Copy()
    {
        var copy = (TutorialObject)MemberwiseClone();
        copy.Rewards = Rewards.Select(r => new ItemValue(r.item, r.value)).ToList();
        copy.Steps = Steps.Select(s => s.Copy()).ToList();
        return copy;
    }
}
