/*
 * Writes mission lists as JSON, loads them through the game's own asset loader, and checks both
 * the errors that reach the log and the entries that survive. The constructor makes a temporary
 * folder with a Managers directory. Read puts List.json there and points Resources.ContentRoot at
 * it, so loading takes the same road as for the shipped lists. That root is static state, so the
 * test of the shipped lists sets it itself and Dispose puts it back. The log is the second output:
 * a bad entry is reported and dropped, while a file that cannot be parsed gives null.
 */
using Varn.Testing;

namespace Varn.Game.Tests.Player;

/// <summary>The check of the authored mission lists: the game's own lists pass it, and each fault is named.</summary>
public sealed class MissionSettingCheckTests : IsolatedWorld
{
    /// <summary>
    /// Six valid entries, exactly as many as a list draws, so a seventh can be dropped without also
    /// raising the error for a short list. An appended entry gets index 6, and Kill_Boss stands at
    /// index 1, which the duplicate case names. Each has one count and one gem reward, so the block
    /// is valid in an Achievement list too. It has no outer brackets because it is spliced into an
    /// array.
    /// </summary>
    private const string Six = """
        { "iD": "Kill_Enemies", "point": 20, "description": "Kill {n}", "requiredCount": [5], "gemReward": [1] },
        { "iD": "Kill_Boss", "point": 20, "description": "Boss {n}", "requiredCount": [5], "gemReward": [1] },
        { "iD": "Use_Booster", "point": 20, "description": "Boost {n}", "requiredCount": [5], "gemReward": [1] },
        { "iD": "Open_Chest", "point": 20, "description": "Chest {n}", "requiredCount": [5], "gemReward": [1] },
        { "iD": "Spend_Gem", "point": 20, "description": "Gem {n}", "requiredCount": [5], "gemReward": [1] },
        { "iD": "Upgrade_Tower", "point": 20, "description": "Tower {n}", "requiredCount": [5], "gemReward": [1] }
        """;

    private readonly string _root;

    public MissionSettingCheckTests()
    {
        _root = Directory.CreateTempSubdirectory("varn-missions-").FullName;
        Directory.CreateDirectory(System.IO.Path.Combine(_root, "Managers"));
    }

