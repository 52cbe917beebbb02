namespace Varn;

/// <summary>
/// The stats a perk can answer for, one per pair of stat callbacks. The perk manager's hooks fold a perk's
/// answers by these, so that one fold serves every hook.
/// </summary>
public enum PerkStat
{
    UseLimit,
    Cost,
    BuildDur,
    SellDur,
    HP,
    SH,
    SHRegen,
    SHStagger,
    DmgMin,
    DmgMax,
    Range,
    AOE,
    CD,
    Hit,
    Dodge,
    Crit,
    CritMul,
    DmgReduc,
    CritReduc,
    EffOnHitChance,
    CreepCrit,
    BossCrit,
    AoeTargetCount,
    UpgradeIngame,
    SkillId,
}
