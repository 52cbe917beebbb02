/*
 * Checks how support towers hand out and withdraw their buffs as towers join and leave. NewTower
 * links a support tower and its neighbours in both directions, through supportTgtList on the giver
 * and supportSrcList on the receiver, and RemoveTower undoes those links. The links change at
 * once, but an ended buff leaves the tower only when its effects are next iterated, so tests call
 * Step between a removal and a check of the buff. A turret's cooldown shows the result: 2 without
 * the buff, 1 with it.
 */
namespace Varn.Game.Tests.Battle;

// Support towers of template 500 with range 3 buff with effect 5 (cooldown × 0.5) and, when told, effect 6
// (range + 1).
public sealed class TowerSupportTests : TowerTest
{
    /// <summary>
    /// Puts the effects into EffectDB.instance by hand, before any tower is registered, because
    /// support towers refer to them only by ID. xUnit creates the class anew for each test, so each
    /// gets its own database. The second argument is true for the effect that multiplies and false
    /// for the one that adds.
    /// </summary>
    public TowerSupportTests()
    {
        var db = new GameObject("EffectDB").AddComponent<EffectDB>();
        db.effectList.Add(NewEffect(5, true, 2, s => s.cooldown = 0.5f));
        db.effectList.Add(NewEffect(6, false, 2, s => s.attackRange = 1));
        EffectDB.instance = db;
    }

    /// <summary>
    /// With no effects given, the tower uses effect 5 alone. The second stat level is a clone of
    /// the first, so level may be 0 or 1 and both levels carry the same effects.
    /// </summary>
    private UnitTower Support(float x, int level = 0, params int[] effects)
    {
        var s = Built(UnitTower._TowerType.Support, x);
        s.prefabID = 500;
        s.statsList[0].effectOnHitIDList = effects.Length == 0 ? new List<int> { 5 } : effects.ToList();
        s.statsList.Add(s.statsList[0].Clone());
        s.level = level;
        return s;
    }

    /// <summary>
    /// The template ID 7 differs from the support towers' 500, so effects can be traced to their
    /// source.
    /// </summary>
    private UnitTower Turret(float x)
    {
        var t = Built(UnitTower._TowerType.Turret, x);
        t.prefabID = 7;
        t.statsList[0].cooldown = 2;
        return t;
    }

    /// <summary>
    /// A support buff has no end time of its own: it must come from a tower of template 500 and
    /// have infinite time left.
    /// </summary>
    private static bool Buffed(UnitTower t) => t.allEffectList.Any(e => e.FromTower() && e.srcPrefabID == 500 && float.IsPositiveInfinity(e.durationRemain));

    /// <summary>
    /// Advances the effects by one short tick, which is when ended buffs are taken off and the
    /// stats return to normal.
    /// </summary>
    private static void Step(params UnitTower[] towers)
    {
        foreach (var t in towers)
        {
            t.IterateEffect(0.02f);
        }
    }

