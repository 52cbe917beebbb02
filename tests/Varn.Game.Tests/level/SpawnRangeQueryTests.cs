/*
 * Checks the range queries of SpawnManager, one returning a list of units and one only their
 * number, and the shuffling of lists. Tests place units with At, which also registers them as
 * active, and then query around the origin or a source unit. The two queries agree on radius and
 * target group but measure distance differently, so they cannot simply replace each other.
 */
namespace Varn.Game.Tests.Battle;

public sealed class SpawnRangeQueryTests : BattleTest
{
    /// <summary>
    /// Reports itself as flying, so the target group test has an air unit beside the plain creep,
    /// which counts as ground.
    /// </summary>
    private sealed class Flier : Unit
    {
        public override bool IsFlying() => true;
    }

    /// <summary>
    /// The object is named after its type, which the target group test reads back. Registering the
    /// unit is what lets the queries find it.
    /// </summary>
    private static T At<T>(float x, float y, float z, float radius = 0)
        where T : Unit, new()
    {
        var u = NewUnit<T>(typeof(T).Name);
        u.unitRadius = radius;
        u.Transform.Position = new Vector3(x, y, z);
        SpawnManager.AddActiveUnit(u);
        return u;
    }

    /// <summary>
    /// The unit is 3 away on the ground plane but about 10.44 in space, the root of 9 + 100. So the
    /// list finds it at 3.5, while the count needs 10.5.
    /// </summary>
    [Fact]
    public void The_list_ignores_height_and_the_count_does_not()
    {
        var high = At<UnitCreep>(3, 10, 0);

        Assert.Equal(new Unit[] { high }, SpawnManager.GetUnitsWithinRange(Vector3.Zero, 3.5f, UnitTower._TargetGroup.All, 0));
        Assert.Equal(0, SpawnManager.GetUnitsCountWithinRange(Vector3.Zero, 3.5f, UnitTower._TargetGroup.All));
        Assert.Equal(1, SpawnManager.GetUnitsCountWithinRange(Vector3.Zero, 10.5f, UnitTower._TargetGroup.All));
    }

    /// <summary>
    /// The unit stands 4 away: 3.5 + 0.5 is exactly 4 and misses, while 3.5 + 0.51 is 4.01 and
    /// hits.
    /// </summary>
    [Theory]
    [InlineData(3.99f, 0.5f, true)]
    [InlineData(3.5f, 0.5f, false)]
    [InlineData(3.5f, 0.51f, true)]
    [InlineData(4f, 0f, false)]
    public void A_unit_is_in_range_strictly_inside_its_radius_plus_the_range(float range, float radius, bool found)
    {
        At<UnitCreep>(0, 0, 4, radius);
        Assert.Equal(found ? 1 : 0, SpawnManager.GetUnitsWithinRange(Vector3.Zero, range, UnitTower._TargetGroup.All, 0).Count);
        Assert.Equal(found ? 1 : 0, SpawnManager.GetUnitsCountWithinRange(Vector3.Zero, range, UnitTower._TargetGroup.All));
    }

    [Theory]
    [InlineData(UnitTower._TargetGroup.All, "Flier UnitCreep")]
    [InlineData(UnitTower._TargetGroup.Ground, "UnitCreep")]
    [InlineData(UnitTower._TargetGroup.Air, "Flier")]
    public void The_target_group_keeps_flying_or_ground_units(UnitTower._TargetGroup group, string expected)
    {
        At<Flier>(1, 0, 0);
        At<UnitCreep>(2, 0, 0);
        var src = NewUnit<UnitTower>("Tower");

        Assert.Equal(expected, string.Join(' ', SpawnManager.GetUnitsWithinRange(src, 5, group, 0).Select(u => u.GameObject.Name)));
        // The number of expected names doubles as the expected count.
        Assert.Equal(expected.Split(' ').Length, SpawnManager.GetUnitsCountWithinRange(Vector3.Zero, 5, group));
    }

    [Fact]
    public void A_count_picks_that_many_at_random_and_no_count_keeps_list_order()
    {
        var five = Enumerable.Range(0, 5).Select(i => (Unit)At<UnitCreep>(i, 0, 0)).ToList();
        At<UnitCreep>(30, 0, 0);

        // A count of 0, or one above the five units in range, gives them all in list order. The
        // unit at 30 is out of reach.
        Assert.Equal(five, SpawnManager.GetUnitsWithinRange(Vector3.Zero, 10, UnitTower._TargetGroup.All, 0));
        Assert.Equal(five, SpawnManager.GetUnitsWithinRange(Vector3.Zero, 10, UnitTower._TargetGroup.All, 6));

        var picks = Enumerable.Range(0, 20).Select(_ => SpawnManager.GetUnitsWithinRange(Vector3.Zero, 10, UnitTower._TargetGroup.All, 2)).ToList();
        Assert.All(picks, p => Assert.Equal(2, p.Distinct().Count()));
        Assert.All(picks, p => Assert.All(p, u => Assert.Contains(u, five)));
        // Turns an ordered pair into one number, such as 31 for units 3 and 1, to show that the
        // picks vary between calls.
        Assert.True(picks.Select(p => five.IndexOf(p[0]) * 10 + five.IndexOf(p[1])).Distinct().Count() > 3);

        var all = SpawnManager.GetUnitsWithinRange(Vector3.Zero, 10, UnitTower._TargetGroup.All, 5);
        Assert.Equal(five.ToHashSet(), all.ToHashSet());
    }

    [Fact]
    public void Each_query_answers_a_new_list()
    {
        At<UnitCreep>(1, 0, 0);
        var a = SpawnManager.GetUnitsWithinRange(Vector3.Zero, 5, UnitTower._TargetGroup.All, 0);
        // Emptying the answer must leave both a later query and the manager's active list
        // untouched.
        a.Clear();
        Assert.Single(SpawnManager.GetUnitsWithinRange(Vector3.Zero, 5, UnitTower._TargetGroup.All, 0));
        Assert.Single(SpawnManager.GetActiveUnitList());
    }

    [Fact]
    public void Shuffling_one_element_keeps_it()
    {
        var one = new List<int> { 7 };
        one.Shuffle();
        Assert.Equal(new[] { 7 }, one);
        var many = Enumerable.Range(0, 10).ToList();
        many.Shuffle();
        // Sorting again shows that no element was lost or doubled, without depending on the
        // shuffled order.
        Assert.Equal(Enumerable.Range(0, 10), many.Order());
    }
}