    public override void Dispose()
    {
        // The root is moved back before the folder is deleted, so the static path does not go on
        // naming a directory that is gone.
        Resources.ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        Directory.Delete(_root, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// The file name without its extension becomes the asset's name, which is why the expected
    /// messages begin with "Mission list List". The result is null when the JSON cannot be read
    /// into the type.
    /// </summary>
    private MissionSettingObject? Read(string json)
    {
        File.WriteAllText(System.IO.Path.Combine(_root, "Managers", "List.json"), json);
        Resources.ContentRoot = _root;
        return Resources.LoadAsset<MissionSettingObject>("Managers/List");
    }

    [Theory]
    [InlineData(DailyMissionManager.SettingsPath, MissionType.Daily, ScheduleID.Daily_Mission)]
    [InlineData(WeeklyMissionManager.SettingsPath, MissionType.Weekly, ScheduleID.Weekly_Mission)]
    [InlineData(AchievementManager.SettingsPath, MissionType.Achievement, ScheduleID.None)]
    public void TheAuthoredListsPassTheCheck(string path, MissionType type, ScheduleID schedule)
    {
        Resources.ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "content");

        var list = Resources.LoadAsset<MissionSettingObject>(path)!;

        // Loading must log nothing by itself; Check is then asked directly, so a fault shows up on
        // either road.
        Assert.Empty(LogLines.Errors);
        Assert.Empty(list.Check());
        Assert.Equal((type, schedule), (list.missionType, list.scheduleID));
        Assert.True(list.missionSettings.Count > MissionSettingObject.ActiveCount, "a list of exactly six always draws the same six");
    }

    /// <summary>
    /// Each row adds one entry with a single fault. Complete_Map is not among the first six, so it
    /// raises no duplicate error of its own. In [3, 0] the second count is at fault, hence
    /// requiredCount[1]. The number 42 can be read as an iD and is refused only by the check. The
    /// Weekly row has a sound entry; its fault is the missing schedule.
    /// </summary>
    [Theory]
    [InlineData("Daily", "Daily_Mission", """{ "iD": "None", "point": 1, "description": "x {n}", "requiredCount": [1] }""", "missionSettings[6] (None): iD is not a countable action")]
    [InlineData("Daily", "Daily_Mission", """{ "iD": 42, "point": 1, "description": "x {n}", "requiredCount": [1] }""", "missionSettings[6] (42): iD is not a countable action")]
    [InlineData("Daily", "Daily_Mission", """{ "iD": "Kill_Boss", "point": 1, "description": "x {n}", "requiredCount": [1] }""", "missionSettings[6] (Kill_Boss): iD is already used by missionSettings[1]")]
    [InlineData("Daily", "Daily_Mission", """{ "iD": "Complete_Map", "point": 1, "description": "x {n}", "requiredCount": [] }""", "missionSettings[6] (Complete_Map): requiredCount needs at least one count")]
    [InlineData("Daily", "Daily_Mission", """{ "iD": "Complete_Map", "point": 1, "description": "x {n}", "requiredCount": [3, 0] }""", "missionSettings[6] (Complete_Map): requiredCount[1] is 0; a count must be above 0")]
    [InlineData("Daily", "Daily_Mission", """{ "iD": "Complete_Map", "point": -5, "description": "x {n}", "requiredCount": [3] }""", "missionSettings[6] (Complete_Map): point is -5; expected 0 or more")]
    [InlineData("Daily", "Daily_Mission", """{ "iD": "Complete_Map", "point": 5, "description": "Win maps", "requiredCount": [3] }""", "missionSettings[6] (Complete_Map): description \"Win maps\" needs \"{n}\" for the required count")]
    [InlineData("Achievement", "None", """{ "iD": "Complete_Map", "point": 0, "description": "x {n}", "requiredCount": [1, 2], "gemReward": [10] }""", "missionSettings[6] (Complete_Map): gemReward has 1 entries; an achievement pays one per level, 2 here")]
    [InlineData("Weekly", "None", """{ "iD": "Complete_Map", "point": 5, "description": "x {n}", "requiredCount": [3] }""", "scheduleID None is no schedule; a Weekly list is renewed on one")]
    public void EachFaultOfAnAuthoredListIsNamedWithItsEntryAndField(string type, string schedule, string entry, string fault)
    {
        var list = Read("{ \"missionType\": \"" + type + "\", \"scheduleID\": \"" + schedule + "\", \"missionSettings\": [" + Six + ", " + entry + "] }")!;

        // Single also proves that one fault does not set off a second message.
        Assert.Equal("Mission list List: " + fault, Assert.Single(LogLines.Errors).Message);
        Assert.True(list.missionSettings.Count >= MissionSettingObject.ActiveCount);
    }

    /// <summary>
    /// One of the five entries survives: the second repeats an iD, the third is None, the fourth
    /// has no counts and the last is null. One usable mission is fewer than six, so the length is
    /// reported as well.
    /// </summary>
    [Fact]
    public void EntriesThatCannotBeCountedAreLeftOutAndATooShortListIsNamed()
    {
        var list = Read("""
            { "missionType": "Daily", "scheduleID": "Daily_Mission", "missionSettings": [
              { "iD": "Kill_Enemies", "point": 20, "description": "Kill {n}", "requiredCount": [5] },
              { "iD": "Kill_Enemies", "point": 20, "description": "Again {n}", "requiredCount": [5] },
              { "iD": "None", "point": 20, "description": "None {n}", "requiredCount": [5] },
              { "iD": "Kill_Boss", "point": 20, "description": "Boss {n}", "requiredCount": [] },
              null
            ] }
            """)!;

        Assert.Equal(new[] { MissionID.Kill_Enemies }, list.missionSettings.Select(s => s.iD));
        // The description tells the two Kill_Enemies entries apart: the first one is kept.
        Assert.Equal("Kill {n}", list.missionSettings[0].description);
        // The index is the place in the authored file, not the place after bad entries were
        // removed.
        Assert.Contains("Mission list List: missionSettings[4] is empty", LogLines.Errors.Select(e => e.Message));
        Assert.Contains("Mission list List: holds 1 usable missions; a list draws 6", LogLines.Errors.Select(e => e.Message));
    }

    /// <summary>
    /// Unlike the number 42, an unknown name fails while the JSON is being read, so there is no
    /// list to filter and the result is null. The one error must carry the file's path and the
    /// field.
    /// </summary>
    [Fact]
    public void AnActionNameTheGameDoesNotKnowRefusesTheWholeFileWithItsPlace()
    {
        Assert.Null(Read("{ \"missionType\": \"Daily\", \"missionSettings\": [ { \"iD\": \"Win_Battles\", \"requiredCount\": [1] } ] }"));

        var error = Assert.Single(LogLines.Errors).Message;
        Assert.StartsWith("Cannot read data asset " + System.IO.Path.Combine(_root, "Managers", "List.json"), error, StringComparison.Ordinal);
        Assert.Contains("iD", error, StringComparison.Ordinal);
    }
}
