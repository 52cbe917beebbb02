namespace Varn;

/// <summary>An in-level perk: what it costs, what it needs first and what it changes.</summary>
[Serializable]
public class Perk : TDItem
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

public enum _PerkType
{
    NewTower = 0,
    NewAbility = 1,
    ModifyTower = 2,
    ModifyAbility = 3,
    ModifyEffect = 4,
    ModifyPerkCost = 5,
    GainLife = 6,
    LifeCap = 7,
    LifeRegen = 8,
    LifeGainWaveCleared = 9,
    GainRsc = 10,
    RscRegen = 11,
    RscGain = 12,
    RscGainCreepDestroyed = 13,
    RscGainWaveCleared = 14,
    RscGainResourceTower = 15,
    AbilityRscCap = 16,
    AbilityRscRegen = 17,
    AbilityRscGainWaveCleared = 18,
    ModifyCreep = 19,
}
