namespace Varn;

/// <summary>An in-level perk: what it costs, what it needs first and what it changes.</summary>
[Serializable]
public partial class Perk : TDItem
{
    public enum _EffType
    {
        Modifier = 0,
        Multiplier = 1,
    }

    public _PerkType type;
    public int cost;
    public List<float> costRsc = new();
    public int minPerkCount;
    public List<int> prereq = new();
    public bool applyToAll;
    public List<int> towerPIDList = new();
    public List<int> effectPIDList = new();
    public List<int> creepPIDList = new();
    public _EffType effType;
    public Effect effect = new();
    public float gain;
    public List<float> gainList = new();
    public int newTowerPID = -1;
    public int replaceTowerPID = -1;

    /// <summary>Whether the perk works through a stat block.</summary>
    public bool UseStats() =>
        type is _PerkType.ModifyTower or _PerkType.ModifyAbility or _PerkType.ModifyEffect or _PerkType.ModifyCreep;
}
