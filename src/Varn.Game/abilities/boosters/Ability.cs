namespace Varn;

/// <summary>A booster the player fires during a battle.</summary>
[Serializable]
public partial class Ability : TDItem
{
}
