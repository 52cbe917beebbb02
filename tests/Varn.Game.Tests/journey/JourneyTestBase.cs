using System.Globalization;
using Varn.Engine.Storage;
using Varn.Engine.UI;
using Varn.Game.Tests.Menus;

namespace Varn.Game.Tests.Journey;

/// <summary>
/// The game as the program starts it, on the empty data folder of the test and the fake clock, played with
/// scripted pointer input; the profile as the data folder holds it; quitting and starting again on the same
/// folder.
/// </summary>
public abstract class JourneyTestBase : MenuTestBase
{
    private readonly List<string> _steps = new();

    protected JourneyTestBase()
        : base(startProfile: false)
    {
        StartGame();
    }

    /// <summary>The splash until the menu is up.</summary>
    protected MenuScene ToMenu()
    {
        SceneManager.LoadSceneNow(SplashScene.SceneId);
        Assert.True(Host.RunUntil(InMenu, 600), "the splash never handed over to the menu");
        Popups();
        return MenuScene.Instance!;
    }

    /// <summary>The screens and the files agree: the menu's coins and gems, and everything else read back whole.</summary>
    protected Saved Check(MenuScene menu)
    {
        Host.Step();
        var saved = Saved.Read();
        string step = _steps[^1];
        Assert.True(Formula.ShortNumber(saved.Coins) == menu.txtCoin!.Text, step + ": the menu shows " + menu.txtCoin.Text + " coins, the file holds " + saved.Coins);
        Assert.True(Formula.ShortNumber(saved.Gems) == menu.txtGem!.Text, step + ": the menu shows " + menu.txtGem.Text + " gems, the file holds " + saved.Gems);

        // what the game holds in memory is what a restart would read
        var profile = UserData.Instance;
        foreach (var id in Enum.GetValues<ItemID>().Where(id => id != ItemID.None).Distinct())
        {
            Assert.True(profile.itemManager[id] == saved.Items.GetValueOrDefault(id), step + ": " + id + " is " + profile.itemManager[id] + " in the game, " + saved.Items.GetValueOrDefault(id) + " on disk");
        }

        Assert.Equal(profile.levelDataManager.highestLevel, saved.Levels.highestLevel);
        foreach (var group in profile.towerDataManager.towerGroups!)
        {
            foreach (var tower in group.towers)
            {
                Assert.Equal(tower.unlocked ? tower.level : (int?)null, saved.UnlockedTowers.TryGetValue(tower.id, out int l) ? l : null);
            }
        }

        foreach (var record in profile.levelDataManager.levelDatas.levelDatas)
        {
            var onDisk = saved.LevelRecord(record.level);
            Assert.True((record.star, record.winCount, record.failedCount) == (onDisk.star, onDisk.winCount, onDisk.failedCount), step + ": level " + record.level + " differs from its saved record");
        }

        var missions = DailyMissionManager.Instance!.missionDataManager!.activeMissionDatas!;
        Assert.Equal(missions.Select(m => (m.iD, m.achievedCount, m.state)), saved.DailyMissions.activeMissionDatas!.Select(m => (m.iD, m.achievedCount, m.state)));
        Assert.Equal(DailyRewardManager.Instance.Day, saved.Daily.Day);
        Assert.Empty(SaveFileCheck.Problems(DataDir));
        Assert.True(!LogLines.Errors.Any(), step + ": " + string.Join("; ", LogLines.Errors.Select(e => e.Message)));
        return saved;
    }

    /// <summary>Moves the mouse to the point, presses and lets go there, as a player taps.</summary>
    protected void Tap(Vector2 position)
    {
        Mouse(position, false);
        Mouse(position, true);
        Mouse(position, false);
    }

    protected void ClickObject(UIObject element) => Tap(CentreOf(element.rectT!));

