namespace Varn;

// The design tables store these enumerations of the battle types. The battle code declares the rest of
// each class (its base type, fields and behaviour) in its own partial declaration.

public partial class Unit
{
    public enum _TargetMode
    {
        NearestToDestination = 0,
        NearestToSelf = 1,
        MostHP = 2,
        LeastHP = 3,
        Random = 4,
    }
}

public partial class UnitTower
{
    public enum _TargetGroup
    {
        All = 0,
        Ground = 1,
        Air = 2,
    }
}

public partial class Effect
{
    public enum _EffType
    {
        Modifier = 0,
        Multiplier = 1,
    }
}

public partial class Ability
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
