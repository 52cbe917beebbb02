/*
 * Checks the --pet option from the command line to the battle settings: an accepted id passes
 * through unchanged, while a refused line gives null options and an exact message.
 */
namespace Varn.Game.Tests.Abilities.Pets;

public sealed class PetLaunchOptionTests
{
    [Fact]
    public void A_pet_for_a_level_run_reaches_the_battle_settings()
    {
        var options = LaunchOptions.Parse(new[] { "--level", "4", "--pet", "3", "--autoplay" }, out var error);

        Assert.Null(error);
        Assert.Equal(3, options!.Pet);
        Assert.Equal(3, LaunchSettings.From(options).Pet);
        // Without --pet the setting is null, not 0, because 0 is an id the option accepts.
        Assert.Null(LaunchSettings.From(LaunchOptions.Parse(new[] { "--level", "4" }, out _)!).Pet);
        Assert.Contains("--pet ID", LaunchOptions.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Rows two to four name a level, so what they fail on is the pet value alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--pet", "1" }, "--pet puts a pet into a battle; name the level with --level N.")]
    [InlineData(new[] { "--level", "2", "--pet", "-1" }, "Option --pet expects a whole number of at least 0, got '-1'.")]
    [InlineData(new[] { "--level", "2", "--pet", "drone" }, "Option --pet expects a whole number of at least 0, got 'drone'.")]
    [InlineData(new[] { "--level", "2", "--pet" }, "Option --pet needs a value.")]
    public void A_pet_without_a_level_or_with_an_id_that_is_no_whole_number_is_refused(string[] args, string message)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }
}
