namespace Varn.Game.Tests.Foundation;

public sealed class LaunchSettingsTests
{
    [Theory]
    [InlineData("", null, false, false, 1f, null)]
    [InlineData("--level 3 --autoplay --speed 50 --map Meadow_A", 3, true, false, 50f, "Meadow_A")]
    [InlineData("--level 2 --balance", 2, false, true, 1f, null)]

    // Speed and autoplay belong to a battle the command line starts; the map counts for the preview anyway.
    [InlineData("--map Desert_B --speed 5 --autoplay", null, false, false, 1f, "Desert_B")]
    public void The_command_line_becomes_one_settings_object(string args, int? level, bool autoplay, bool balance, float speed, string? map)
    {
        var options = LaunchOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);
        Assert.Null(error);

        var settings = LaunchSettings.From(options!);

        Assert.Equal(new LaunchSettings { Level = level, Autoplay = autoplay, Balance = balance, Speed = speed, Map = map }, settings);
    }
}
