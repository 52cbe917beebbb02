/*
 * Selects which effect routine Activate starts and supplies its aim, delay, stats and visuals.
 */
namespace Varn;

/// <summary>The booster's data that the design table fills.</summary>
public partial class Ability
{
    public bool requireTargetSelection = true;
    public _TargetType targetType = _TargetType.Hostile;
    public _EffectType effectType = _EffectType.Default;
    /// <summary>
    /// In seconds; at 0 or below the routines skip their wait.
    /// </summary>
    public float effectDelay;
    public float damageHpTargetPercent;
    public Stats stats = new();
    public VisualObject effectOnActivate = new();
    public VisualObject effectOnTarget = new();
}
