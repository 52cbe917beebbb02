/*
 * Runs the level controller inside the real battle scene and checks loading, failed loads,
 * warm-up, starting and passive coins, platform offers, last-wave notices, double damage and taps.
 * The base class copies the built content to a temporary folder and points the resource loader
 * there, so tests can edit tables, waves and maps. A test makes those edits first, then builds the
 * battle, which loads the scene without running a frame, or starts it, which also steps until the
 * set-up has run. Tables, resources and input are static, so they are restored on disposal.
 */
using System.Globalization;
using Varn.Engine.Physics;
using Varn.Game.Tests.Battle;
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Level;

/// <summary>The level controller inside the battle scene: loading a level, its platforms, income and boosts.</summary>
public sealed class LevelControlTests : LevelControlTest
{
    [Fact]
    public void ALevelLoadsItsRecordMapWavesLifeAndStartingCoinsBeforeTheBattleCoreWakes()
    {
        // Set before the battle starts, because the life is read while the level loads.
        SetConfig(GameConfigEnum.PlayerLife, "17");
        StartBattle(0);

        var record = Record(0);
        Assert.Same(record, Control.levelConfig);
        Assert.StartsWith("Meadow_A", Control.levelComponent!.GameObject.Name, StringComparison.Ordinal);
        Assert.NotNull(Control.MainBase);
        Assert.Same(Control.levelComponent.GameBase, Control.MainBase);
        Assert.True(Control.TarnakGroup!.ActiveSelf);
        Assert.NotNull(Control.mainCam);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal("battle_meadow", AudioManager.Instance.currentMusic);

        // The game state numbers the waves when the group wakes: they were in place before that.
        Assert.Equal(Enumerable.Range(0, record.GetTotalWave()), Control.Spawner!.waveList.Select(w => w.waveIdx));
        // The wave row holds only a path index of the map; loading has to resolve it to the map's
        // own path object.
        Assert.Same(Control.levelComponent.Paths[0], Control.Spawner.waveList[0].subWaveList[0].path);
        Assert.Equal((17, 17, false), (Game.life, Game.lifeCap, Game.capLife));
        Assert.Equal(250, Coins);
        Assert.Equal(GameConfigTable.IngameGoldInterval, Control.rscInterval);
        Assert.Equal(new[] { (float)GameConfigTable.IngameGoldPerInstance }, Control.rscGainList);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each row names the part that is broken and the one error expected. A life of 0 counts as a
    /// failed load, although both record and map exist.
    /// </summary>
    public static TheoryData<string, string> FailedLoads => new()
    {
        { "record", "không tìm thấy level config <color=red><b>0</b></color> trong bảng map config" },
        { "map", "không tìm thấy file prefab <color=red><b>Nowhere</b></color> trong folder resources" },
        { "life", "Level 0 cannot start: Tables/GameConfig PlayerLife gives a life of 0; expected at least 1" },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void ALevelWithoutRecordOrMapSaysWhyAndLeavesTheBattleAsleep(string missing, string error)
    {
        if (missing == "record")
        {
            Tables.Instance.Map!.RemoveAll(r => r.Id == 0);
        }
        else if (missing == "life")
        {
            SetConfig(GameConfigEnum.PlayerLife, "0");
        }
        else
        {
            Record(0).PrefabMap = "Nowhere";
        }

        // Only builds the scene: waiting for the set-up, as StartBattle does, would fail because
        // it never runs here.
        BuildBattle(0);
        // Thirty frames leave time for a late start, so the battle group being asleep afterwards
        // is not just a matter of timing.
        Host.RunFrames(30);

        Assert.Equal(new[] { error }, Errors);
        // The record is found before the life and the map are checked, so it is missing in the
        // first case only.
        Assert.Equal(missing != "record", Control.levelConfig is not null);
        Assert.False(Control.IsLoaded);
        Assert.False(Control.IsSetUp);
        Assert.False(Control.TarnakGroup!.ActiveSelf);
        Assert.Null(EngineObject.FindObjectOfType<LevelPrefab>());
        Assert.Equal("Battle: level 0 did not load", GameScene.Outcome());
    }

    [Fact]
    public void AStartingCoinsCellThatDoesNotParseNamesTableRowAndFieldAndTheLevelStillLoads()
    {
        Record(0).ResourceStart = "250;x";
        // The message names the record's position in the table, which need not equal its level id.
        int row = Tables.Instance.Map!.IndexOf(Record(0));

        StartBattle(0);

        Assert.True(Control.IsLoaded);
        Assert.Equal(new[] { "Tables/Map row " + row.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", ResourceStart: expected a ';' list of whole numbers, got \"250;x\"; it reads as empty" }, Errors);
    }

    [Fact]
    public void TheSetUpAnnouncesAWarmUpOfThreeOneFrameAfterTheLoad()
    {
        BuildBattle(0);
        var warmups = new List<int>();
        int ended = 0;
        // The handlers can be attached here because building the battle runs no frame, so nothing
        // has been announced yet.
        Control.WarmupAction += warmups.Add;
        Control.WarmupEndAction += () => ended++;
        Assert.False(Control.IsSetUp);

        Host.Step();
        // The first frame does the loading; the warm-up must not be announced in it.
        Assert.Empty(warmups);
        Assert.True(Host.RunUntil(() => Control.IsSetUp, 5));
        QelGameControl.WarmupEnd();

        // Exactly one announcement, with the value 3, and no countdown of 3, 2, 1.
        Assert.Equal(new[] { 3 }, warmups);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void WithoutAPoolManagerThePoolsAreSkippedAndThePrebuiltTowersStillStand()
    {
        // The base puts on its skin from the pool in the same frame; without a skin it leaves the pools alone.
        SetConfig(GameConfigEnum.GlobalMainBaseSkinId, "");
        BuildBattle(0);
        // Removed after the scene is built and before its first frame, so that the set-up is the
        // first to find it gone.
        EngineObject.DestroyImmediate(ObjectPoolManager.Instance.GameObject);
        Assert.True(Host.RunUntil(() => Control.IsSetUp, 10));

        Assert.Equal(new[] { "Cannot setup pool, ObjectPoolManager is null" }, Errors);
        Assert.NotNull(QelGameControl.platforms![0].GetNode(0).occupiedTower);
    }

    [Theory]
    [InlineData("250", -1, 250)]
    [InlineData("-1;250", -1, 250)]
    [InlineData("250", 0, 270)]
    [InlineData("250", 1, 295)]
    public void StartingCoinsAddTheRewardsOfTheWavesAlreadyPlayed(string start, int playedUpTo, int coins)
    {
        // Starts the battle normally, then changes the record, coins and wave index and loads the
        // map again, which is how a run with waves already played is imitated.
        StartBattle(0);
        Record(0).ResourceStart = new QelValue(start);
        // Clears what the first load gave, so the amount checked comes from the second load alone.
        RscManager.instance!.rscList[0] = 0;
        Control.Spawner!.currentWaveIdx = playedUpTo;

        QelGameControl.LoadMapPrefab(Control);

        // Level 0 pays 5 coins a creep: 4 creeps in wave 0, 5 in wave 1.
        Assert.Equal(coins, Coins);
    }

    [Fact]
    public void ALevelOfOneWaveHasNoReserve()
    {
        WriteWaves(0, (0, "Grunt", 4));
        StartBattle(0);
        // In a level of several waves this index would add the reward of wave 0; with one wave
        // nothing is added.
        Control.Spawner!.currentWaveIdx = 0;

        QelGameControl.LoadMapPrefab(Control);

        Assert.Single(Control.Spawner.waveList);
        // The coins are not cleared before the second load, so 250 also shows that the starting
        // amount does not pile up.
        Assert.Equal(250, Coins);
        // The wave itself is still worth 4 creeps x 5 coins; it is the loading that leaves this
        // out.
        Assert.Equal(20f, QelGameControl.GetReserve(Control.Spawner.waveList[0]));
    }

    /// <summary>
    /// Prepares a map with three platforms, so one entry of each list belongs to one platform. The
    /// map file is written and the record changed before the battle starts, and the player's towers
    /// are chosen in the profile callback, which runs before the scene loads.
    /// </summary>
    private void PlayOnThreePlatforms(string towersSet, string prebuilt)
    {
        WriteSmallerMap("Meadow_Three", "Meadow_A", 3);
        var record = Record(0);
        record.PrefabMap = "Meadow_Three";
        record.TowersSet = new QelValue(towersSet);
        record.TowersPrebuilt = new QelValue(prebuilt);
        StartBattle(0, user =>
        {
            var towers = user.towerDataManager;
            towers.UnlockTower(ItemID.Mg_2);
            towers.UnlockTower(ItemID.Ice_2);
            // Picks the second tower of the group, so an offer that ignored the player's choice
            // would show the wrong prefab.
            towers.GetTowerGroupDataById(TowerGroupId.Mg)!.usingTowerId = ItemID.Mg_2;
            towers.GetTowerGroupDataById(TowerGroupId.Ice)!.usingTowerId = ItemID.Ice_2;
        });
    }

    /// <summary>The towers in play, the main base left out.</summary>
    private static List<UnitTower> Towers() => TowerManager.GetActiveTowerList().Where(t => t is not UnitMainBase).ToList();

    private static int PrefabOf(ItemID item) => Tables.Instance.Tower!.GetPrefabIdOfItem(item);

    [Fact]
    public void EachOpenPlatformOffersOnlyThePlayersChosenTowerOfItsGroup()
    {
        PlayOnThreePlatforms("Mg;none;ICE", "None;None;None");

        var platforms = QelGameControl.platforms!;
        Assert.Equal(3, platforms.Length);
        // The entries "none" and "ICE" are read without regard to case: the first closes its
        // platform and the second opens one.
        Assert.Equal(new[] { true, false, true }, platforms.Select(p => p.GameObject.ActiveSelf));
        var all = Tables.Instance.Tower!.GetTowerPrefabIDs();
        // The list holds what may not be built: the whole table, in table order, minus the one
        // chosen tower.
        Assert.Equal(all.Where(id => id != PrefabOf(ItemID.Mg_2)), platforms[0].unavailablePrefabIDList);
        Assert.Equal(all.Where(id => id != PrefabOf(ItemID.Ice_2)), platforms[2].unavailablePrefabIDList);
        Assert.Equal(PrefabOf(ItemID.Mg_2), QelExtensions.GetBuildableId(platforms[0]));
        Assert.Equal(PrefabOf(ItemID.Ice_2), QelExtensions.GetBuildableId(platforms[2]));
        Assert.Empty(Towers());
        Assert.Empty(Errors);
    }

    [Fact]
    public void PrebuiltTowersStandOnlyOnOpenPlatformsAndCostNothing()
    {
        // The middle platform is closed but has a prebuilt tower in its list; it must stay empty,
        // leaving two towers.
        PlayOnThreePlatforms("Mg;None;Ice", "Mg;Mg;Ice");
        Host.RunFrames(2);

        var platforms = QelGameControl.platforms!;
        Assert.Equal(
            new int?[] { PrefabOf(ItemID.Mg_2), null, PrefabOf(ItemID.Ice_2) },
            platforms.Select(p => p.GetNode(0).occupiedTower?.prefabID));
        Assert.Equal(2, Towers().Count);
        Assert.Equal(250, Coins);
        Assert.Empty(Errors);
    }

    [Fact]
    public void PassiveCoinsComeAtTheFirstStepOfPlayThenEveryIntervalAndNeverWhilePaused()
    {
        // Interval and amount are set before the start, since the controller takes them over while
        // loading.
        SetConfig(GameConfigEnum.IngameGoldInterval, "5");
        SetConfig(GameConfigEnum.IngameGoldPerInstance, "10");
        Record(0).TowersPrebuilt = new QelValue("None;None;None;None;None;None");
        StartBattle(0);
        Host.RunSeconds(3);
        // Three seconds pass before the game is started, and they must pay nothing.
        Assert.Equal(250, Coins);

        GameControl.StartGame();
        var paid = new List<double>();
        int last = Coins;
        // Runs on each coin change and checks that it adds exactly 10, so a double or missed
        // payment fails at once; the times are kept for the interval checks.
        Tarnak.onRscChangedE += list =>
        {
            Assert.Equal(last + 10, list[0]);
            last = list[0];
            paid.Add(Time.FixedTime);
        };
        double start = Time.FixedTime;
        StepFixed(1);
        // The first payment falls on the first fixed step of play and does not wait for an
        // interval.
        Assert.Equal(260, Coins);

        while (Time.FixedTime < start + 12)
        {
            Host.Step();
        }

        // Twelve seconds hold payments at about 0, 5 and 10 seconds. Payments land on fixed steps,
        // which is why the gaps are compared with a small tolerance.
        Assert.Equal(3, paid.Count);
        Assert.Equal(5, paid[1] - paid[0], 0.021);
        Assert.Equal(5, paid[2] - paid[1], 0.021);

        GameControl.PauseGame();
        double pausedAt = Time.FixedTime;
        float cooldown = Control.currentCooldownRsc;
        Host.RunSeconds(20);
        // Twenty seconds would be worth four payments; the total stays at 250 + 3 x 10 and the
        // cooldown does not move.
        Assert.Equal(280, Coins);
        Assert.Equal(cooldown, Control.currentCooldownRsc);

        GameControl.UnpauseGame();
        double resumed = Time.FixedTime;
        while (paid.Count < 4)
        {
            Host.Step();
        }

        // The wait continues where it stopped: paused about 2 seconds after the third payment, the
        // fourth comes about 3 seconds after resuming, not 5.
        Assert.Equal(paid[2] + 5 - pausedAt, paid[3] - resumed, 0.021);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Columns are the number of waves, the index of the boss wave (-1 for none) and the waves at
    /// which the notice is expected. With 10 waves the last index is 9; a boss there silences it, a
    /// boss at 4 does not, and a level of one wave has no notice.
    /// </summary>
    public static TheoryData<int, int, int[]> LastWaves => new()
    {
        { 10, -1, new[] { 9 } },
        { 10, 9, Array.Empty<int>() },
        { 10, 4, new[] { 9 } },
        { 1, -1, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(LastWaves))]
    public void TheLastWaveIsAnnouncedWhenItStartsUnlessItIsABossWave(int waves, int bossWave, int[] announcedAt)
    {
        WriteWaves(0, Enumerable.Range(0, waves).Select(w => (w, w == bossWave ? "Boss_Golem" : "Grunt", 2)).ToArray());
        StartBattle(0);
        var countdown = new GameObject("Countdown").AddComponent<UICountdown>();
        var announced = new List<int>();
        int current = -1;
        // The handler captures the variable and not its value, so it records the wave the loop is
        // at when the notice comes. The loop must therefore count with this same variable.
        QelGameControl.OnLastWaveStart = () => announced.Add(current);

        for (current = 0; current < waves; current++)
        {
            // Raises the new-wave event directly, so no creeps need to be fought to reach the last
            // wave.
            Tarnak.OnNewWave(current);
        }

        Assert.Equal(waves, SpawnManager.GetTotalWaveCount());
        Assert.Equal(announcedAt, announced);
        Assert.Equal(announcedAt.Length > 0 ? "Last wave!" : string.Empty, countdown.messEnd);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The effect lasts from 100 to 130 in game time. A tower built at 120 gets the remaining 10
    /// seconds, both lose it together at 130, and one built at 131 gets none.
    /// </summary>
    [Fact]
    public void DoubleDamageReachesTowersThatArriveLaterOnlyForWhatIsLeftOfIt()
    {
        SetConfig(GameConfigEnum.X2DamageDuration, "30");
        // Three open platforms: the first carries the prebuilt tower and the other two are built
        // on during the test.
        Record(0).TowersSet = new QelValue("Mg;Mg;Mg;None;None;None");
        StartBattle(0);
        int x2 = GameConfigTable.x2DamageEffectId;
        var platforms = QelGameControl.platforms!;
        // Finds the effect by its prefab ID and gives null when the tower does not carry it.
        Effect? X2On(UnitTower t) => t.allEffectList.FirstOrDefault(e => e.prefabID == x2);
        UnitTower Build(int i) => TowerManager.BuildTower(QelExtensions.GetTowerPrebuilt(platforms[i])!, platforms[i], 0, false)!;

        RunToGameTime(100);
        var first = Assert.Single(Towers());
        Control.OnClickX2Damage();
        Assert.Equal(30, X2On(first)!.durationRemain, 0.01);

        RunToGameTime(120);
        var second = Build(1);
        Host.RunFrames(3);
        // Takes off the time the three frames used, so the result does not depend on the frame
        // length.
        Assert.Equal(10 - (Time.GameTime - 120), X2On(second)!.durationRemain, 0.05);
        RunToGameTime(129.8f);
        Assert.NotNull(X2On(second));
        RunToGameTime(130.2f);
        Assert.Null(X2On(second));
        Assert.Null(X2On(first));

        RunToGameTime(131);
        var third = Build(2);
        Host.RunFrames(3);
        Assert.Null(X2On(third));
        Assert.Empty(Errors);
    }

    [Fact]
    public void DoubleDamageThatEndedEarlyReachesNoNewTower()
    {
        Record(0).TowersSet = new QelValue("Mg;Mg;None;None;None;None");
        StartBattle(0);
        var platforms = QelGameControl.platforms!;
        Control.OnClickX2Damage();
        // A second click while the effect runs; the single end below must still cancel it
        // completely.
        Control.OnClickX2Damage();
        Control.OnEndX2Damage();

        // No frame runs between the end and this build, so a leftover of the effect would show up
        // on the tower.
        var tower = TowerManager.BuildTower(QelExtensions.GetTowerPrebuilt(platforms[1])!, platforms[1], 0, false)!;
        Host.RunFrames(3);

        Assert.DoesNotContain(tower.allEffectList, e => e.prefabID == GameConfigTable.x2DamageEffectId);
    }

    /// <summary>
    /// Columns are whether the game has started, whether a pet listens and how many hits it should
    /// hear; a hit needs both.
    /// </summary>
    public static TheoryData<bool, bool, int> Taps => new()
    {
        { true, true, 1 },
        { false, true, 0 },
        { true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ATapOnTheBattlefieldReachesOnlyThePetsAndOnlyOnceTheGameRuns(bool started, bool petListens, int heard)
    {
        StartBattle(0);
        var hits = new List<RaycastHit>();
        if (petListens)
        {
            Control.OnTapScreen += hits.Add;
        }

        if (started)
        {
            GameControl.StartGame();
        }

        // The battle interface keeps taps from the battlefield until its build menu has answered one tap with
        // no menu: a tap off every platform does (once the start's guard against a drop has passed).
        Host.RunSeconds(0.2f);
        // A point near the corner of the screen, away from the platforms. Press and release each
        // take a frame, because a tap is complete only on release.
        Input.Scripted.MousePosition = new Vector2(3f, 3f);
        Input.Scripted.MouseButtons[0] = true;
        Host.Step();
        Input.Scripted.MouseButtons[0] = false;
        Host.Step();

        var platform = QelGameControl.platforms![1];
        // Life and base health are noted before the tap, to show that it harms neither.
        int life = Game.life;
        int hp = (int)Control.MainBase!.hp;
        // Projects the platform's centre through the live camera, so the tap hits it whatever view
        // the level uses.
        var screen = CameraControl.GetMainCam()!.WorldToScreenPoint(platform.Transform.Position);
        Input.Scripted.MousePosition = new Vector2(screen.X, screen.Y);
        Input.Scripted.MouseButtons[0] = true;
        Host.Step();
        Input.Scripted.MouseButtons[0] = false;
        Host.Step();

        Assert.Equal(heard, hits.Count);
        Assert.All(hits, h => Assert.Same(platform.GameObject, h.Collider.GameObject));
        Assert.Equal((life, hp), (Game.life, (int)Control.MainBase.hp));
        Assert.Empty(Errors);
    }
}

/// <summary>
/// The battle scene built as the game builds it, headless, over a private copy of the built content (so a
/// test may add maps and wave tables or change table rows) and a fresh profile in the temporary data folder.
/// </summary>
public abstract class LevelControlTest : BattleTest
{
    /// <summary>
    /// The order matters: the content is copied before the loader is pointed at it, and cached
    /// resources and tables are dropped before registration, which could otherwise work with data
    /// from an earlier test.
    /// </summary>
    protected LevelControlTest()
    {
        ContentDir = Directory.CreateTempSubdirectory("varn-level-content-").FullName;
        CopyFolder(TableFixture.BuiltContent, ContentDir);
        Resources.ContentRoot = ContentDir;
        Resources.ClearCache();
        Tables.ResetInstance();
        GameStartup.Register();
    }

    protected string ContentDir { get; }

    protected UserData Profile => UserData.Instance;

    /// <summary>
    /// Looked up again on each use, so it follows the current scene; it is meaningful only after
    /// the battle has been built.
    /// </summary>
    protected QelGameControl Control => QelGameControl.Instance;

    protected static GameControl Game => GameControl.instance!;

    protected static int Coins => RscManager.instance!.rscList[0];

    /// <summary>
    /// The battle is torn down while the private content is still in place. After that the loader
    /// goes back to the built content, and the folder is deleted last.
    /// </summary>
    public override void Dispose()
    {
        Input.Scripted.Clear();
        base.Dispose();
        Resources.ContentRoot = TableFixture.BuiltContent;
        Resources.ClearCache();
        Tables.ResetInstance();
        try
        {
            // A file still in use may prevent the deletion; the folder is then left in the
            // temporary directory and the test does not fail for it.
            Directory.Delete(ContentDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A level record of the loaded table; changes to it hold until the test ends.</summary>
    protected static LevelRecord Record(int id) => Tables.Instance.Map!.GetLevel(id)!;

    /// <summary>Replaces a global configuration value for the rest of the test.</summary>
    protected static void SetConfig(GameConfigEnum key, string value)
    {
        var config = Tables.Instance.Config!;
        // Replaces the first row with this key, or appends one if there is none (index -1). Values
        // read during loading must be set before the battle starts.
        int i = config.FindIndex(r => r.ConfigType == key);
        var row = new GameConfigRecord(key, new QelValue(value), null);
        if (i < 0)
        {
            config.Add(row);
        }
        else
        {
            config[i] = row;
        }
    }

    /// <summary>Writes a level's wave table: one row per (wave, creep, count), each creep paying 5 coins.</summary>
    protected void WriteWaves(int levelId, params (int Wave, string Creep, int Count)[] rows)
    {
        var schema = WaveRecord.Schema;
        var encoded = TableWriter.Encode(schema, rows.Select(r => TableFixture.Row(
            schema,
            ("WaveIdx", r.Wave),
            ("CreepPrefabId", r.Creep),
            ("Count", r.Count),
            ("Spacing", 1f),
            ("PathIdx", 0),
            ("RscGain", "5"),
            ("TimeToNextWave", 10f))));
        var file = System.IO.Path.Combine(ContentDir, "Binary", Tables.GetLevelWaveAddress(levelId) + ".bytes");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, encoded);
    }

    /// <summary>
    /// Adds a map that is an existing one with only its first <paramref name="platforms"/> build platforms,
    /// and registers its level template.
    /// </summary>
    protected void WriteSmallerMap(string name, string from, int platforms)
    {
        var text = File.ReadAllText(System.IO.Path.Combine(ContentDir, BattleMap.FileOf(from)));
        var json = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        json["name"] = name;
        var list = json["platforms"]!.AsArray();
        // Removes from the end, so the remaining platforms keep their indexes; a map with no more
        // than the wanted number stays as it is.
        while (list.Count > platforms)
        {
            list.RemoveAt(list.Count - 1);
        }

        File.WriteAllText(System.IO.Path.Combine(ContentDir, BattleMap.FileOf(name)), json.ToJsonString());
        // Registered after the file is written, so that the new map is there to be found.
        MapBuilder.RegisterTemplates();
    }

    /// <summary>Makes the profile, sets the playing level and builds the battle scene; runs nothing.</summary>
    protected void BuildBattle(int level, Action<UserData>? profile = null)
    {
        var user = UserData.CreateProfileObject();
        user.Init();
        // Runs after the profile is initialised and before the scene loads, so unlocked and chosen
        // towers are in place when the level reads them.
        profile?.Invoke(user);
        // Copies the current settings with only the level changed.
        LaunchSettings.Current = LaunchSettings.Current with { Level = level };
        SceneManager.LoadSceneNow(GameScene.SceneId);
    }

    /// <summary>Builds the battle and runs frames until the level controller's set-up has run.</summary>
    protected void StartBattle(int level, Action<UserData>? profile = null)
    {
        BuildBattle(level, profile);
        // Fails with a clear message when the set-up has not run within the limit, so that tests
        // do not go on with a half-loaded level.
        Assert.True(Host.RunUntil(() => Control.IsSetUp, 10), "the level set-up did not run");
    }

    /// <summary>Steps frames one by one until <paramref name="steps"/> more fixed steps have run.</summary>
    protected void StepFixed(int steps)
    {
        long target = Time.FixedStepCount + steps;
        // Compares the counter and does not count frames, because a frame need not run exactly one
        // fixed step.
        while (Time.FixedStepCount < target)
        {
            Host.Step();
        }
    }

    /// <summary>Steps frames until the game time reaches <paramref name="seconds"/>.</summary>
    protected void RunToGameTime(float seconds)
    {
        // Stops at the first frame at or past the wanted time, so it may overshoot by part of a
        // frame, and returns at once if that time has passed. Game time must be running, or the
        // loop does not end.
        while (Time.GameTime < seconds)
        {
            Host.Step();
        }
    }

    /// <summary>
    /// The query is built anew on each access and yields messages only, so tests compare texts
    /// without regard to other log data.
    /// </summary>
    protected IEnumerable<string> Errors => LogLines.Errors.Select(e => e.Message);

    protected static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void CopyFolder(string from, string to)
    {
        // Creates the folders first, since copying a file into a folder that does not exist
        // throws. Relative paths keep the tree's shape.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Copying throws when the target file exists, so the destination has to be a fresh
            // folder.
            File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, file)));
        }
    }
}