    // Straight-line distance strictly below the support tower's range buffs, whoever joins last.
    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(2.9f, false, true)]
    [InlineData(3f, false, false)]
    [InlineData(4f, false, false)]
    [InlineData(1f, true, true)]
    [InlineData(2.9f, true, true)]
    [InlineData(3f, true, false)]
    public void ASupportTowerBuffsTheTowersWithinItsRange(float distance, bool supportFirst, bool buffed)
    {
        UnitTower support, tower;
        // Both orders are needed because the link can be made from either side: a new tower looks
        // for support towers already standing, and a new support tower looks for towers already
        // standing.
        if (supportFirst)
        {
            support = Support(0);
            UnitTower.NewTower(support);
            tower = Turret(distance);
            UnitTower.NewTower(tower);
        }
        else
        {
            tower = Turret(distance);
            UnitTower.NewTower(tower);
            support = Support(0);
            UnitTower.NewTower(support);
        }

        Assert.Equal(buffed, Buffed(tower));
        Assert.Equal(buffed, support.supportTgtList.Contains(tower));
        // Effect 5 halves the turret's cooldown of 2 to 1.
        Assert.Equal(buffed ? 1f : 2f, tower.GetCooldown());
    }

    [Fact]
    public void ASupportTowerBuffsBothNeighboursButNeitherItselfNorAnotherSupport()
    {
        var a = Turret(1);
        var b = Turret(-2);
        var other = Support(1.5f);
        var support = Support(0);
        // Only this tower is passed to NewTower here, so any buff found below comes from it. The
        // turrets at distances 1 and 2 and the other support tower at 1.5 are all within its range
        // of 3, so the other one is left out for its type, not its distance.
        UnitTower.NewTower(support);

        Assert.True(Buffed(a) && Buffed(b));
        Assert.False(Buffed(support) || Buffed(other));
        Assert.Equal(new[] { a, b }, support.supportTgtList);
    }

    // Two support towers of one template: removing one keeps the buff while the other is at the same level;
    // at another level the buff of the removed one ends.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheBuffStaysWhileAnotherSupportTowerOfTheTemplateAndLevelRemains(int secondLevel, bool kept)
    {
        var tower = Turret(0);
        var first = Support(1);
        var second = Support(-1, secondLevel);
        UnitTower.NewTower(first);
        UnitTower.NewTower(second);

        // Both support towers reach the turret. At equal levels the second one still justifies the
        // buff; with the second at level 1 the buff ends, although that tower remains in range.
        UnitTower.RemoveTower(first);
        Step(tower);
        Assert.Equal(kept, Buffed(tower));
        Assert.Equal(kept ? 1f : 2f, tower.GetCooldown());
        // The removed tower leaves the source list in both cases, whether or not the buff stays.
        Assert.Equal(new[] { second }, tower.supportSrcList);

        UnitTower.RemoveTower(second);
        Step(tower);
        Assert.False(Buffed(tower));
        Assert.Equal(2f, tower.GetCooldown());
        Assert.Empty(tower.supportSrcList);
    }

    // The first effect the support template put on the tower expires; the examination stops there.
    [Fact]
    public void ARemovedSupportTowerEndsTheFirstOfItsEffects()
    {
        var tower = Turret(0);
        var support = Support(1, 0, 5, 6);
        UnitTower.NewTower(support);
        // With both effects the cooldown is 2 × 0.5 = 1 and the range 3 + 1 = 4.
        Assert.Equal((1f, 4f), (tower.GetCooldown(), tower.GetAttackRange()));

        UnitTower.RemoveTower(support);
        Step(tower);
        // Effect 5 comes first in the support tower's list, so it is the one that ends. Effect 6
        // stays, which is why the range is still 4 while the cooldown is back at 2.
        Assert.Equal(new[] { 6 }, tower.allEffectList.Select(e => e.prefabID));
        Assert.Equal((2f, 4f), (tower.GetCooldown(), tower.GetAttackRange()));
        Assert.Single(LogLines.Messages, m => m == "True   500  500");
    }

    // A tower registered before its own set-up has no hit points yet, but it is not dead: placed next to a
    // standing support tower, or standing in the level from the start, it takes the buff.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATowerBeingSetUpTakesTheBuffOfASupportTowerNearby(bool prebuilt)
    {
        var support = Support(0);
        UnitTower.NewTower(support);
        UnitTower tower;
        if (prebuilt)
        {
            // Left unregistered so that the frames run below set it up and register it, as for a
            // tower standing in the level from the start.
            tower = Tower(UnitTower._TowerType.Turret, x: 1, register: false);
            tower.instanceID = -1;
            tower.prefabID = 7;
            tower.statsList[0].cooldown = 2;
            Host.RunFrames(3);
        }
        else
        {
            var platform = new GameObject("Platform").AddComponent<BuildPlatform>();
            // One unit from the support tower, well inside its range of 3.
            platform.Transform.Position = new Vector3(1, 0, 0);
            platform.SingleNodePlatform();
            var template = Tower(UnitTower._TowerType.Turret, register: false);
            template.prefabID = 7;
            template.statsList[0].cooldown = 2;
            tower = TowerManager.BuildTower(template, platform, 0, false)!;
            // Confirms the state this case depends on: the tower has 0 hit points at this moment
            // and must still count as a valid target.
            Assert.Equal(0f, tower.hp);
        }

        Assert.Contains(tower, Manager.activeTowerList);
        Assert.True(Buffed(tower));
        Assert.Contains(tower, support.supportTgtList);
        Assert.Equal(1f, tower.GetCooldown());
    }

    [Fact]
    public void ABuffedTowerThatLeavesIsDroppedByItsSupportTowers()
    {
        var tower = Turret(0);
        var support = Support(1);
        UnitTower.NewTower(support);

        UnitTower.RemoveTower(tower);
        // No Step is needed, since both lists are cleared during the removal itself.
        Assert.Empty(support.supportTgtList);
        Assert.Empty(tower.supportSrcList);
    }

    [Fact]
    public void SellingTheSupportTowerEndsItsBuffs()
    {
        var tower = Turret(0);
        var support = Support(1);
        support.statsList[0].sellDuration = 0.1f;
        UnitTower.NewTower(support);

        // The tower registry withdraws the buffs of a tower that leaves it.
        support.Sell();
        // One step of 0.2 outlasts the sell duration of 0.1, so the sale is complete afterwards.
        support.FixedStep(0.2f);
        Assert.True(support.IsDestroyed());
        UnitTower.RemoveTower(support);
        Step(tower);
        Assert.False(Buffed(tower));
        Assert.Contains("True   500  500", LogLines.Messages);
    }

    [Fact]
    public void OnlySupportTowersBuffOrUnbuff()
    {
        var tower = Turret(0);
        var notSupport = Turret(1);

        // Calls the buff methods directly, without the registry, to show that they check the
        // caller's type themselves. They log a message and change nothing.
        notSupport.SupportBuffTower(tower);
        notSupport.SupportUnbuffTower(tower, true);
        Assert.Empty(tower.allEffectList);
        Assert.Empty(notSupport.supportTgtList);
        Assert.Contains("calling non support tower to buff?", LogLines.Messages);
        Assert.Contains("calling non support tower to unbuff?", LogLines.Messages);
    }
}
