/*
 * Checks that settings and the player's profile start with the right defaults, are written to disk
 * on change and survive a restart. The constructor starts a full profile, so each test begins with
 * loaded managers and saved files. SavedSettings shows what is on disk, Settings what is in
 * memory, and Restart proves that new managers read the saved values.
 */
using Varn.Game.Tests.Saves;

namespace Varn.Game.Tests.Player;

public sealed class SettingsAndUserProfileTests : ProfileTestBase
{
    public SettingsAndUserProfileTests() => StartProfile();

    /// <summary>
    /// Reads the file anew at each access, so a test can compare the disk before and after a
    /// change.
    /// </summary>
    private static SettingData SavedSettings => DataPersistent.ReadDataExist<SettingData>(SettingManager.SettingDataPath, true)!;

    [Fact]
    public void ANewProfileHasSoundMusicDigitsAndAdsOnAndNoVipOrRating()
    {
        Assert.Equal((true, true, true, true, false, false),
            (Settings.enableSoundFx, Settings.enableMusic, Settings.enableDigit, Settings.enableAds, Settings.isVip, Settings.ratedGame));
        var profile = UserProfileManager.Instance!.userProfile!;
        Assert.Equal(("NoName", 1), (profile.playerName, profile.day));
    }

    [Theory]
    [InlineData("enableSoundFx")]
    [InlineData("enableMusic")]
    [InlineData("enableAds")]
    [InlineData("isVip")]
    [InlineData("ratedGame")]
    public void EverySwitchIsSavedAtOnce(string name)
    {
        // The property and the saved field are both found by this one name, so renaming either
        // alone breaks the test.
        var property = typeof(SettingManager).GetProperty(name)!;
        bool flipped = !(bool)property.GetValue(Settings)!;

        property.SetValue(Settings, flipped);

        Assert.Equal(flipped, typeof(SettingData).GetField(name)!.GetValue(SavedSettings));
        Assert.Equal(flipped, property.GetValue(Restart().settingManager));
    }

    [Fact]
    public void TheDamageNumberSwitchTellsItsListenersBeforeItIsSaved()
    {
        // Each listener reads the file while the setter is still running. It hears the new value
        // false but finds the old true on disk, so a listener must use its argument and not the
        // saved data.
        var heard = new List<(bool Value, bool SavedAtThatMoment)>();
        Settings.OnEnableDigit += value => heard.Add((value, SavedSettings.enableDigit));
        Settings.OnEnableDigit += value => heard.Add((value, SavedSettings.enableDigit));

        Settings.enableDigit = false;

        Assert.Equal([(false, true), (false, true)], heard);
        Assert.False(SavedSettings.enableDigit);
    }

    [Fact]
    public void TheSwitchesReachTheAudio()
    {
        Settings.enableMusic = false;

        Assert.False(AudioSettingsSource.EnableMusic());
        Assert.True(AudioSettingsSource.EnableSoundFx());
    }

    [Fact]
    public void TheDayCountGrowsOnceAtTheFirstStartAfterTheDayEnded()
    {
        Clock.Advance(TimeSpan.FromHours(6));
        Restart();
        Assert.Equal(1, UserProfileManager.Instance!.userProfile!.day);

        // Five seconds past midnight the first restart counts day 2 and starts the UserPlayDay
        // task again. The second restart finds a task begun today and adds nothing.
        Clock.Now = new DateTime(2026, 3, 15, 0, 0, 5, DateTimeKind.Local);
        Restart();
        Restart();

        Assert.Equal(2, UserProfileManager.Instance!.userProfile!.day);
        var task = TimeSchedule.Instance!.GetScheduleTask(ScheduleID.UserPlayDay)!;
        Assert.Equal(Clock.Now.Ticks, task.startTime);
        Assert.Equal(2, DataPersistent.ReadDataExist<UserProfile>(UserProfileManager.UserProfileManagerDataPath, true)!.day);
    }
}
