/*
 * Checks the life of a tower: building, upgrading inside a level, moving to the next stat level or
 * a replacement, selling, and holding fire meanwhile. TowerTest sets up the managers and a purse
 * of 1000 coins and hands out towers: Tower gives one whose construction its set-up will start,
 * Built one that already stands. The tests then let time pass, either through the host's frames or
 * by calling FixedStep on one tower, and compare coins, level and construction state. Many first
 * run 0.3 seconds, so that an opening build of 0.1 seconds is over before the step under test.
 */
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Battle;

/// <summary>
/// A battle with one resource type (1000 coins, sell multiplier 0.5), a game state, a tower registry and a
/// configuration of in-level upgrades at 50 coins and 1.2 times the damage; the damage curve is 10 times
/// the stat block's factor at every tower level.
/// </summary>
public abstract class TowerTest : BattleTest
{
    protected TowerTest()
    {
        Content = new TableFixture();
        Content.WriteConfig(
            (GameConfigEnum.UpgradeIngameCost, "50"),
            (GameConfigEnum.DamageTowerUpgradeIngameMul, "1.2"),
            (GameConfigEnum.DamageTowerBase, "10"),
            (GameConfigEnum.DamageTowerGrowthAdd, "0"),
            (GameConfigEnum.DamageTowerGrowthMul, "1"),
            (GameConfigEnum.DamageTowerStep, "0"));
        Catalogue(true);
        Rsc = new GameObject("RscManager").AddComponent<RscManager>();
        Rsc.rscList[0] = 1000;
        Rsc.sellValueMultiplier = 0.5f;
        Game = new GameObject("GameControl").AddComponent<GameControl>();
        Manager = new GameObject("TowerManager").AddComponent<TowerManager>();
        TowerManager.instance = Manager;
    }

    protected TableFixture Content { get; }

    protected RscManager Rsc { get; }

    protected GameControl Game { get; }

    protected TowerManager Manager { get; }

    /// <summary>
    /// Reads the purse at each use, so a test that compares before and after has to keep the
    /// earlier amount in a local.
    /// </summary>
    protected int Coins => Rsc.rscList[0];

    public override void Dispose()
    {
        // The test's own state goes first and the base class's teardown last, the reverse of the
        // order of construction.
        SkinAssetManager.Forget();
        Content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Sets the state directly. For these tests it matters to sales, whose refund changes once the
    /// game is being played.
    /// </summary>
    protected void StartGame() => Game.gameState = GameControl._GameState.Playing;

    /// <summary>A tower placed by the player (instance id given), registered as standing unless told otherwise.</summary>
    protected UnitTower Tower(
        UnitTower._TowerType type = UnitTower._TowerType.Block,
        float cost = 100,
        float build = 1,
        float sell = 0.5f,
        float x = 0,
        bool register = true,
        string name = "Tower")
    {
        var t = new GameObject(name).AddComponent<UnitTower>();
        t.towerType = type;
        t.unitName = "Mg_1";
        var s = t.statsList[0];
        s.cost = new List<float> { cost };
        s.buildDuration = build;
        s.sellDuration = sell;
        s.attackRange = 3;
        t.Transform.Position = new Vector3(x, 0, 0);
        // The number is taken before the tower joins the list: the first registered tower gets
        // 100, the next 101. An id other than -1 makes the set-up start the construction.
        t.instanceID = 100 + Manager.activeTowerList.Count;
        if (register)
        {
            Manager.activeTowerList.Add(t);
            // A support tower belongs in both lists, the general one and its own.
            if (t.IsSupport())
            {
                Manager.supportTowerList.Add(t);
            }
        }

        return t;
    }

    /// <summary>A creep in play on the x axis.</summary>
    protected static UnitCreep Creep(float x, float hp = 1000)
    {
        var c = NewUnit<UnitCreep>("Creep", hp);
        c.Transform.Position = new Vector3(x, 0, 0);
        SpawnManager.AddActiveUnit(c);
        return c;
    }

    /// <summary>A tower that stands built: no construction runs.</summary>
    protected UnitTower Built(UnitTower._TowerType type = UnitTower._TowerType.Block, float x = 0, bool register = true)
    {
        var t = Tower(type, x: x, register: register);
        // -1 stands for no construction under way, and the instance id of -1 keeps the set-up from
        // starting one. The hit points are filled by hand from the tower's stats.
        t.constructRemained = -1;
        t.instanceID = -1;
        t.hp = t.GetFullHP();
        return t;
    }
}

public sealed class TowerBuildTests : TowerTest
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void ABuildRunsItsFullDurationWithTheBarFillingUp(float duration)
    {
        // The build is begun by the tower's set-up during the first frames. For a duration of 1
        // the checks fall at 0.5, 0.9 and 1.1 seconds: half full, still building, built. The
        // margin of 0.1 leaves room for the length of a frame.
        var tower = Tower(build: duration);
        int announced = 0;
        Tarnak.onTowerConstructingE += _ => announced++;

        Host.RunSeconds(duration * 0.5f);
        Assert.True(tower.InConstruction());
        Assert.InRange(tower.GetConstructionStatus(), 0.4f, 0.6f);

        Host.RunSeconds((duration * 0.5f) - 0.1f);
        Assert.True(tower.InConstruction());

        Host.RunSeconds(0.2f);
        Assert.False(tower.InConstruction());
        Assert.Equal(UnitTower._ConstructState.Build, tower.constructState);
        Assert.Equal(1, announced);
    }

