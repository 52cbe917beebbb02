/*
 * Exercises the balancing agent against small hand-built scenes and checks what it computes,
 * records and writes. The static helpers build creeps, groups and waves. Graph and power tests
 * pass these straight to static methods, while the recording tests either fill an agent's fields
 * by hand or let it prepare a whole level from Field. Time moves only when a test calls Host.Step,
 * and exported files are read back from DataDir. The power weights and the damage callback are
 * static on the agent, so they are shared between tests and have to be set or released around
 * them.
 */
using System.Globalization;
using GameDesign;
using Varn.Engine;
using Varn.Game.Tests.Battle;
using Varn.Game.Tests.Level;

namespace Varn.Game.Tests.Design;

/// <summary>
/// The balancing agent in a bare battle: creep templates of 100 hit points and speed 1, power weights 1 per
/// hit point and 10 per unit of speed (110 per creep).
/// </summary>
public sealed class GdAgentTests : BuildTest
{
    public GdAgentTests()
    {
        // xUnit constructs the class anew for each test, so this also replaces weights left by an
        // earlier test, including the ones loaded by The_shipped_weights_load_once.
        GdAgent._GdPower = new GdPowerVariable { HpMultiplyCreep = 1, SpeedMultiplyCreep = 10 };
    }

    /// <summary>A creep whose full hit points are its stat block's, without the level curve, so weights show plainly.</summary>
    public sealed class FlatCreep : UnitCreep
    {
        public override float GetFullHP() => statsList[0].hp;
    }

    /// <summary>
    /// The stat values are set on the first stat block, which FlatCreep reads back directly. With
    /// the defaults one creep weighs 100 * 1 + 1 * 10 = 110, the figure behind most expected powers
    /// below.
    /// </summary>
    private static UnitCreep Creep(string name = "Grunt", float hp = 100, float speed = 1) =>
        Templates.Create(name, go =>
        {
            var c = go.AddComponent<FlatCreep>();
            c.unitName = name;
            c.statsList[0].hp = hp;
            c.statsList[0].speed = speed;
        }).GetComponent<UnitCreep>()!;

    /// <summary>
    /// HP and speed of the group stay at their defaults, so its weight comes from the creep. A null
    /// prefab makes a group that spawns nothing and must count for nothing.
    /// </summary>
    private static SubWave Group(float delay, int count, float spacing, UnitCreep? prefab) =>
        new() { prefab = prefab, delay = delay, spawnCount = count, spacing = spacing };

    private static Wave NewWave(float timeToNext, params SubWave[] groups) =>
        new() { subWaveList = groups.ToList(), timeToNextWave = timeToNext };

    private static GdAgent Agent() => new GameObject("GdAgent").AddComponent<GdAgent>();

    private string ReadData(string fileName) => File.ReadAllText(System.IO.Path.Combine(DataDir, fileName));

