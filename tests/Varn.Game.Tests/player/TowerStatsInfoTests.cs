/*
 * Checks the damage, range, speed and skill figures that TowerStatsInfo works out from the tower,
 * star, perk and effect tables. The constructor writes tables small enough to follow by hand, then
 * loads items and towers with Mg_1 as the default tower. Star rows lead to perks and perks to
 * effects, so an expected number is found by tracing those ids from table to table. Tests switch
 * Mg_1's perks on and off through its _unlocked and _level fields.
 */
using Varn.Game.Tests.Saves;
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Player;

/// <summary>The screens' tower figures over small hand-made tables whose damage curve is flat at 1.</summary>
public sealed class TowerStatsInfoTests : ProfileTestBase
{
    private readonly TableFixture _tables;

    public TowerStatsInfoTests()
    {
        // After the base constructor, which points the resources at the built content.
        _tables = new TableFixture();
        _tables.WriteConfig(
            (GameConfigEnum.DamageTowerBase, "1"),
            (GameConfigEnum.DamageTowerGrowthAdd, "0"),
            (GameConfigEnum.DamageTowerGrowthMul, "1"),
            (GameConfigEnum.DamageTowerStep, "0"));
        // Mg_2 has a mean damage of (40 + 60) / 2 = 50, the base of the perk tests. The two acid
        // towers differ only in their on-hit effects, and effect 8 has no row in the effect table.
        _tables.Write(Tables.TowerTableAddress, TowerRecord.Schema,
            TowerRow(ItemID.Mg_1, 40, 60, range: 2.55f, cooldown: 0.3f),
            TowerRow(ItemID.Mg_2, 40, 60),
            TowerRow(ItemID.Acid_1, 100, 100, onHit: "7;8"),
            TowerRow(ItemID.Acid_2, 100, 100, onHit: ""));
        // Mg_1 reaches its first five rows at level 1 and perk 4 only at level 11. The ids 0 and
        // 77 have no row in the perk table, so a lookup must cope with a missing perk.
        _tables.Write(Tables.TowerStarAddress, TowerStarRecord.Schema,
            StarRow(ItemID.Mg_1, 1, 10, 0),
            StarRow(ItemID.Mg_1, 1, 10, 1),
            StarRow(ItemID.Mg_1, 1, 10, 2),
            StarRow(ItemID.Mg_1, 1, 10, 3),
            StarRow(ItemID.Mg_1, 1, 10, 77),
            StarRow(ItemID.Mg_1, 11, 30, 4),
            StarRow(ItemID.Mg_2, 1, 10, 0),
            StarRow(ItemID.Mg_2, 11, 30, 5),
            StarRow(ItemID.Acid_1, 1, 10, 0),
            StarRow(ItemID.Acid_2, 1, 10, 0));
        // Perk 3 points to the same effect as perk 1 but has another type, so counting it by
        // mistake would add 15 to the damage.
        _tables.Write(Tables.PerkTableAddress, PerkRecord.Schema,
            PerkRow(1, _PerkType.ModifyTower, 11),
            PerkRow(2, _PerkType.ModifyTower, 12),
            PerkRow(3, _PerkType.ModifyAbility, 11),
            PerkRow(4, _PerkType.ModifyTower, 11),
            PerkRow(5, _PerkType.ModifyTower, 13));
        _tables.Write(Tables.EffectTableAddress, EffectRecord.Schema,
            EffectRow(7, Varn.Effect._EffType.Modifier, 0, 0, duration: 3, hitPointRate: 10),
            EffectRow(11, Varn.Effect._EffType.Modifier, 10, 20),
            EffectRow(12, Varn.Effect._EffType.Multiplier, 1.1f, 1.3f),
            EffectRow(13, Varn.Effect._EffType.Modifier, 0, 0, skill: 142));
        CreateProfile();
        Items.Load();
        // Set before Load, which unlocks the default towers; the tests rely on Mg_1 being unlocked
        // at level 1.
        Towers.defaultTowerIds = [ItemID.Mg_1];
        Towers.Load();
    }

    public override void Dispose()
    {
        _tables.Dispose();
        base.Dispose();
    }

    [Fact]
    public void WithoutReachedTowerPerksTheFactorIsTheRowsMeanDamage()
    {
        // The perks that raise Mg_2's damage come from Mg_1, so locking Mg_1 takes them away and
        // leaves the plain mean of 50.
        Towers.GetTowerDataById(ItemID.Mg_1)!._unlocked = false;

        Assert.Equal(50f, TowerStatsInfo.GetAvgDamage(Tables.Instance.Tower!.Get(ItemID.Mg_2)!));
    }

    [Fact]
    public void ReachedModifiersAddAndMultipliersMultiply()
    {
        // Mg_1 at level 1 has reached the perks 1 (10..20 added), 2 (x 1.1..1.3), 3 (not a tower perk) and 77 (none).
        float factor = TowerStatsInfo.GetAvgDamage(Tables.Instance.Tower!.Get(ItemID.Mg_2)!);

        // The additions come first and the factor after them: (50 + 15) x 1.2 = 78, where 15 and
        // 1.2 are the means of 10..20 and 1.1..1.3. The other order would give 75.
        Assert.Equal(78f, factor, 3);
    }