    // A tower dropped by the player is built at once; the set-up one frame later must not start again.
    [Fact]
    public void ATowerBuiltAtItsDropIsNotBuiltAgainByItsSetUp()
    {
        var tower = Tower(build: 1);
        int announced = 0;
        Tarnak.onTowerConstructingE += _ => announced++;
        // Starts the build before any frame has run. If the set-up started another, the event
        // would be counted twice.
        tower.Build(false);

        Host.RunSeconds(1.05f);
        Assert.False(tower.InConstruction());
        Assert.Equal(1, announced);
    }

    [Fact]
    public void ATowerPlacedBeforePlayIsNotBuiltByItsSetUp()
    {
        var tower = Tower(build: 5);
        // With this id the tower counts as part of the scene. A build of 5 seconds, had one
        // started, would still be running at the check after 1.1 seconds.
        tower.instanceID = -1;
        int announced = 0;
        Tarnak.onTowerConstructingE += _ => announced++;

        Host.RunSeconds(1.1f);
        Assert.Equal(0, announced);
        Assert.False(tower.InConstruction());
    }

    // Durations of the stat levels; beyond the last level the first level's duration counts.
    [Theory]
    [InlineData(0, 2f)]
    [InlineData(1, 3f)]
    [InlineData(2, 2f)]
    [InlineData(7, 2f)]
    public void TheBuildDurationOfALevelBeyondTheListIsTheFirstLevels(int lvl, float expected)
    {
        var tower = Tower(build: 2);
        tower.statsList.Add(new Stats { buildDuration = 3 });
        Assert.Equal(expected, tower.GetBuildDuration(lvl));
    }

    [Fact]
    public void AnInLevelUpgradePaysFirstAndCompletesAtTheNextFixedStep()
    {
        var tower = Tower(build: 0.1f);
        Host.RunSeconds(0.3f);

        Assert.True(tower.CanUpgradeIngame());
        Assert.True(tower.UpgradeIngame());
        // The 50 coins are gone as soon as the call returns, while the level rises only in the
        // fixed step below. In between the tower is in the Upgrade state.
        Assert.Equal(950, Coins);
        Assert.Equal(UnitTower._ConstructState.Upgrade, tower.constructState);

        tower.FixedStep(0.02f);
        Assert.Equal(1, tower.levelAttributeIngame);
        Assert.Equal(1f, tower.GetConstructionStatus());
        Assert.False(tower.InConstruction());
        Assert.True(tower.IsMaxLevelIngame());
        Assert.False(tower.CanUpgradeIngame());
    }

    [Theory]
    [InlineData(49)]
    [InlineData(0)]
    public void AnUnaffordableInLevelUpgradeChangesNothing(int coins)
    {
        var tower = Tower(build: 0.1f);
        Host.RunSeconds(0.3f);
        // Set after the opening build, so that only the upgrade is short of coins; 49 is one below
        // the price. The fixed step afterwards shows that no upgrade was left pending.
        Rsc.rscList[0] = coins;

        Assert.False(tower.CanUpgradeIngame());
        Assert.False(tower.UpgradeIngame());
        tower.FixedStep(0.02f);
        Assert.Equal((coins, 0, UnitTower._ConstructState.Build), (Coins, tower.levelAttributeIngame, tower.constructState));
    }

