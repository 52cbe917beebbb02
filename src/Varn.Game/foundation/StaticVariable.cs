/*
 * Holds string keys, static flags and scene references, along with pure helpers that format a
 * number of seconds as text. The constants, static fields and helpers work without a component in
 * the scene; the instance fields need one, reached through the Singleton base. The helpers differ
 * in how they treat large values: the first lets minutes run past 59, the second lets hours run
 * past 23, and the third wraps at a day.
 */
using Varn.Engine;

namespace Varn;

/// <summary>Shared text keys, a few authored scene references and three seconds-to-text helpers.</summary>
public class StaticVariable : Singleton<StaticVariable>
{
    public const string lastTimeOnlineKey = "last-time-online";
    /// <summary>
    /// Day comes first and hours are on the 24-hour clock; MM is the month and mm the minutes. In
    /// .NET formats the slash and colon stand for the culture's separators, so write and parse with
    /// the same culture.
    /// </summary>
    public const string timeFormat = "dd/MM/yyyy HH:mm:ss";
    public const string merchantKeyGoldBags = "merchant_goldbag";
    public const string merchantKeyAutoTap = "merchant_autotap";
    public const string merchantKeySpeed = "merchant_speed";
    public const string dailyloginDayStatus = "dailylogin_DayStatus";
    public const string dailyloginDayClaimed = "dailylogin_DayClaimed";
    public const string chestDayStatus = "chest_DayStatus";
    public const string chestValueStatus = "chest_ValueStatus";
    public const string chestNextTime = "chest_NextTime";
    public const string chestStageTut = "chest_StageTut";
    public const string userproperties_adsCount = "adsCount";
    public const string spinKey = "spin";

    public static readonly string SHOTCUT_AUTOTAP_TUTORIAL;
    public static readonly string SHOTCUT_CHEST;
    public static readonly string SHOTCUT_SPIN;
    public static readonly string SHOTCUT_GOLDBAG;
    public static readonly string FREE_CHEST_COMMON;
    public static readonly string MILESTONE;
    public static readonly string DAILYQUEST;
    public static readonly string ARCHIMENT;
    public static readonly string PRESTIGE;
    public static readonly string MAX_STAGE;
    public static readonly string SHOTCUT_DAILY;
    public static readonly string SHOTCUT_AUTOTAP;
    public static readonly string SHOTCUT_SHOP;
    public static readonly string SHOTCUT_GOLDBAG_TUTORIAL;
    public static readonly string FREE_FLYBOX = string.Empty;

    /// <summary>
    /// Static, so the value outlives any one component and is not reset by a scene change.
    /// </summary>
    public static bool isSceneAvailble;

    public static bool isBoxSelected;

    public bool isPassVideo;

    /// <summary>The scene objects the scene's authors hang on this component.</summary>
    public List<GameObject> sceneObjects = new();

    /// <summary>
    /// Readonly fields can only be set here or at their declaration; a key declared without either
    /// would stay null.
    /// </summary>
    static StaticVariable()
    {
        SHOTCUT_AUTOTAP_TUTORIAL = "shotcut_autotap_tutorial";
        SHOTCUT_CHEST = "shotcut_chest";
        SHOTCUT_SPIN = "shotcut_spin";
        SHOTCUT_GOLDBAG = "shotcut_goldbag";
        FREE_CHEST_COMMON = "free_chest_common";
        MILESTONE = "milestone";
        DAILYQUEST = "dailyquest";
        ARCHIMENT = "archiment";
        PRESTIGE = "prestige";
        MAX_STAGE = "max_stage";
        SHOTCUT_DAILY = "shotcut_daily";
        // The text has a prefix the field name lacks, so a key cannot be derived from its field's
        // name.
        SHOTCUT_AUTOTAP = "unlock_shotcut_autotap";
        SHOTCUT_SHOP = "unlock_shop";
        SHOTCUT_GOLDBAG_TUTORIAL = "shotcut_goldbag_tutorial";
    }

    /// <summary>"mm:ss": whole minutes (two digits below ten minutes) and the seconds left over.</summary>
    public static string ConverSecondToMinutes(int sec)
    {
        // Minutes are not wrapped into hours: 75 gives "01:15" and 3600 gives "60:00". The padding
        // below expects sec to be zero or more.
        int minutes = sec / 60;
        int seconds = sec % 60;
        string m = (sec < 600 ? "0" : string.Empty) + minutes.ToString(CultureInfo.InvariantCulture);
        string s = (seconds < 10 ? "0" : string.Empty) + seconds.ToString(CultureInfo.InvariantCulture);
        return m + ":" + s;
    }

    /// <summary>"hh:mm:ss": whole hours (two digits below ten hours), minutes within the hour, seconds within the minute.</summary>
    public static string ConverSecondToHour(int sec)
    {
        int hours = sec / 3600;
        // Remainder and division run left to right: for 3725, 3725 % 3600 is 125 and 125 / 60 is
        // 2, giving "01:02:05" in full.
        int minutes = sec % 3600 / 60;
        int seconds = sec % 60;
        // Below 36000 seconds the hours have one digit and need the zero. Days stay in the hours,
        // so 90000 gives "25:00:00", where ConverSecondToHour2 gives "01:00:00".
        return (sec < 36000 ? "0" : string.Empty) + hours.ToString(CultureInfo.InvariantCulture)
            + ":" + (minutes < 10 ? "0" : string.Empty) + minutes.ToString(CultureInfo.InvariantCulture)
            + ":" + (seconds < 10 ? "0" : string.Empty) + seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The hours of the day, minutes and seconds of a span of seconds; whole days are dropped.</summary>
    public static string ConverSecondToHour2(int sec) =>
        TimeSpan.FromSeconds(sec).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
}
