using Varn.Engine;

namespace Varn;

/// <summary>A guide button of the lose popup: the menu action it leads to.</summary>
public class GameLoseGuide : Behaviour
{
    public MissionID action = MissionID.None;
}
