namespace Varn;

/// <summary>A booster the player fires during a battle; the design table fills its data.</summary>
[Serializable]
public class Ability : TDItem
{
    public enum _TargetType
    {
        Hostile = 0,
        Friendly = 1,
        All = 2,
    }

    public enum _EffectType
    {
        Default = 0,
        Custom = 1,
        Teleport = 2,
        ThunderBall = 3,
        Meteor = 4,
        Scan = 5,
    }

    public bool requireTargetSelection = true;
    public _TargetType targetType = _TargetType.Hostile;
    public _EffectType effectType = _EffectType.Default;
    public float effectDelay;
    public float damageHpTargetPercent;
    public Stats stats = new();
    public VisualObject effectOnActivate = new();
    public VisualObject effectOnTarget = new();
}
