/*
 * Exercises the small shared helpers: random picks, collection scans, the compass tables, capital
 * spacing, folder paths, the main-component slot and the culture set by Content.StartRuntime. The
 * tests are independent of one another and call the helpers directly. Two of them depend on global
 * state: the random sequence, which is seeded before drawing, and the current culture, which is
 * changed inside a scope. The static MainProbe.main is read before and after components are
 * created, so its test also expects it to start empty.
 */
using System.Globalization;
using System.Numerics;
using Pellik.GameCore;
using Varn.Engine;

namespace Varn.Game.Tests.Foundation;

public sealed class GeneralHelperTests : EngineTestBase
{
    private sealed class MainProbe : MainInstanceComponent<MainProbe>
    {
    }

    [Fact]
    public void ARandomElementOfOneIsThatElement()
    {
        var single = new List<string> { "only" };
        var set = new HashSet<int> { 42 };

        // One pick could be right by luck, so both collections are drawn from twenty times.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal("only", single.GetRandom());
            Assert.Equal(42, set.GetRandom());
        }
    }

    [Fact]
    public void ARandomElementOfNothingIsTheDefault()
    {
        Assert.Null(new List<string>().GetRandom());
        // An extension method may be called on a null receiver, so the null list reaches GetRandom
        // and must be answered there like an empty one.
        Assert.Null(((List<string>?)null).GetRandom());
        Assert.Equal(0, Array.Empty<int>().GetRandom());
        Assert.Equal(0, new HashSet<int>().GetRandom());
    }

    [Fact]
    public void EveryElementCanBeChosenIncludingTheLast()
    {
        // A fixed seed makes the draws repeatable. With three items and 300 draws, missing one by
        // chance is practically impossible, so a count of 2 would point to an index range that
        // leaves out an end.
        GameRandom.InitState(1234);
        var items = new[] { "a", "b", "c" };
        var set = new SortedSet<string>(items);

        var fromList = Enumerable.Range(0, 300).Select(_ => items.GetRandom()).ToHashSet();
        var fromSet = Enumerable.Range(0, 300).Select(_ => set.GetRandom()).ToHashSet();

        Assert.Equal(3, fromList.Count);
        Assert.Equal(3, fromSet.Count);
    }

    [Fact]
    public void ContainsStopsAtTheFirstMatch()
    {
        var asked = new List<int>();
        var values = new[] { 1, 4, 6, 8 };

        // The predicate records what it is asked: 1 is odd, 4 is even and ends the scan, so 6 and
        // 8 must not appear in the list.
        Assert.True(Utils.Contains(values, v => { asked.Add(v); return v % 2 == 0; }));
        Assert.Equal(new[] { 1, 4 }, asked);
        Assert.False(Utils.Contains(values, v => v > 10));
        Assert.False(Utils.Contains(Array.Empty<int>(), _ => true));
    }

    [Fact]
    public void ForEachVisitsInOrderAndCountCountsMatches()
    {
        var seen = new List<string>();
        var names = new List<string> { "archer", "mage", "gunner", "assassin" };

        Utils.ForEach(names, seen.Add);

        Assert.Equal(names, seen);
        // The name "mage" has an a but exactly four letters, and "gunner" has no a, which leaves
        // "archer" and "assassin".
        Assert.Equal(2, Utils.Count(names, n => n.Contains('a', StringComparison.Ordinal) && n.Length > 4));
        Assert.Equal(0, Utils.Count(new List<string>(), _ => true));
    }

    [Fact]
    public void SideTablesGoRoundTheCompassAndSplitIntoStraightAndSlanted()
    {
        Assert.Equal(Enumerable.Range(0, 8).Select(i => (Side)i), Utils.allSides);
        // Even values are the straight sides and odd ones the slanted, so renumbering Side breaks
        // these tables. Null is -1 to stay outside the 0 to 7 range.
        Assert.Equal(Utils.allSides.Where(s => (int)s % 2 == 0), Utils.straightSides);
        Assert.Equal(Utils.allSides.Where(s => (int)s % 2 == 1), Utils.slantedSides);
        Assert.Equal(-1, (int)Side.Null);
        Assert.DoesNotContain(Side.Null, Utils.allSides);
    }

    [Theory]
    [InlineData("TowerStarLevel", "Tower Star Level")]
    [InlineData("Tower", "Tower")]
    [InlineData("HP", "H P")]
    [InlineData("iceMage", "ice Mage")]
    [InlineData("Fire Ball", "Fire  Ball")]
    [InlineData("", "")]
    public void SpacesGoBeforeEveryCapitalButTheFirstCharacter(string text, string expected)
    {
        // The capitals survive the replacement, so the pattern matches the empty position before
        // them. That is also why "Fire Ball" gains a second space: the one already there is not
        // taken into account.
        Assert.Equal(expected, Utils.addSpacesRegex.Replace(text, " "));
    }

    [Theory]
    [InlineData("ui", "menu", "ui/menu")]
    [InlineData("ui/popups", "shop", "ui/popups/shop")]
    [InlineData("", "menu", "menu")]
    public void FolderPaths(string path, string name, string fullPath)
    {
        // An empty path adds no separator, so the result is "menu" and not "/menu".
        Assert.Equal(fullPath, new TreeFolder { path = path, name = name }.fullPath);
    }

    [Fact]
    public void FoldersWithTheSameFullPathAreEqual()
    {
        // Both folders come to "ui/menu" although their parts differ. Equality and hash code must
        // both follow the full path, or the set below would hold three entries instead of two.
        var nested = new TreeFolder { path = "ui", name = "menu" };
        var flat = new TreeFolder { path = string.Empty, name = "ui/menu" };
        var other = new TreeFolder { path = "ui", name = "shop" };

        Assert.Equal(nested, flat);
        Assert.Equal(nested.GetHashCode(), flat.GetHashCode());
        Assert.NotEqual(nested, other);
        Assert.Equal(2, new HashSet<TreeFolder> { nested, flat, other }.Count);
    }

    [Fact]
    public void TheLastCreatedComponentIsTheMainOne()
    {
        Assert.Null(MainProbe.main);
        var first = new GameObject("A").AddComponent<MainProbe>();
        var second = new GameObject("B").AddComponent<MainProbe>();

        Assert.Same(second, MainProbe.main);
        EngineObject.Destroy(second);
        // The slot is emptied and does not fall back to the first component, which is still alive.
        Assert.Null(MainProbe.main);
        Assert.False(first == null);
    }

    [Fact]
    public void StartRuntimeMakesDecimalTextsReadTheSameOnEveryDevice()
    {
        using var scope = new CommaCultureScope();
        // Under the comma culture the point is a group separator and is skipped, so "1.5" reads as
        // 15. This proves the scope has an effect before StartRuntime replaces the culture.
        Assert.Equal(15f, float.Parse("1.5", CultureInfo.CurrentCulture));

        Content.StartRuntime();

        Assert.Equal(1.5f, float.Parse("1.5", CultureInfo.CurrentCulture));
        Assert.Same(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);
        Assert.Equal("0.25", 0.25.ToString(CultureInfo.CurrentCulture));
    }
}