    private string[] DataFiles() => Directory.GetFiles(DataDir, "*.csv").Select(f => System.IO.Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    private static string Keys(List<CSVKeyframe> keys) =>
        string.Join(" ", keys.Select(k => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", k.Time, k.Count)));

    /// <summary>
    /// A key sits at the end of its step, and a release exactly on a boundary belongs to the next
    /// step. In the first case creeps leave at 0, 1, 2, 3 and 4, giving 3 under key 3 and 2 under
    /// key 6. The second case fits releases at 7, 7.5 and 8: two seconds of first wave, the gap of
    /// 4 and the delay of 1. Steps without a release get no key, hence nothing at 4 or 6. In the
    /// third, groups run side by side: 0, 1 and 0, 2, 4.
    /// </summary>
    public static TheoryData<string, float, string> GraphCases => new()
    {
        // waves (delay/count/spacing per group, '|' between waves, wave gap 4), step, keys time:count
        { "0/5/1", 3, "3:3 6:2" },
        { "0/2/1 | 1/3/0.5", 2, "2:2 8:2 10:1" },
        { "0/2/1 0/3/2", 2, "2:3 4:1 6:1" },
        { "0/2/1 0/4/1/none", 3, "3:2" },
    };

    [Theory]
    [MemberData(nameof(GraphCases))]
    public void The_spawn_graph_counts_the_creeps_released_in_each_step(string waves, float step, string expected)
    {
        var grunt = Creep();
        // Numbers are parsed with the invariant culture so that "0.5" reads the same on any
        // machine. Only the presence of a fourth field matters: it turns the prefab into null,
        // whatever its text.
        var list = waves.Split('|').Select(w => NewWave(4, w.Trim().Split(' ').Select(g =>
        {
            var p = g.Split('/');
            return Group(float.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture), p.Length > 3 ? null : grunt);
        }).ToArray())).ToList();

        var keys = GdAgent.SpawnGraph(list, step);

        Assert.Equal(expected, Keys(keys));
        Assert.All(keys, k => Assert.Equal(k.Count * 110, k.Power));
    }

    /// <summary>
    /// Five creeps one second apart in steps of three give counts of 3 and 2, so powers of 330 and
    /// 220 and a total of 550. The step is not set here, so the 3 asserted below is what the agent
    /// uses when left alone.
    /// </summary>
    [Fact]
    public void Checking_a_level_draws_the_curves_and_writes_the_graph_and_its_export()
    {
        var level = new GameObject("Level_3");
        var spawner = new GameObject("Spawner").AddComponent<SpawnManager>();
        // The parent's name ends up in the power file's name: "power_Level_3_3.csv" is the level
        // name followed by the step.
        spawner.Transform.SetParent(level.Transform);
        spawner.waveList = new List<Wave> { NewWave(5, Group(0, 5, 1, Creep())) };
        var agent = Agent();

        agent.StartCheckLevel();
        agent.ExportCsv();

        // Nobody assigned the spawner; StartCheckLevel found it in the scene and kept it in
        // levelCheck.
        Assert.Same(spawner, agent.levelCheck);
        Assert.Equal(3f, agent.spawnGraphStep);
        Assert.Equal(550f, agent.powerResult);
        Assert.Equal(new[] { 3f, 2f }, agent.SpawnCurve!.Keys.Select(k => k.Value));
        Assert.Equal(new[] { 330f, 220f }, agent.PowerCurve!.Keys.Select(k => k.Value));
        const string Csv = "Time,Count,Power\n3,3,330\n6,2,220\n";
        Assert.Equal(Csv, ReadData("enemy_count_per_3_seconds.csv"));
        Assert.Equal(Csv, ReadData("power_Level_3_3.csv"));
    }

    /// <summary>
    /// The rejected step must be quoted in a warning and replaced in the field itself, so the file
    /// names show 3 and not -2. The slash in the level name becomes an underscore while the space
    /// stays, which keeps the file directly in the data folder.
    /// </summary>
    [Fact]
    public void A_step_below_zero_falls_back_to_three_seconds_and_a_name_cannot_lead_out_of_the_data_folder()
    {
        var level = new GameObject("Maps/Level 7");
        var spawner = new GameObject("Spawner").AddComponent<SpawnManager>();
        spawner.Transform.SetParent(level.Transform);
        spawner.waveList = new List<Wave> { NewWave(5, Group(0, 1, 1, Creep())) };
        var agent = Agent();
        agent.spawnGraphStep = -2;

        agent.StartCheckLevel();
        agent.ExportCsv();

        Assert.Equal(3f, agent.spawnGraphStep);
        Assert.Contains(LogLines.Warnings, w => w.Message.Contains("-2", StringComparison.Ordinal));
        Assert.Equal(new[] { "enemy_count_per_3_seconds.csv", "power_Maps_Level 7_3.csv" }, DataFiles());
    }

    /// <summary>
    /// One group has a delay that is not a number, the other an infinite spacing. The second is
    /// dropped whole: even its first creep, due at 0, leaves no key. Each group brings its own
    /// warning, hence two.
    /// </summary>
    [Fact]
    public void A_group_that_would_never_finish_is_left_out_of_the_graph()
    {
        var grunt = Creep();
        var waves = new List<Wave> { NewWave(4, Group(float.NaN, 3, 1, grunt), Group(0, 2, float.PositiveInfinity, grunt)) };

        var keys = GdAgent.SpawnGraph(waves, 3);

        Assert.Empty(keys);
        Assert.Equal(2, LogLines.Warnings.Count());
    }

    /// <summary>
    /// ExportCsv is called although the check produced no keys, so it has to accept a null csvKeys
    /// and write no file.
    /// </summary>
    [Fact]
    public void Without_a_spawner_checking_a_level_does_nothing()
    {
        var agent = Agent();
        agent.StartCheckLevel();
        agent.ExportCsv();
        Assert.Null(agent.csvKeys);
        Assert.Empty(DataFiles());
    }

    /// <summary>
    /// A group value of zero or below means "use the creep's own": 2 * (100 + 10) = 220. Positive
    /// values replace it: 3 * (50 * 1 + 2 * 10) = 210.
    /// </summary>
    public static TheoryData<float, float, int, float> GroupPowerCases => new()
    {
        // group hit points, group speed, count, power
        { -1, -1, 2, 220 },
        { 0, 0, 2, 220 },
        { 50, 2, 3, 210 },
    };

    [Theory]
    [MemberData(nameof(GroupPowerCases))]
    public void A_group_weighs_its_own_hit_points_and_speed_else_the_creeps(float hp, float speed, int count, float expected)
    {
        var sub = Group(0, count, 1, Creep());
        sub.HP = hp;
        sub.speed = speed;
        Assert.Equal(expected, GdAgent.GetPower(sub));
    }

    /// <summary>
    /// Three creeps of 110 make 330, and the group without a prefab adds nothing although its count
    /// is 2. The first wave alone is therefore 110.
    /// </summary>
    [Fact]
    public void Power_adds_up_over_groups_and_waves_and_nothing_weighs_nothing()
    {
        var grunt = Creep();
        var spawner = new GameObject("Spawner").AddComponent<SpawnManager>();
        spawner.waveList = new List<Wave> { NewWave(5, Group(0, 1, 1, grunt), Group(0, 2, 1, null)), NewWave(5, Group(0, 2, 1, grunt)) };

        Assert.Equal(330f, GdAgent.GetPower(spawner));
        Assert.Equal(110f, GdAgent.GetPower(spawner.waveList[0]));
        // The casts choose the overload, since a bare null would fit more than one GetPower.
        Assert.Equal(0f, GdAgent.GetPower((SpawnManager?)null));
        Assert.Equal(0f, GdAgent.GetPower((Wave?)null));
        Assert.Equal(0f, GdAgent.GetPower(new Wave { subWaveList = new List<SubWave>() }));
    }

    [Fact]
    public void The_shipped_weights_load_once()
    {
        // Clearing the static field forces the next read of GdPower to load the weights; the
        // second read must return that same object and not load again.
        GdAgent._GdPower = null;
        var first = GdAgent.GdPower;
        Assert.True(first.HpMultiplyCreep > 0 && first.SpeedMultiplyCreep > 0);
        Assert.Same(first, GdAgent.GdPower);
    }

    /// <summary>
    /// Sets up a recording by hand, without BeginSpawnnerCheck, so no road or wave is needed. The
    /// record carries the instance ID of the tower's GameObject, and minimum and maximum damage are
    /// equal so that a hit is worth exactly 10.
    /// </summary>
    private (GdAgent Agent, PlainTower Tower, TowerDamageRecord Record) Recording()
    {
        var agent = Agent();
        var tower = NewUnit<PlainTower>("Tower_A");
        tower.statsList[0].damageMin = 10;
        tower.statsList[0].damageMax = 10;
        var record = new TowerDamageRecord("Platform_A", "Tower_A", 0, 0, tower.GameObject.GetInstanceID());
        agent.damageCollection = new List<TowerDamageRecord> { record };
        agent.isRecording = true;
        return (agent, tower, record);
    }

    /// <summary>
    /// The first hit leaves 5 of 15 hit points and no kill. The second kills, and its full 10 is
    /// counted although only 5 were left, so the total is 20 and not 15. Each hit also adds a
    /// traversal step with the creep's speed of 2.
    /// </summary>
    [Fact]
    public void A_recorded_towers_hits_and_kill_are_counted_as_the_target_takes_them()
    {
        var (agent, tower, record) = Recording();
        var creep = NewUnit<FlatCreep>("Creep", hp: 15);
        creep.statsList[0].speed = 2;

        creep.ApplyAttack(new AttackInfo(tower, creep, false));
        Assert.Equal((10f, 0), (record.totalDamage, record.killCount));
        creep.ApplyAttack(new AttackInfo(tower, creep, false));

        Assert.Equal((20f, 1), (record.totalDamage, record.killCount));
        Assert.Equal(new[] { (2f, 10f), (2f, 10f) }, agent.traversalStep.Select(s => (s.speed, s.totalDamage)));
    }

    /// <summary>
    /// Each source deals 20 to a creep of 15 hit points, so a wrongly counted attack would show up
    /// both as damage and as a kill. The recorded tower normally deals 10, which is why its attack
    /// has the damage overwritten.
    /// </summary>
    [Theory]
    [InlineData("main base")]
    [InlineData("ability")]
    [InlineData("recorded tower, not recording")]
    public void Damage_from_anything_but_a_recorded_tower_while_recording_is_ignored_completely(string source)
    {
        var (agent, tower, record) = Recording();
        var creep = NewUnit<FlatCreep>("Creep", hp: 15);
        var mainBase = NewUnit<PlainTower>("MainBase");
        mainBase.statsList[0].damageMin = 20;
        mainBase.statsList[0].damageMax = 20;
        var attack = source switch
        {
            "main base" => new AttackInfo(mainBase, creep, false),
            "ability" => new AttackInfo(20),
            _ => new AttackInfo(tower, creep, false) { damage = 20 },
        };
        // Recording stays on for the first two sources, so they are ignored for what they are; the
        // third is ignored only because recording is off.
        agent.isRecording = source != "recorded tower, not recording";

        creep.ApplyAttack(attack);

        // Proves that the attack landed. Without this, an attack that never hit would also leave
        // the record empty and the test would pass for nothing.
        Assert.True(creep.hp <= 0);
        Assert.Equal((0f, 0), (record.totalDamage, record.killCount));
        Assert.Empty(agent.traversalStep);
    }

    /// <summary>
    /// No creep is ever hit, yet a row is due about once a second. Zip pairs each row's time with
    /// the next one's, and the range leaves room for a period that closes a little late.
    /// </summary>
    [Fact]
    public void Periods_without_damage_still_add_one_row_each()
    {
        var agent = Agent();
        agent.BeginSpawnnerCheck();
        for (int i = 0; i < 210; i++)
        {
            Host.Step();
        }

        Assert.Equal(3, agent.traversalCollection.Count);
        Assert.All(agent.traversalCollection, p => Assert.Equal(0f, p.totalDamage));
        var times = agent.traversalCollection.Select(p => p.time).ToList();
        Assert.All(times.Zip(times.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0.99f, 1.05f));
    }

    /// <summary>
    /// Ends a recording whose periods are given by the caller. The creep's 120 hit points go into
    /// the run-through file's name, while the speed there comes from the periods and not from the
    /// creep's own speed of 1. The path length of 20 sets the time to finish the road.
    /// </summary>
    private GdAgent EndedRecording(params (float Speed, float Time, float Damage)[] periods)
    {
        var spawner = new GameObject("Spawner").AddComponent<SpawnManager>();
        spawner.waveList = new List<Wave> { NewWave(5, Group(0, 1, 1, Creep(hp: 120))) };
        var (agent, _, record) = Recording();
        record.totalDamage = 15;
        record.killCount = 2;
        agent.levelCheck = spawner;
        agent.pathDistance = 20;
        agent.timeStartRecordTraversal = 0;
        agent.traversalCollection = periods.Select(p => new TraversalRecord { speed = p.Speed, time = p.Time, totalDamage = p.Damage }).ToList();
        // The game clock must be past the last given period, because the game over closes the
        // period still running and appends it as one more row.
        while (Time.GameTime < 4)
        {
            Host.Step();
        }

        Tarnak.OnGameOver(false);
        return agent;
    }

    /// <summary>
    /// At speed 2 a road of 20 takes 10 seconds, so times 1, 2 and 3 are 10, 20 and 30 percent.
    /// Damage of 10, 0 and 5 is written as running totals 10, 10 and 15.
    /// </summary>
    [Fact]
    public void The_end_of_a_recording_writes_running_totals_and_the_road_share_of_each_period()
    {
        var agent = EndedRecording((2, 1, 10), (2, 2, 0), (2, 3, 5));

        Assert.False(agent.isRecording);
        Assert.Equal(10f, agent.timeToFinishRoad);
        Assert.Empty(agent.traversalCollection);
        Assert.Equal(new[] { "dmg_each_tower_2.00.csv", "dmg_run_through_2.00_120.csv" }, DataFiles());
        var rows = ReadData("dmg_run_through_2.00_120.csv").TrimEnd('\n').Split('\n');
        Assert.Equal("speed,time,percent,totalDamage", rows[0]);
        Assert.Equal(new[] { "2,1,10,10", "2,2,20,10", "2,3,30,15" }, rows[1..4]);
        // One header, three given periods and the one closed at the game over. The last row's time
        // depends on the clock, so only its total is checked.
        Assert.Equal(5, rows.Length);
        Assert.EndsWith(",15", rows[4], StringComparison.Ordinal);
        Assert.Equal("platformName,towerName,totalDamage,killCount,towerInstanceId\nPlatform_A,Tower_A,15,2," + agent.damageCollection[0].towerInstanceId.ToString(CultureInfo.InvariantCulture) + "\n", ReadData("dmg_each_tower_2.00.csv"));
    }

    /// <summary>
    /// The first period has speed 0, as before any hit. Taking it as the reference would divide the
    /// road length by zero; the speed of 1.5 is used instead, giving 20 / 1.5, about 13.333
    /// seconds, and "1.50" in the file name.
    /// </summary>
    [Fact]
    public void Periods_before_the_first_hit_do_not_make_the_reference_speed_zero()
    {
        var agent = EndedRecording((0, 1, 0), (1.5f, 2, 6));

        Assert.Equal(20 / 1.5f, agent.timeToFinishRoad, 3);
        Assert.Contains("dmg_run_through_1.50_120.csv", DataFiles());
    }

    [Fact]
    public void A_game_over_without_a_recording_writes_nothing()
    {
        var agent = Agent();
        Tarnak.OnGameOver(true);
        Assert.Empty(DataFiles());
        Assert.Empty(agent.traversalCollection);
    }

    /// <summary>
    /// The callback is static, so an agent that stayed subscribed would keep receiving damage after
    /// its destruction. Null here means that no subscriber is left at all, so an agent surviving
    /// from elsewhere would also fail this test.
    /// </summary>
    [Fact]
    public void A_destroyed_agent_stops_listening()
    {
        var agent = Agent();
        Assert.NotNull(GdAgent.OnDamageInstance);
        EngineObject.DestroyImmediate(agent);
        Assert.Null(GdAgent.OnDamageInstance);
    }

    /// <summary>A level: money, two templates, an open and a closed one-tile platform, a road of length 20, a spawner and a game.</summary>
    private (RscManager Money, TowerManager Manager, BuildPlatform Open, Path Path, SpawnManager Spawner, GameControl Game) Field()
    {
        // The 25 would pay for either template, so an unchanged balance later shows that building
        // cost nothing.
        var money = Money(25);
        var tm = Manager(Template(1, cost: 20), Template(2, cost: 10));
        var open = Platform(new Vector3(-5, 0, 0), 0, 1, 1);
        var closed = Platform(new Vector3(5, 0, 0), 0, 1, 1);
        // Both template IDs are barred here, so this platform has no tower to offer and must cause
        // the error the damage test looks for.
        closed.unavailablePrefabIDList = new List<int> { 1, 2 };
        var path = new GameObject("Path").AddComponent<Path>();
        // Two waypoints at x -10 and 10 with equal y and z give the length of 20.
        foreach (var x in new[] { -10f, 10f })
        {
            var wp = new GameObject("wp").Transform;
            wp.Position = new Vector3(x, 0, 3);
            path.waypointTList.Add(wp);
        }

        var game = new GameObject("GameControl").AddComponent<GameControl>();
        var spawner = new GameObject("Spawner").AddComponent<SpawnManager>();
        // Two groups with different creeps, so that the road assignment is checked on more than
        // the first group.
        spawner.waveList = new List<Wave> { NewWave(5, Group(0, 1, 1, Creep()), Group(1, 1, 1, Creep("Runner"))) };
        return (money, tm, open, path, spawner, game);
    }

    /// <summary>
    /// Template 1 is built although template 2 is cheaper, so order decides and not cost.
    /// PrepareCheckDamage has to run before BeginSpawnnerCheck, which takes its damage records from
    /// the towers standing by then.
    /// </summary>
    [Fact]
    public void The_damage_test_builds_the_first_offered_tower_free_on_every_platform_and_sends_all_groups_down_one_road()
    {
        var (money, tm, open, path, spawner, _) = Field();
        var agent = Agent();

        agent.PrepareCheckDamage();

        var built = Assert.Single(tm.activeTowerList);
        Assert.Equal((1, open), (built.prefabID, built.buildPlatform));
        Assert.Equal(25, money.rscList[0]);
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("Platform", StringComparison.Ordinal) && e.Message.Contains("offers no tower", StringComparison.Ordinal));
        Assert.Equal(new[] { path }, spawner.pathList);
        Assert.All(spawner.waveList[0].subWaveList, s => Assert.Same(path, s.path));

        // Starts the first wave and the recording: wave index 0, the measured road, a record for
        // the tower just built and both recording flags.
        agent.BeginSpawnnerCheck();
        Assert.Equal(0, spawner.currentWaveIdx);
        Assert.Equal(20f, agent.pathDistance);
        var record = Assert.Single(agent.damageCollection);
        Assert.Equal(("Platform", built.GameObject.Name, built.GameObject.GetInstanceID()), (record.platformName, record.towerName, record.towerInstanceId));
        Assert.True(agent.isRecording && agent.canRecordTraversal);
    }

    /// <summary>
    /// The coroutine advances with Host.Step. Ninety steps carry it through the graph export, the
    /// building and the wave start, after which it waits for the game to end.
    /// </summary>
    [Fact]
    public void The_batch_measurement_runs_every_step_and_writes_the_damage_files_at_the_game_over()
    {
        var (_, tm, _, _, spawner, game) = Field();
        var agent = Agent();
        var routine = GdAgent.BalanceRoutine(agent);
        agent.StartCoroutine(routine);
        for (int i = 0; i < 90; i++)
        {
            Host.Step();
        }

        Assert.Single(tm.activeTowerList);
        Assert.Equal(0, spawner.currentWaveIdx);
        Assert.True(agent.isRecording);
        // The spawner has no parent level here, so the level part of the power file's name is
        // empty and two underscores meet.
        Assert.Equal(new[] { "enemy_count_per_3_seconds.csv", "power__3.csv" }, DataFiles());

        // With no life left EndGame ends the game, and one more step lets the waiting coroutine
        // see it and finish.
        game.life = 0;
        GameControl.EndGame();
        Host.Step();

        Assert.False(agent.isRecording);
        // False from MoveNext shows that the routine ran to its end and is not merely still
        // waiting.
        Assert.False(routine.MoveNext());
        Assert.Equal(4, DataFiles().Length);
        // The reference speed is zero in this run, which the name shows as 0.00.
        Assert.Contains("dmg_each_tower_0.00.csv", DataFiles());
    }

    /// <summary>
    /// Extra presses of minus stop at 1 and are not remembered. ResetSpeed puts only the time scale
    /// back to 1; gameSpeed keeps its value, so the two can differ afterwards.
    /// </summary>
    [Theory]
    [InlineData("+++-", 2, 2)]
    [InlineData("--", 1, 1)]
    [InlineData("+--", 1, 1)]
    public void The_speed_commands_step_the_time_scale_and_never_go_below_one(string presses, int speed, float scale)
    {
        var agent = Agent();
        foreach (char c in presses)
        {
            if (c == '+')
            {
                agent.IncreaseSpeed();
            }
            else
            {
                agent.DecreaseSpeed();
            }
        }

        Assert.Equal((speed, scale), (agent.gameSpeed, Time.TimeScale));
        agent.ResetSpeed();
        Assert.Equal((speed, 1f), (agent.gameSpeed, Time.TimeScale));
    }
}
