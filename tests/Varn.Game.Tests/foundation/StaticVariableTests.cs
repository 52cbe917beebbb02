/*
 * Pins the time texts and the shared string fields of StaticVariable. The conversions are called
 * directly with whole seconds, while the fields are read by name through reflection. Nothing here
 * needs the engine, so the class has no engine base.
 */
using System.Reflection;

namespace Varn.Game.Tests.Ui;

public sealed class StaticVariableTests
{
    /// <summary>
    /// Minutes do not roll over into hours: 3725 seconds are 62 * 60 + 5, giving 62:05. Both parts
    /// are padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(65, "01:05")]
    [InlineData(3725, "62:05")]
    [InlineData(600, "10:00")]
    [InlineData(599, "09:59")]
    [InlineData(0, "00:00")]
    public void Seconds_to_minutes(int seconds, string text) => Assert.Equal(text, StaticVariable.ConverSecondToMinutes(seconds));

    /// <summary>
    /// Hours do not roll over into days, and two digits are a minimum: 360000 / 3600 gives 100 and
    /// is written in full.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(36000, "10:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(360000, "100:00:00")]
    public void Seconds_to_hours(int seconds, string text) => Assert.Equal(text, StaticVariable.ConverSecondToHour(seconds));

    /// <summary>
    /// Here whole days are dropped: 90000 - 86400 leaves 3600 seconds, written as 01:00:00. The
    /// last second of a day is still 23:59:59.
    /// </summary>
    [Theory]
    [InlineData(90000, "01:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(86399, "23:59:59")]
    public void Seconds_to_the_hours_of_a_day(int seconds, string text) => Assert.Equal(text, StaticVariable.ConverSecondToHour2(seconds));

    /// <summary>
    /// Field names and texts are matched exactly, including case and unusual spellings. Renaming a
    /// field or changing its text fails here.
    /// </summary>
    [Theory]
    [InlineData("lastTimeOnlineKey", "last-time-online")]
    [InlineData("timeFormat", "dd/MM/yyyy HH:mm:ss")]
    [InlineData("merchantKeyGoldBags", "merchant_goldbag")]
    [InlineData("merchantKeyAutoTap", "merchant_autotap")]
    [InlineData("merchantKeySpeed", "merchant_speed")]
    [InlineData("dailyloginDayStatus", "dailylogin_DayStatus")]
    [InlineData("dailyloginDayClaimed", "dailylogin_DayClaimed")]
    [InlineData("chestDayStatus", "chest_DayStatus")]
    [InlineData("chestValueStatus", "chest_ValueStatus")]
    [InlineData("chestNextTime", "chest_NextTime")]
    [InlineData("chestStageTut", "chest_StageTut")]
    [InlineData("userproperties_adsCount", "adsCount")]
    [InlineData("spinKey", "spin")]
    [InlineData("SHOTCUT_AUTOTAP_TUTORIAL", "shotcut_autotap_tutorial")]
    [InlineData("SHOTCUT_CHEST", "shotcut_chest")]
    [InlineData("SHOTCUT_SPIN", "shotcut_spin")]
    [InlineData("SHOTCUT_GOLDBAG", "shotcut_goldbag")]
    [InlineData("FREE_CHEST_COMMON", "free_chest_common")]
    [InlineData("MILESTONE", "milestone")]
    [InlineData("DAILYQUEST", "dailyquest")]
    [InlineData("ARCHIMENT", "archiment")]
    [InlineData("PRESTIGE", "prestige")]
    [InlineData("MAX_STAGE", "max_stage")]
    [InlineData("SHOTCUT_DAILY", "shotcut_daily")]
    [InlineData("SHOTCUT_AUTOTAP", "unlock_shotcut_autotap")]
    [InlineData("SHOTCUT_SHOP", "unlock_shop")]
    [InlineData("SHOTCUT_GOLDBAG_TUTORIAL", "shotcut_goldbag_tutorial")]
    [InlineData("FREE_FLYBOX", "")]
    public void The_shared_texts(string name, string text)
    {
        // GetField finds constants as well as static fields but answers null for a property or a
        // name that is gone, so the check below reports that before the value is read.
        var field = typeof(StaticVariable).GetField(name, BindingFlags.Public | BindingFlags.Static);
        Assert.NotNull(field);
        Assert.Equal(text, field.GetValue(null));
    }
}