    // Standing towers, game started, in-level upgrades → refund (build cost 100, upgrades 50, multiplier 0.5).
    [Theory]
    [InlineData(1, false, 0, 100)]
    [InlineData(1, true, 0, 100)]
    [InlineData(2, false, 0, 100)]
    [InlineData(2, true, 0, 50)]
    [InlineData(1, true, 2, 200)]
    [InlineData(2, true, 2, 100)]
    public void ASaleRefundsWhatWasSpentTimesTheSellMultiplierUnlessItIsTheOnlyTower(int standing, bool started, int upgrades, int refund)
    {
        // Spent is 100 + 50 x upgrades. It comes back in full before the game starts or when no
        // other tower stands, and otherwise times 0.5: with two towers, the game started and two
        // upgrades, 200 x 0.5 = 100.
        var tower = Tower(build: 0.1f, sell: 0.5f);
        if (standing > 1)
        {
            // This second tower only has to stand in the registry, so that the sold one is not the
            // last.
            Built();
        }

        Host.RunSeconds(0.3f);
        for (int i = 0; i < upgrades; i++)
        {
            Assert.True(tower.UpgradeIngame());
            // Completes the upgrade just paid for, so that the next one can begin and the level
            // matches the number of upgrades.
            tower.FixedStep(0.02f);
        }

        Assert.Equal(upgrades, tower.levelAttributeIngame);
        if (started)
        {
            StartGame();
        }

        // Read after the upgrades were paid, so the difference is the refund alone.
        int before = Coins;
        tower.Sell();
        // The sale takes 0.5 seconds: nothing is paid at 0.4, and the refund has arrived by 0.6.
        Host.RunSeconds(0.4f);
        Assert.Equal(before, Coins);
        Assert.True(tower.GetConstructionStatus() is > 0 and < 1);

        Host.RunSeconds(0.2f);
        Assert.Equal(before + refund, Coins);
        Assert.True(tower.IsDestroyed());
        // The tower counts as destroyed as soon as it is sold, but its game object needs further
        // frames to leave the scene.
        Host.RunFrames(2);
        Assert.True(tower.GameObject.IsDestroyed);
    }

    [Fact]
    public void TheRefundIsReckonedWhenTheSaleCompletes()
    {
        var tower = Tower(build: 0.1f, sell: 0.5f);
        Built();
        Host.RunSeconds(0.3f);
        int before = Coins;

        tower.Sell();
        // The order matters: when the sale begins, the game has not started and the refund would
        // be the full 100. By the time it completes, the game runs and two towers stand, so 50 is
        // paid.
        StartGame();
        Host.RunSeconds(0.6f);
        Assert.Equal(before + 50, Coins);
    }

    // A sold tower stays in the scene for its death clip; a second sale or an upgrade then does nothing.
    [Fact]
    public void ASoldTowerIsPaidForOnceAndTakesNoUpgrade()
    {
        var tower = Tower(build: 0.1f, sell: 0.1f);
        Host.RunSeconds(0.3f);
        tower.Sell();
        // One step longer than the sale's 0.1 seconds completes it. As the only tower it brings
        // back its full 100, and the later calls must leave the 1100 coins alone.
        tower.FixedStep(0.2f);
        Assert.Equal(1100, Coins);

        tower.Sell();
        tower.FixedStep(0.2f);
        Assert.False(tower.UpgradeIngame());
        tower.FixedStep(0.02f);
        Assert.Equal((1100, 0), (Coins, tower.levelAttributeIngame));
    }

    [Fact]
    public void ATowerThatCannotBeSoldIgnoresTheSale()
    {
        var tower = Tower(build: 0.1f);
        tower.disableSelling = true;
        Host.RunSeconds(0.3f);

        tower.Sell();
        // Twice the default sale duration of 0.5 seconds, so a sale that had started would have
        // paid by then.
        Host.RunSeconds(1);
        Assert.Equal((1000, false), (Coins, tower.IsDestroyed()));
    }

