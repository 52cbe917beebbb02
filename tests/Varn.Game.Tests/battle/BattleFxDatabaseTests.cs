/*
 * Checks the effect, resource and damage databases over the built design tables. The constructor
 * points Resources at that content, drops the cached tables and only then registers the databases,
 * so that lookups cannot use tables read from elsewhere. Dispose drops the tables again before the
 * base class cleans up.
 */
using Varn.Game.Tests.Battle;
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Presentation;

/// <summary>The registered databases over the shipped design tables.</summary>
public sealed class BattleFxDatabaseTests : BattleTest
{
    public BattleFxDatabaseTests()
    {
        Resources.ContentRoot = TableFixture.BuiltContent;
        Tables.ResetInstance();
        BattleDatabases.Register();
    }

    public override void Dispose()
    {
        Tables.ResetInstance();
        base.Dispose();
    }

    [Fact]
    public void TheEffectDatabaseHoldsEveryEffectRowInTableOrder()
    {
        var rows = Tables.Instance.Effect!;

        // The comparison is by sequence, so a missing row, an extra one or a changed order fails.
        Assert.Equal(rows.Select(r => r.Id), EffectDB.GetPrefabIDList());
        Assert.Equal("Perk - Neutral", EffectDB.GetPrefab(53)!.name);
        var chill = EffectDB.GetPrefab(2)!;
        Assert.Equal((Effect._EffType.Multiplier, 0.6f, 2f), (chill.effType, chill.stats.speed, chill.duration));
        Assert.True(EffectDB.GetPrefab(21)!.instantKill);
        Assert.Null(EffectDB.GetPrefab(-5));
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void TheResourceCatalogueHasCoinsFirst()
    {
        Assert.Equal(1, RscDB.GetCount());
        Assert.Equal("Coin", RscDB.GetName(0));
        Assert.NotNull(RscDB.GetIcon(0));
        Assert.Null(RscDB.GetItem(1));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(0, 4)]
    [InlineData(2, 1)]
    public void TheDamageTableLeavesTheDamageOfTheTablesAsItIs(int armor, int damage)
    {
        Assert.Equal(1f, DamageTable.GetModifier(armor, damage));
        Assert.DoesNotContain(LogLines.Warnings, w => w.Message == "Loading Damage Table failed");
        // The table holds a single factor per armour type, so armour 2, damage type 4 and the
        // negative id are answered by the range rules, yet without the warning for a missing
        // table.
        Assert.Single(DamageTableDB.GetArmorList()[0].modifiers);
        Assert.Equal(DamageTableDB.GetDamageList().Count, DamageTableDB.GetArmorList()[0].modifiers.Count);
    }

    [Fact]
    public void ATowerRowsOwnPoisonHitsThroughTheDatabase()
    {
        var tower = NewUnit<UnitTower>("Tower");
        // The tower is given only the id; name, kind and the rate of -20 must come from the
        // registered database.
        tower.statsList[0].effectOnHitIDList = new List<int> { 1 };

        var effects = tower.GetEffectOnHit();

        var poison = Assert.Single(effects);
        Assert.Equal(("Poison", Effect._EffType.Modifier, -20f), (poison.name, poison.effType, poison.stats.hpRate));
    }
}
