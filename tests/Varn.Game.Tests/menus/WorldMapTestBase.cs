using Varn.Engine.UI;

namespace Varn.Game.Tests.Menus;

/// <summary>
/// The real menu on a started profile, with the battle scene standing in as a recorder of the towers it would
/// build, and the ways to reach the world map's nodes and the tower screens as a player does.
/// </summary>
public abstract class WorldMapTestBase : MenuTestBase
{
    protected WorldMapTestBase()
    {
        SceneManager.Register(nameof(SceneName.MenuScene), MenuScene.Build);
        SceneManager.Register(nameof(SceneName.GameScene), _ => Battles.Add(new Battle(
            Levels.playingLevel,
            Enumerable.Range(0, 5).Select(g => Towers.GetUsingTowerPrefabId((TowerGroupId)g)).ToArray())));
    }

    /// <summary>A battle the loader started: its level and the template id of the tower each group builds.</summary>
    public sealed record Battle(int Level, int[] TowerPrefabs);

    protected List<Battle> Battles { get; } = new();

    protected MenuScene Menu()
    {
        // a player who took today's gift already, so the daily reward does not open over the map
        if (DailyRewardManager.HasInstance)
        {
            DailyRewardManager.Instance.ClaimFirstReward = true;
            DailyRewardManager.Instance.OpenPopupDay = TimeSchedule.GetTime().DayOfYear;
        }

        SceneManager.LoadSceneNow(nameof(SceneName.MenuScene));
        Popups();
        Host.RunFrames(3);
        return MenuScene.Instance!;
    }

    protected static MapCreator Creator => MapCreator.Instance;

    /// <summary>The node of a level on the map cell in view.</summary>
    protected static LevelNode Node(int level)
    {
        int map = Tables.Instance.Map!.GetLevel(level)!.MapId;
        var view = Creator.ViewOf(map);
        Assert.True(view is not null, "map " + map + " is not in view");
        var node = view!.map!.NodeOf(level);
        Assert.True(node is not null, "no node for level " + level);
        return node!;
    }

    protected static T Open<T>(PopupID id)
        where T : Popup
    {
        var popup = PopupManager.Instance.GetPopup(id);
        Assert.True(popup is T && popup.GameObject.ActiveSelf, id + " is not open");
        return (T)popup!;
    }

    protected static bool IsOpen(PopupID id) => PopupManager.HasInstance && PopupManager.Instance.GetPopup(id) is { } p && p.GameObject.ActiveSelf && !p.isClosing;

    /// <summary>Wins a level with stars and unlocks the next, as the end of a battle does.</summary>
    protected void Win(int level, int stars)
    {
        Levels.UpdateLevelData(level, stars, isWin: true);
        Levels.NewLevelData(level + 1);
    }

    /// <summary>Wins every level below <paramref name="levels"/> with the given stars.</summary>
    protected void WinUpTo(int levels, int stars = 3)
    {
        for (int level = 0; level < levels; level++)
        {
            Win(level, stars);
        }
    }

    /// <summary>A popup's open and close animations run on real time; this lets them end.</summary>
    protected void Settle() => RunReal(0.8f);

    /// <summary>The analytics front, started so that its events reach the local stand-in.</summary>
    protected List<AnalyticsEvent> StartAnalytics()
    {
        var go = new GameObject("Services");
        EngineObject.DontDestroyOnLoad(go);
        var front = go.AddComponent<FirebaseManager>();
        Assert.True(Pump(() => front.firebaseInitialized), "analytics never started");
        return ((LocalAnalytics)Varn.Services.Analytics).Events;
    }

    protected void OpenTab(MenuScene menu, MenuScene.MenuTab tab)
    {
        Click(menu.tabs[(int)tab]);
        RunReal(0.6f);
        Assert.Equal((int)tab, menu.scrollSnap!.CurrentPanel);
    }
}