    // Stat levels, current level, replacement towers → upgrade type and option count.
    [Theory]
    [InlineData(1, 0, 0, -1, 0)]
    [InlineData(1, 0, 2, 1, 2)]
    [InlineData(2, 0, 2, 0, 1)]
    [InlineData(2, 1, 1, 1, 1)]
    [InlineData(3, 1, 0, 0, 1)]
    public void TheUpgradeTypeFollowsTheLevelsAndReplacements(int levels, int level, int replacements, int type, int options)
    {
        // A further stat level comes first: type 0 with one option, even when replacements exist.
        // At the last level the replacements count: type 1 with one option each. With neither, the
        // type is -1 and the tower cannot be upgraded. Two levels and two replacements thus give
        // type 0 at level 0.
        var tower = Built();
        for (int i = 1; i < levels; i++)
        {
            tower.statsList.Add(new Stats());
        }

        for (int i = 0; i < replacements; i++)
        {
            tower.upgradeTowerList.Add(Built(register: false));
        }

        tower.level = level;
        Assert.Equal((type, options, type >= 0), (tower.GetUpgradeType(), tower.GetUpgradeOptionCount(), tower.CanUpgrade()));
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(30, true)]
    [InlineData(29, false)]
    public void AnUpgradeToTheNextLevelStartsOnlyOnceItsPriceIsPaid(int coins, bool upgraded)
    {
        var tower = Built();
        // The price is read from the level being moved to, 30, and not from the current level's
        // 100. Exactly 30 coins are enough.
        tower.statsList.Add(new Stats { cost = new List<float> { 30 }, buildDuration = 2 });
        Rsc.rscList[0] = coins;

        Assert.Equal(upgraded, tower.Upgrade(0));
        Assert.Equal(upgraded ? coins - 30 : coins, Coins);
        Assert.Equal(upgraded ? UnitTower._ConstructState.Upgrade : UnitTower._ConstructState.Build, tower.constructState);
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(80, true)]
    [InlineData(79, false)]
    public void AReplacementThePlayerCannotPayForLeavesTheOldTowerStanding(int coins, bool replaced)
    {
        var tower = Built();
        var platformObject = new GameObject("Platform");
        platformObject.AddComponent<Varn.Engine.Physics.BoxCollider>().Size = new Vector3(1, 1, 0.1f);
        var platform = platformObject.AddComponent<BuildPlatform>();
        platform.Format(1, false);
        // Ties the tower to node 0 of a platform with a single node, the place a replacement would
        // take over.
        tower.SetBuildPoint(platform, 0);
        var replacement = Built(register: false);
        // The price of a replacement is the cost in its own first stat level. With 79 coins the
        // upgrade must be refused before the old tower is removed.
        replacement.statsList[0].cost = new List<float> { 80 };
        tower.upgradeTowerList.Add(replacement);
        Rsc.rscList[0] = coins;

        Assert.Equal(replaced, tower.Upgrade(0));
        // Gives a replaced tower the frames it needs to leave the scene before its game object is
        // checked.
        Host.RunFrames(2);
        Assert.Equal(replaced ? coins - 80 : coins, Coins);
        Assert.Equal(replaced, tower.GameObject.IsDestroyed);
    }

    [Fact]
    public void AnUpgradeOptionThatDoesNotExistIsRefused()
    {
        var tower = Built();
        tower.upgradeTowerList.Add(Built(register: false));

        // Only option 0 exists. Beyond the list the upgrade returns false and the cost is an empty
        // list; neither throws, and no coins are taken.
        Assert.False(tower.Upgrade(3));
        Assert.Empty(tower.GetUpgradeCost(3));
        Assert.Equal(1000, Coins);
        Assert.False(tower.GameObject.IsDestroyed);
    }

    [Fact]
    public void ATurretUnderConstructionHoldsFireUntilItIsBuilt()
    {
        var tower = Tower(UnitTower._TowerType.Turret, build: 1);
        // At x = 2 the creep is within the attack range of 3 from the start, so only the
        // construction holds the turret's fire. The first shot falls between 0.95 and 1.15
        // seconds.
        Creep(2);

        Host.RunSeconds(0.95f);
        Assert.Equal(0, tower.attackCount);
        Host.RunSeconds(0.2f);
        Assert.Equal(1, tower.attackCount);
    }

    [Fact]
    public void ASoldTurretStopsFiring()
    {
        var tower = Tower(UnitTower._TowerType.Turret, build: 0.1f, sell: 0.1f);
        // With this short cooldown the turret would soon fire again if the sale did not stop it.
        tower.statsList[0].cooldown = 0.1f;
        Creep(2);
        Host.RunSeconds(0.5f);

        tower.Sell();
        tower.FixedStep(0.2f);
        int shots = tower.attackCount;
        // Clears the wait for the next shot, so that being sold is the only thing left to keep the
        // turret from firing at the creep in reach.
        tower.cooldown = 0;
        tower.FixedStep(0.02f);
        Assert.True(tower.IsDestroyed());
        Assert.Equal(shots, tower.attackCount);
    }
}
