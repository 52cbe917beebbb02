/*
 * Checks the whole-number resource amounts of RscManager against float costs and gains: spending,
 * rounding, lists of the wrong length, regeneration, carry-over between levels and the sell
 * multiplier. Manager fills the catalogue first and then adds the component, whose list has one
 * entry per catalogue type. The tests call the static methods, which act on that instance, and
 * read its list back. Carry-over passes through the static cachedList, which outlives the manager
 * that filled it.
 */
namespace Varn.Game.Tests.Battle;

public sealed class ResourceTests : BattleTest
{
    /// <summary>
    /// Makes one carrying resource type for each amount. The catalogue has to come before the
    /// component, or rscList would have no entries to assign.
    /// </summary>
    private RscManager Manager(params int[] amounts)
    {
        Catalogue(amounts.Select(_ => true).ToArray());
        var go = new GameObject("RscManager");
        var m = go.AddComponent<RscManager>();
        for (int i = 0; i < amounts.Length; i++)
        {
            m.rscList[i] = amounts[i];
        }

        return m;
    }

    [Fact]
    public void SpendingEverythingLeavesZeroCountsTheCoinsAndRaisesOneEvent()
    {
        var m = Manager(10);
        int events = 0;
        Tarnak.onRscChangedE += _ => events++;

        Assert.True(RscManager.SpendRsc(new List<float> { 10 }));
        Assert.Equal((0, 10, 1), (m.rscList[0], m.spend_coin_ingame, events));
    }

    [Fact]
    public void AHalfCoinTooMuchIsRefusedAndChangesNothing()
    {
        var m = Manager(10);
        // The cost is compared before rounding. Rounded half to even, 10.5 would become 10 and
        // look affordable.
        Assert.False(RscManager.SpendRsc(new List<float> { 10.5f }));
        Assert.Equal((10, 0), (m.rscList[0], m.spend_coin_ingame));
    }

    [Fact]
    public void AnEmptyCostIsFreeAndAffordable()
    {
        var m = Manager(10);
        Assert.True(RscManager.HasSufficientRsc(new List<float>()));
        Assert.True(RscManager.SpendRsc(new List<float>()));
        Assert.Equal((10, 0), (m.rscList[0], m.spend_coin_ingame));
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 to 2, 3.5 to 4 and -2.5 to -2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    public void GainsRoundHalfToEven(float gain, int added)
    {
        var m = Manager(100);
        RscManager.GainRsc(new List<float> { gain });
        Assert.Equal(100 + added, m.rscList[0]);
    }

    [Fact]
    public void AShortListTouchesOnlyTheFirstTypesAndALongOneIsRefused()
    {
        var m = Manager(100, 5);
        RscManager.GainRsc(new List<float> { 5 });
        Assert.Equal(new[] { 105, 5 }, m.rscList);

        // A list with more entries than types is refused as a whole; the first two entries are not
        // added either.
        RscManager.GainRsc(new List<float> { 1, 2, 3 });
        Assert.Equal(new[] { 105, 5 }, m.rscList);
        Assert.Contains(LogLines.Warnings, w => w.Message == "resource list count doesn't match! ");
        Assert.False(RscManager.HasSufficientRsc(new List<float> { 1, 2, 3 }));
    }

    [Fact]
    public void AGainNeverChangesTheCallersList()
    {
        Manager(0);
        var income = new List<float> { 10 };
        RscManager.GainRsc(income, RscManager._GainType.WaveCleared);
        // The same list is used twice, so a gain that scaled or rounded it in place would show in
        // the list or in the total of 20.
        RscManager.GainRsc(income);
        Assert.Equal(new[] { 10f }, income);
        Assert.Equal(20, RscManager.GetResourceList()[0]);
    }

    [Fact]
    public void RegenerationGrantsWholeUnitsOnceTheCachePassesOne()
    {
        var m = Manager(0);
        m.regenerateRsc = true;
        m.regenModList = new List<float> { 0.6f };
        m.regenMulList = new List<float> { 1 };
        // Each step adds 0.6 * 0.02 = 0.012 to the cache. After 50 steps it holds 0.6 and grants
        // nothing; after 100 it holds 1.2, pays out 1 and keeps 0.2.
        for (int i = 0; i < 50; i++)
        {
            m.RegenerateRsc();
        }

        Assert.Equal(0, m.rscList[0]);
        for (int i = 0; i < 50; i++)
        {
            m.RegenerateRsc();
        }

        Assert.Equal(1, m.rscList[0]);
        Assert.Equal(0.2f, m.regenCachedList[0], 3);
    }

    [Fact]
    public void CarryOverKeepsOnlyTypesThatCarry()
    {
        Catalogue(true, false);
        var first = new GameObject("RscManager").AddComponent<RscManager>();
        first.carryOver = true;
        first.rscList[0] = 250;
        first.rscList[1] = 7;
        RscManager.CachedRsc();
        // A type that doesn't carry is cached as -1, which tells the next level to keep its own
        // starting amount.
        Assert.Equal(new[] { 250, -1 }, RscManager.cachedList);

        EngineObject.DestroyImmediate(first.GameObject);
        // The values sit on a template so that they are in place when the copy sets itself up. 250
        // then replaces 40, while the -1 leaves the 3 alone.
        var template = Templates.Create("NextLevelRsc", go =>
        {
            var m = go.AddComponent<RscManager>();
            m.carryOver = true;
            m.rscList = new List<int> { 40, 3 };
            m.regenModList = new List<float> { 0, 0 };
            m.regenMulList = new List<float> { 1, 1 };
        });
        var second = EngineObject.Instantiate(template).GetComponent<RscManager>()!;
        Assert.Equal(new[] { 250, 3 }, second.rscList);
    }

    [Fact]
    public void SellingBeforeTheGameStartsRefundsInFull()
    {
        var m = Manager(0);
        m.sellValueMultiplier = 0.5f;
        var gc = new GameObject("GameControl").AddComponent<GameControl>();
        // The controller exists but the game hasn't started, so the 0.5 does not apply yet.
        Assert.Equal(1f, RscManager.GetSellMultiplier());
        GameControl.StartGame();
        Assert.Equal(0.5f, RscManager.GetSellMultiplier());
        Assert.NotNull(gc);
    }

    [Fact]
    public void TheIntMultiplierRoundsHalfToEven()
    {
        // The products are 2.5, 3.5 and -2.5, which round to 2, 4 and -2.
        Assert.Equal(new[] { 2, 4, -2 }, RscManager.ApplyMultiplier(new List<int> { 5, 7, -5 }, 0.5f));
    }
}
