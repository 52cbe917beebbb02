/*
 * Checks the helper methods at their edges: null receivers, empty collections, wrong letter case
 * and durations at or below zero. Most tests call one helper and compare its result directly. The
 * colour flash also needs a level controller in the world and game time that is moved on by hand,
 * because its second half happens later. Tests that need units, labels or renderers build them on
 * new game objects inside the isolated world of the base class.
 */
using Varn.Engine.Rendering;
using Varn.Engine.UI;

namespace Varn.Game.Tests.GameData;

/// <summary>The small helpers of the loaders and the battle: enumeration names, arrays, random picks, effects, labels, colours.</summary>
public sealed class QelHelperTests : Varn.Testing.IsolatedWorld
{
    /// <summary>
    /// With ignoreCase false the text must match the member's letter case exactly, as the last row
    /// does.
    /// </summary>
    [Theory]
    [InlineData("Cannon_2", true, ItemID.Cannon_2)]
    [InlineData("cannon_2", true, ItemID.Cannon_2)]
    [InlineData("Booster_Freeze", false, ItemID.Booster_Freeze)]
    public void ANameReadsAsItsMember(string text, bool ignoreCase, ItemID expected) =>
        Assert.Equal(expected, text.ToEnum<ItemID>(ignoreCase));

    // Text that names no member fails, numbers and other cases included.
    [Theory]
    [InlineData("cannon_2", false)]
    [InlineData("Cannon_9", true)]
    [InlineData("301", true)]
    [InlineData("", true)]
    [InlineData(null, true)]
    public void TextThatNamesNoMemberFailsWithAnArgumentError(string? text, bool ignoreCase) =>
        Assert.Throws<ArgumentException>(() => text.ToEnum<ItemID>(ignoreCase));

    /// <summary>
    /// A search that finds nothing answers -1, and so does a null array. Insert returns a new array
    /// and leaves its source at three elements; a null source counts as empty, so the result holds
    /// just the new element.
    /// </summary>
    [Fact]
    public void ArraysAreSearchedFromTheStartAndGrowAtTheEnd()
    {
        var arr = new[] { "a", "b", "a" };
        Assert.Equal((0, 1, -1, -1), (QelExtensions.IndexOf(arr, "a"), QelExtensions.IndexOf(arr, "b"), QelExtensions.IndexOf(arr, "z"), QelExtensions.IndexOf<string>(null, "a")));

        var grown = QelExtensions.Insert(arr, "c");
        Assert.Equal(new[] { "a", "b", "a", "c" }, grown);
        Assert.Equal(3, arr.Length);
        Assert.Equal(new[] { 7 }, QelExtensions.Insert<int>(null, 7));
    }

    [Fact]
    public void ARandomPickReachesEveryElementAndIsTheDefaultForNothing()
    {
        // The fixed seed makes the 100 draws the same on each run, so the check that all three
        // elements turn up cannot fail by chance.
        GameRandom.InitState(7);
        var seen = new HashSet<string?>();
        for (int i = 0; i < 100; i++)
        {
            seen.Add(QelExtensions.GetRandom(new[] { "a", "b", "c" }));
        }

        Assert.Equal(new HashSet<string?> { "a", "b", "c" }, seen);
        Assert.Equal("only", QelExtensions.GetRandom(Enumerable.Repeat("only", 1)));
        // Nothing to pick from gives the default of the element type: null for strings, 0 for int.
        // A caller cannot tell that 0 from a picked 0.
        Assert.Null(QelExtensions.GetRandom(new List<string>()));
        Assert.Equal(0, QelExtensions.GetRandom<int>(null));
    }

    /// <summary>
    /// Zero and negative durations leave the 5 set below untouched. The same effect comes back
    /// either way, so calls can be chained.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(0f, 5f)]
    [InlineData(-2f, 5f)]
    public void AnEffectTakesADurationAboveZeroOnly(float dur, float expected)
    {
        var effect = new Effect { duration = 5 };
        Assert.Same(effect, effect.SetDuration(dur));
        Assert.Equal(expected, effect.duration);
    }

    [Fact]
    public void ALabelTakesTheText()
    {
        var label = new GameObject("Label").AddComponent<Label>();
        label.SetText("Wave 3");
        Assert.Equal("Wave 3", label.Text);
        // Null text is stored as an empty string, and the call on a null label below does nothing.
        label.SetText(null);
        Assert.Equal(string.Empty, label.Text);
        ((Label?)null).SetText("nothing happens");
    }

    /// <summary>
    /// Both the type and unitName count. "boss_golem" fails on letter case, and the tower fails
    /// although its name would fit, because it is no UnitCreep.
    /// </summary>
    [Fact]
    public void OnlyACreepNamedBossIsABoss()
    {
        var boss = new GameObject("Boss").AddComponent<UnitCreep>();
        boss.unitName = "Boss_Golem";
        var lower = new GameObject("boss").AddComponent<UnitCreep>();
        lower.unitName = "boss_golem";
        var tower = new GameObject("Tower").AddComponent<UnitTower>();
        tower.unitName = "Boss";

        Assert.Equal((true, false, false, false), (QelExtensions.IsBossCreep(boss), QelExtensions.IsBossCreep(lower), QelExtensions.IsBossCreep(tower), QelExtensions.IsBossCreep(null)));
    }

    // Every active renderer of the object and its children takes the colour; after the duration, in game time,
    // the level controller turns them white again.
    [Fact]
    public void AColourFlashTintsTheActiveRenderersAndTurnsWhiteAfterItsDuration()
    {
        new GameObject("Level").AddComponent<QelGameControl>();
        var root = new GameObject("Creep");
        var body = root.AddComponent<MeshRenderer>();
        var child = new GameObject("Head");
        child.Transform.SetParent(root.Transform, false);
        var head = child.AddComponent<MeshRenderer>();
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(root.Transform, false);
        var off = hidden.AddComponent<MeshRenderer>();
        // Switched off before the colour change, so the renderer is passed over and must not turn
        // red.
        hidden.SetActive(false);

        root.ChangeColor(Color.Red, 0.5f);

        Assert.Equal((Color.Red, Color.Red), (body.Material.GetColor(Material.ColorProperty), head.Material.GetColor(Material.ColorProperty)));
        Assert.NotEqual(Color.Red, off.Material.GetColor(Material.ColorProperty));
        // At 0.4 s the 0.5 s flash is still on; the next 0.2 s bring the total to 0.6 s, past its
        // end.
        Host.RunSeconds(0.4f);
        Assert.Equal(Color.Red, body.Material.GetColor(Material.ColorProperty));
        Host.RunSeconds(0.2f);
        Assert.Equal((Color.White, Color.White), (body.Material.GetColor(Material.ColorProperty), head.Material.GetColor(Material.ColorProperty)));
    }
}