    [Fact]
    public void StarsAboveTheTowersLevelAddNothingUntilReached()
    {
        var mg1 = Towers.GetTowerDataById(ItemID.Mg_1)!;
        float before = TowerStatsInfo.GetAvgDamage(Tables.Instance.Tower!.Get(ItemID.Mg_2)!);

        // Level 11 reaches perk 4, which shares effect 11 with perk 1. The effect counts once for
        // each perk, so the result is 1.2 x (50 + 15 + 15) = 96.
        mg1._level = 11;

        Assert.Equal(1.2f * (15f + 15f + 50f), TowerStatsInfo.GetAvgDamage(Tables.Instance.Tower!.Get(ItemID.Mg_2)!), 3);
        Assert.NotEqual(before, TowerStatsInfo.GetAvgDamage(Tables.Instance.Tower!.Get(ItemID.Mg_2)!));
    }

    /// <summary>
    /// Effect 7 lasts 3 seconds at a rate of 10, so 100 + 3 x 10 = 130. The flat curve makes the
    /// current, next and highest figures equal.
    /// </summary>
    [Fact]
    public void AnAcidTowerAddsItsFirstOnHitEffectsDamageOverTime()
    {
        Towers.GetTowerDataById(ItemID.Mg_1)!._unlocked = false;

        var acid = TowerStatsInfo.Get(Towers.GetTowerDataById(ItemID.Acid_1)!);
        var withoutEffect = TowerStatsInfo.Get(Towers.GetTowerDataById(ItemID.Acid_2)!);

        Assert.Equal((130, 130, 130), (acid.DamageCurrent, acid.DamageNext, acid.DamageMax));
        Assert.Equal(100, withoutEffect.DamageCurrent);
    }

    /// <summary>
    /// The float 2.55 lies just below 2.55. Multiplied by 100 in single precision it rounds to 255,
    /// while in double precision it would stay below and truncate to 254. The speed is 100 / 0.3 =
    /// 333.3, cut to 333.
    /// </summary>
    [Fact]
    public void RangeAndSpeedBarsTruncateTheirSinglePrecisionValues()
    {
        var info = TowerStatsInfo.Get(Towers.GetTowerDataById(ItemID.Mg_1)!);

        Assert.Equal((255, 255, 1500), (info.RangeCurrent, info.RangeNext, info.RangeMax));
        Assert.Equal((333, 333, 500), (info.SpeedCurrent, info.SpeedNext, info.SpeedMax));
    }

    /// <summary>
    /// The lists hold the tower's star rows in table order, whether reached or not and even when
    /// the perk is unknown. Mg_2 at level 1 already shows skill 142 from its level 11 star, by way
    /// of perk 5 and effect 13. Mg_1's effects carry skill -1, which counts as none and gives 0.
    /// </summary>
    [Fact]
    public void TheStarRowsGiveTheLevellingListsAndTheFirstNamedTowerSkill()
    {
        var mg1 = TowerStatsInfo.Get(Towers.GetTowerDataById(ItemID.Mg_1)!);
        var mg2 = TowerStatsInfo.Get(Towers.GetTowerDataById(ItemID.Mg_2)!);
        var acid = TowerStatsInfo.Get(Towers.GetTowerDataById(ItemID.Acid_2)!);

        Assert.Equal([0, 1, 2, 3, 77, 4], mg1.LevelingBonusId);
        Assert.Equal([1, 1, 1, 1, 1, 11], mg1.LevelingLevel);
        Assert.Equal(0, mg1.TowerSkillId);
        Assert.Equal(142, mg2.TowerSkillId);
        Assert.Equal(0, acid.TowerSkillId);
    }

    [Fact]
    public void ATowerTheTableDoesNotKnowHasEmptyFigures()
    {
        // The tower is made by hand because it has no row in the tables written above.
        var info = TowerStatsInfo.Get(new TowerData(ItemID.Thunder_4));

        Assert.Equal(0, info.DamageCurrent);
        Assert.Empty(info.LevelingBonusId);
    }

    /// <summary>
    /// The group comes from the item id divided by 100, so towers of one group must share their
    /// hundreds.
    /// </summary>
    private static object?[] TowerRow(ItemID id, float min, float max, float range = 5f, float cooldown = 1f, string? onHit = null) =>
        TableFixture.Row(TowerRecord.Schema, ("groupId", (TowerGroupId)((int)id / 100)), ("Id", id), ("prefabId", 1000 + (int)id),
            ("DamageMin", min), ("DamageMax", max), ("AttackRange", range), ("AttackCooldown", cooldown),
            ("EffectOnHitId", new QelValue(onHit)), ("UpgradePriceTier", 1));

    private static object?[] StarRow(ItemID id, int required, int max, int perk) =>
        TableFixture.Row(TowerStarRecord.Schema, ("TowerItemId", id), ("LevelRequired", required), ("LevelMax", max), ("UnlockPerkId", perk));

    private static object?[] PerkRow(int id, _PerkType type, int effect) =>
        TableFixture.Row(PerkRecord.Schema, ("Id", id), ("PerkType", type), ("EffectId", effect));

    /// <summary>
    /// The defaults make an effect without damage over time and, through -1, without a tower skill.
    /// </summary>
    private static object?[] EffectRow(int id, Varn.Effect._EffType type, float min, float max, float duration = 0, float hitPointRate = 0, int skill = -1) =>
        TableFixture.Row(EffectRecord.Schema, ("Id", id), ("effType", type), ("DamageMin", min), ("DamageMax", max),
            ("duration", duration), ("HitPointRate", hitPointRate), ("towerSkillId", skill));
}