    /// <summary>Where a point of the battlefield shows in the window.</summary>
    protected static Vector2 ScreenOf(Vector3 world)
    {
        var s = CameraControl.GetMainCam()!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    protected void Step(string name) => _steps.Add(name);

    /// <summary>
    /// One move in whatever tutorial shows, as a player makes it: the next line of its dialogue, else a click on
    /// the element its focus frames. Answers whether there was one to make.
    /// </summary>
    protected bool TutorialTurn()
    {
        if (TutorialManager.GetInstance() is not { } m)
        {
            return false;
        }

        if (m.UIDialogue is { IsShowing: true, btn_nextDialogue: { } next } && next.GameObject.ActiveInHierarchy && next.IsInteractable())
        {
            RunReal(0.5f);
            Click(next);
            return true;
        }

        if (m.UIFocus is { IsShowing: true, IsFocusEnd: true } focus && focus.Markers.Count > 0)
        {
            RunReal(0.2f);
            Click(focus.Markers[0]);
            return true;
        }

        return false;
    }

    /// <summary>Plays the tutorials that show, move by move, until <paramref name="done"/> holds.</summary>
    protected void PlayTutorial(Func<bool> done, int frames, string what)
    {
        for (int i = 0; i < frames && !done(); i++)
        {
            if (!TutorialTurn())
            {
                Host.Step();
            }
        }

        Assert.True(done(), what);
    }

    protected static TutorialData TutorialProgress() =>
        DataPersistent.ReadDataExist<TutorialData>(TutorialManager.tutorialSaveFile, true) ?? new TutorialData();

    protected static bool InMenu() => MenuScene.Instance is { } m && m && BaseScene.currentSceneName == SceneName.MenuScene && Loader.instance is not { IsLoading: true };

    /// <summary>The game as the program starts it, on the data folder of the test.</summary>
    protected void StartGame()
    {
        GameStartup.Register();
        EventSystem.WorldRaycaster = GameStartup.WorldObjectAt;
        StandInAds.Duration = 0.2f;
        StandInAds.AutoClose = true;
    }

    protected static LocalAds StandInAds => (LocalAds)Varn.Services.Ads;

    /// <summary>Closing the window: the run ends, and the next start has only the data folder.</summary>
    protected void Quit()
    {
        EngineLoop.Shutdown();
        EngineLoop.Initialize(clearRegistrations: true);
        BattleStatics.ResetRun();
        BattleStatics.ResetPlayer();
        Varn.Services.Reset();
        Tables.ResetInstance();
        PopupTemplates.Register();
        Input.Scripted.Clear();
        Input.Scripted.MousePresent = true;
        Input.Scripted.MousePosition = new Vector2(-50f, -50f);
    }

    /// <summary>Popups the menu opens by itself (a notice, a message) are closed with their own close buttons.</summary>
    protected void CloseAutomaticPopups()
    {
        Settle();
        for (int i = 0; i < 5 && PopupManager.Instance.hasPopup; i++)
        {
            Back();
            Settle();
        }

        Assert.False(PopupManager.Instance.hasPopup);
    }

    /// <summary>A popup that opened over <paramref name="id"/> (a reward list, a message) goes back with Escape.</summary>
    protected void CloseOpenPopupsAbove(PopupID id)
    {
        CloseRewardPresentation();
        for (int i = 0; i < 5; i++)
        {
            var top = PopupManager.Instance.popups.Where(p => p && p.GameObject.ActiveInHierarchy && !p.isClosing).Select(p => p.popupID).ToList();
            if (top.Count == 0 || (top.Count == 1 && top[0] == id))
            {
                return;
            }

            Back();
            Settle();
        }
    }

    protected void Wheel(Vector2 at, float delta)
    {
        Input.Scripted.MousePosition = at;
        Input.Scripted.ScrollDelta = delta;
        Host.Step();
        Input.Scripted.ScrollDelta = 0f;
        RunReal(0.3f);
    }

    protected void Settle() => RunReal(0.8f);

    protected static LevelNode Node(int level)
    {
        int map = Tables.Instance.Map!.GetLevel(level)!.MapId;
        var view = MapCreator.Instance.ViewOf(map);
        Assert.True(view is not null, "map " + map + " is not in view");
        return view!.map!.NodeOf(level)!;
    }

    protected static T Open<T>(PopupID id)
        where T : Popup
    {
        var popup = PopupManager.Instance.GetPopup(id);
        Assert.True(popup is T && popup.GameObject.ActiveSelf, id + " is not open");
        return (T)popup!;
    }

    /// <summary>Turns the wheel over a list until the element shows under the pointer, then clicks it.</summary>
    protected void ScrollAndClick(Component element, Vector2 over)
    {
        float direction = -1f;
        float? distance = null;
        for (int turn = 0; turn < 120; turn++)
        {
            var at = CentreOf(RectTransform.Of(element.GameObject));
            if (UiSystem.Raycast(at) is { } hit && hit.Transform.IsChildOf(element.Transform))
            {
                Click(element);
                return;
            }

            // the wheel turns the way that brings the element nearer the pointer
            float now = MathF.Abs(at.Y - over.Y);
            if (distance is { } last && now > last)
            {
                direction = -direction;
            }

            distance = now;
            Wheel(over, direction);
        }

        var end = CentreOf(RectTransform.Of(element.GameObject));
        Assert.Fail(element.GameObject.Name + " never came into view: it is " + (element.GameObject.ActiveInHierarchy ? "active" : "inactive") + " at " + end + ", where the pointer reaches " + UiSystem.Raycast(end)?.GameObject.Name);
    }

    /// <summary>The reward presentation over the screen, when one shows, waited out and closed with its button.</summary>
    protected void CloseRewardPresentation()
    {
        if (!FxClaimItemManager.HasInstance || !FxClaimItemManager.Instance.IsPresenting)
        {
            return;
        }

        var fx = FxClaimItemManager.Instance;
        Assert.True(Host.RunUntil(() => fx.btnClose!.GameObject.ActiveInHierarchy || !fx.IsPresenting, 60 * 30), "the reward presentation never offered its close button");
        if (fx.IsPresenting)
        {
            RunReal(0.3f);
            Click(fx.btnClose!);
            RunReal(1f);
        }

        Assert.False(fx.IsPresenting, "the reward presentation stayed after its close button");
    }

    /// <summary>What a click on the element would reach, and the popups open, for a failure's message.</summary>
    protected static string Where(Component element)
    {
        var at = CentreOf(RectTransform.Of(element.GameObject));
        var open = PopupManager.HasInstance ? PopupManager.Instance.popups.Where(p => p && p.GameObject.ActiveInHierarchy).Select(p => p.popupID + (p.isClosing ? " (closing)" : string.Empty)) : Enumerable.Empty<string>();
        return element.GameObject.Name + " at " + at + " reaches " + (UiSystem.Raycast(at)?.GameObject.Name ?? "nothing") + "; open: " + string.Join(", ", open);
    }

    /// <summary>Waits for the popup to come up, as a player waits for it.</summary>
    protected T Showing<T>(PopupID id, float seconds)
        where T : Popup
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameDelta);
        Assert.True(Host.RunUntil(() => IsOpen(id), frames), id + " never showed");
        return Open<T>(id);
    }

    protected static bool IsOpen(PopupID id) => PopupManager.HasInstance && PopupManager.Instance.GetPopup(id) is { } p && p.GameObject.ActiveSelf && !p.isClosing;

    /// <summary>The profile as the files of the data folder hold it.</summary>
    protected sealed record Saved(Dictionary<ItemID, int> Items, Dictionary<ItemID, int> UnlockedTowers, LevelDatas Levels, DailyRewardPersistentData Daily, MissionDataManager DailyMissions)
    {
        public int Coins => Items.GetValueOrDefault(ItemID.Coin);

        public int Gems => Items.GetValueOrDefault(ItemID.Gem);

        public int Boosters => Items.Where(p => p.Key.ToString().StartsWith("Booster_", StringComparison.Ordinal)).Sum(p => p.Value);

        public LevelData LevelRecord(int level) => Levels.levelDatas.FirstOrDefault(l => l.level == level) ?? new LevelData(level);

        public MissionState? DailyMissionState(MissionID id) => DailyMissions.activeMissionDatas?.FirstOrDefault(m => m.iD == id)?.state;

        public static Saved Read()
        {
            var items = Load<ItemData>(ItemManager.ItemDataPath).datas;
            var towers = Load<List<TowerGroupData>>(TowerDataManager.TowerDataPath)
                .SelectMany(g => g.towers)
                .Where(t => t.unlocked)
                .ToDictionary(t => t.id, t => t.level);
            return new Saved(
                new Dictionary<ItemID, int>(items),
                towers,
                Load<LevelDatas>(LevelDataManager.LevelDataPath),
                Load<DailyRewardPersistentData>(DailyRewardManager.DailyRewardPersistentDataPath),
                Load<MissionDataManager>("DailyMissionDataManagerPath"));
        }

        private static T Load<T>(string file)
            where T : class
        {
            var bytes = File.ReadAllBytes(PersistentData.PathOf(file));
            var read = SaveFileCheck.ProfileFiles.Single(f => f.File == file).Read(bytes);
            return Assert.IsAssignableFrom<T>(read);
        }
    }
}
