using Varn.Engine.Hosting;
using Varn.Engine.Storage;

namespace Varn.Game.Tests.Saves;

/// <summary>A clock that stands still until a test moves it.</summary>
public sealed class TestClock : IClock
{
    public TestClock(DateTime now) => Now = now;

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// A fresh engine world per test over an empty data folder, the built content and its tables, the log
/// captured and the wall clock stopped at a known local time.
/// </summary>
public abstract class ProfileTestBase : Varn.Testing.IsolatedWorld
{
    protected ProfileTestBase()
        : base("varn-profile-")
    {
        Resources.ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        Tables.ResetInstance();
        Clock = new TestClock(new DateTime(2026, 3, 14, 10, 0, 0, DateTimeKind.Local));
        TimeSchedule.Clock = Clock;
    }

    protected TestClock Clock { get; }

    protected UserData Profile { get; private set; } = null!;

    protected ItemManager Items => Profile.itemManager;

    protected TowerDataManager Towers => Profile.towerDataManager;

    protected LevelDataManager Levels => Profile.levelDataManager;

    protected MapDataManager Maps => Profile.mapDataManager;

    protected SettingManager Settings => Profile.settingManager;

    protected IEnumerable<string> Errors => LogLines.Errors.Select(e => e.Message);

    public override void Dispose()
    {
        TimeSchedule.Clock = SystemClock.Instance;
        AudioSettingsSource.Reset();
        Tables.ResetInstance();
        base.Dispose();
    }

    /// <summary>The profile object with its managers and authored values, not loaded yet.</summary>
    protected UserData CreateProfile() => Profile = UserData.CreateProfileObject();

    /// <summary>A start of the game: the profile object is made and loaded.</summary>
    protected UserData StartProfile()
    {
        CreateProfile().Init();
        return Profile;
    }

    /// <summary>Quits and starts again on the same data folder: new managers read what the old ones saved.</summary>
    protected UserData Restart()
    {
        EngineObject.DestroyImmediate(Profile.GameObject);
        return StartProfile();
    }

    /// <summary>Makes the highest level reach <paramref name="level"/> without the side effects of unlocking.</summary>
    protected void SetHighestLevel(int level) => Levels.levelDatas.highestLevel = level;

    protected string PathOf(string file) => System.IO.Path.Combine(DataDir, file);

    protected byte[] FileBytes(string file) => File.ReadAllBytes(PathOf(file));

    /// <summary>Gives a mission list new authored settings and starts it afresh, so every setting of six is active.</summary>
    protected static T UseMissions<T>(T list, MissionSettingObject settings)
        where T : BaseMissionManager
    {
        list.missionSettingObject = settings;
        list.Clear();
        list.missionDataManager = null;
        list.rewardDataManager = null;
        list.Load();
        return list;
    }

    /// <summary>The progress counted for an active mission; none when the action is not active in the list.</summary>
    protected static int? Progress(BaseMissionManager list, MissionID id) =>
        list.missionDataManager?.activeMissionDatas?.FirstOrDefault(m => m.iD == id)?.achievedCount;

    protected static MissionSettingObject Missions(MissionType type, params (MissionID Id, int Point, int[] Required)[] settings)
    {
        var list = new MissionSettingObject { missionType = type };
        foreach (var (id, point, required) in settings)
        {
            list.missionSettings.Add(new MissionSetting
            {
                iD = id,
                point = point,
                description = id + " {n}",
                requiredCount = required.ToList(),
                gemReward = required.Select(_ => 10).ToList(),
            });
        }

        return list;
    }

    /// <summary>Six daily missions, so that all of them are active, each needing the given count once.</summary>
    protected static MissionSettingObject SixMissions(MissionType type, int required = 5, params MissionID[] ids)
    {
        var chosen = ids.Length > 0 ? ids : new[] { MissionID.Spend_Gem, MissionID.Upgrade_Tower, MissionID.Complete_Map, MissionID.Kill_Boss, MissionID.Kill_Enemies, MissionID.Play_Campaign };
        return Missions(type, chosen.Select(id => (id, 20, new[] { required })).ToArray());
    }
}
