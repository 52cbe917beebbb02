/*
 * Checks how a unit turns its list of on-hit effect ids into effects ready to apply. The
 * constructor points the tables at the test content and fills an EffectDB with two templates:
 * effect 1 adds -10 to the hp rate, effect 2 multiplies speed by 0.5. GetEffectOnHit looks the ids
 * up there, and for towers the damage from the tables scales damage over time.
 */
namespace Varn.Game.Tests.Battle;

public sealed class OnHitEffectTests : BattleTest
{
    public OnHitEffectTests()
    {
        Resources.ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        Tables.ResetInstance();
        var db = new GameObject("EffectDB").AddComponent<EffectDB>();
        db.effectList.Add(NewEffect(1, false, 3, s => s.hpRate = -10));
        db.effectList.Add(NewEffect(2, true, 2, s => s.speed = 0.5f));
        EffectDB.instance = db;
    }

    public override void Dispose()
    {
        // The tables are a shared instance, so they are dropped here to keep this content out of
        // later tests.
        Tables.ResetInstance();
        base.Dispose();
    }

    private UnitTower Tower(string name, params int[] effectIds)
    {
        var t = NewUnit<UnitTower>(name);
        t.prefabID = 1000;
        t.unitName = name;
        t.statsList[0].effectOnHitIDList = effectIds.ToList();
        return t;
    }

    [Fact]
    public void ATowersOwnDamageOverTimeIsAPercentageOfItsDamage()
    {
        var list = Tower("Acid_1", 1, 2).GetEffectOnHit();

        float towerDamage = Formula.GetDamageTower(ItemID.Acid_1, 1);
        Assert.True(towerDamage > 0);
        // The template's -10 is read as percent: a tower damage of 50 would give -5. The
        // multiplying effect keeps its neutral 1, and the template itself must stay at -10.
        Assert.Equal(-10f * towerDamage * 0.01f, list[0].stats.hpRate, 4);
        Assert.Equal(1f, list[1].stats.hpRate);
        Assert.Equal(-10f, EffectDB.GetPrefab(1)!.stats.hpRate);
    }

    [Fact]
    public void OnHitEffectsAreCopiesStampedWithTheirSource()
    {
        var tower = Tower("", 2);
        var list = tower.GetEffectOnHit();
        var eff = Assert.Single(list);
        Assert.NotSame(EffectDB.GetPrefab(2), eff);
        Assert.Equal((2, Effect._SrcType.Tower, 1000), (eff.ID, eff.srcType, eff.srcPrefabID));
    }

    [Fact]
    public void UnknownEffectIdsAndTowerNamesAreSkippedWithAWarning()
    {
        var list = Tower("NoSuchTower", 2, 77).GetEffectOnHit();
        Assert.Single(list);
        // One warning is for effect id 77 and one for the tower name; effect 2 still gets through.
        Assert.Equal(2, LogLines.Warnings.Count());

        var creep = NewUnit<UnitCreep>();
        creep.statsList[0].effectOnHitIDList = new List<int> { 77, 1 };
        Assert.Equal(new[] { 1 }, creep.GetEffectOnHit().Select(e => e.prefabID));
        // Asked a second time, the creep must give the same answer, so a skipped id may not
        // disturb later calls.
        Assert.Equal(new[] { 1 }, creep.GetEffectOnHit().Select(e => e.prefabID));
    }
}
