/*
 * Parses command lines holding --give and checks the resulting list and the refusals. Parse
 * answers null with a message for bad input, and options with a null error otherwise;
 * LaunchSettings.From must then pass the list on unchanged.
 */
namespace Varn.Game.Tests.Foundation;

/// <summary>The --give option: items by the item list's own names, counts from 1, only for a battle the command line starts.</summary>
public sealed class GiveOptionTests
{
    [Fact]
    public void GivenItemsAreKeptInOrderAndReachTheBattlesSettings()
    {
        var options = LaunchOptions.Parse(new[] { "--level", "2", "--give", "Booster_Freeze=3", "--autoplay", "--give", "Coin=500", "--give", "Booster_Freeze=1" }, out var error);

        Assert.Null(error);
        // Booster_Freeze stays as two entries, 3 and 1, rather than being merged into 4, so a list
        // of pairs is needed and not a dictionary.
        var expected = new[]
        {
            new KeyValuePair<ItemID, int>(ItemID.Booster_Freeze, 3),
            new KeyValuePair<ItemID, int>(ItemID.Coin, 500),
            new KeyValuePair<ItemID, int>(ItemID.Booster_Freeze, 1),
        };
        Assert.Equal(expected, options!.Give);
        Assert.Equal(expected, LaunchSettings.From(options).Give);
    }

    /// <summary>
    /// Item names must match exactly, so another case, None, a bare number or a missing count is
    /// refused as an item. The count must lie from 1 to 1000000, with no sign, fraction or space.
    /// </summary>
    [Theory]
    [InlineData("booster_freeze=1", "ITEM an item such as Booster_Freeze")]
    [InlineData("Booster_Laser=1", "ITEM an item such as Booster_Freeze")]
    [InlineData("None=1", "ITEM an item such as Booster_Freeze")]
    [InlineData("11002=1", "ITEM an item such as Booster_Freeze")]
    [InlineData("Booster_Freeze", "ITEM an item such as Booster_Freeze")]
    [InlineData("Booster_Freeze=0", "N a whole number from 1 to 1000000")]
    [InlineData("Booster_Freeze=-2", "N a whole number from 1 to 1000000")]
    [InlineData("Booster_Freeze=1.5", "N a whole number from 1 to 1000000")]
    [InlineData("Booster_Freeze=1000001", "N a whole number from 1 to 1000000")]
    [InlineData("Booster_Freeze= 2", "N a whole number from 1 to 1000000")]
    public void ABadGiftIsRefusedWithWhatWasExpected(string gift, string expected)
    {
        Assert.Null(LaunchOptions.Parse(new[] { "--level", "0", "--give", gift }, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
        // The message quotes the whole gift, not just the half that failed.
        Assert.Contains("'" + gift + "'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AGiftNeedsABattleAndAValue()
    {
        Assert.Null(LaunchOptions.Parse(new[] { "--give", "Gem=5" }, out var error));
        Assert.Equal("--give adds items before a battle; start one with --level N.", error);
        Assert.Null(LaunchOptions.Parse(new[] { "--level", "0", "--give" }, out error));
        Assert.Equal("Option --give needs a value.", error);
        Assert.Contains("--give ITEM=N", LaunchOptions.Usage, StringComparison.Ordinal);
    }
}
