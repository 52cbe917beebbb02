/*
 * Parses each command line with LaunchOptions.Parse, maps it with LaunchSettings.From and compares
 * the whole result, so a switch that disturbs an unrelated setting fails too.
 */
namespace Varn.Game.Tests.Foundation;

public sealed class LaunchSettingsTests
{
    [Theory]
    [InlineData("", null, false, false, 1f, null)]
    [InlineData("--level 3 --autoplay --speed 50", 3, true, false, 50f, null)]
    [InlineData("--level 2 --balance", 2, false, true, 1f, null)]

    // The map counts for the preview only (the command line refuses it anywhere else).
    [InlineData("--scene MapPreview --map Desert_B", null, false, false, 1f, "Desert_B")]
    public void The_command_line_becomes_one_settings_object(string args, int? level, bool autoplay, bool balance, float speed, string? map)
    {
        // Dropping empty entries turns the "" row into no arguments at all, instead of one empty
        // argument.
        var options = LaunchOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);
        Assert.Null(error);

        var settings = LaunchSettings.From(options!);

        Assert.Equal(new LaunchSettings { Level = level, Autoplay = autoplay, Balance = balance, Speed = speed, Map = map }, settings);
    }
}
