/*
 * Steps a small simulated battle and checks when SpawnManager starts waves, releases creeps and
 * accepts requests for the next wave. The abstract fixture builds the scene, and its event
 * handlers and Step collect what happens in lists that the tests read afterwards. A test sets its
 * options on Spawner, calls Level to load the waves, then usually requests a wave with Spawn and
 * lets time pass through the step helpers. Creeps are removed through Kill or KillWave, since some
 * countdown modes hold back the next wave while creeps remain.
 */
namespace Varn.Game.Tests.Battle;

/// <summary>
/// A battle with one resource type, a straight path, a creep template and a spawner, stepped in 0.02 s frames (one fixed
/// step each). Release and wave-start times are recorded in game time.
/// </summary>
public abstract class SpawnerTest : BattleTest
{
    protected const float Frame = 0.02f;

    // A wait ends on the first frame at or past its end; 0.02 s frames add up with float error, so a wait may end a frame later.
    protected const float Slack = (3 * Frame) + 0.001f;

    protected SpawnerTest()
    {
        Host.FrameDelta = Frame;
        Catalogue(true);
        Rsc = new GameObject("RscManager").AddComponent<RscManager>();
        Rsc.rscList[0] = 0;
        var path = new GameObject("Path").AddComponent<Path>();
        foreach (var x in new[] { 0f, 20f })
        {
            var wp = new GameObject("wp").Transform;
            wp.Position = new Vector3(x, 0, 0);
            path.waypointTList.Add(wp);
        }

        Path = path;
        Grunt = CreepTemplate("Grunt");
        Spawner = new GameObject("Spawner").AddComponent<SpawnManager>();
        // A test that needs another mode changes it before it calls Level.
        Spawner.spawnCDType = SpawnManager._SpawnCDType.Cleared;
        Game = new GameObject("GameControl").AddComponent<GameControl>();
        Game.life = 10;
        Game.lifeCap = 10;
        // The handlers record instead of asserting, so a test can check number and order later.
        // Game time is read inside the handler, at the moment the wave starts.
        Tarnak.onNewWaveE += w => WaveStarts.Add((w, Time.GameTime));
        Tarnak.onLifeChangedE += l => Payouts.Add("life " + l);
        Tarnak.onRscChangedE += r => Payouts.Add("rsc " + r[0]);
        Tarnak.onGameOverE += won => GameOvers.Add(won);
    }

    protected RscManager Rsc { get; }

    /// <summary>
    /// Shares its name with its type, so Path.Something in a derived class can reach the type's
    /// static members as well as those of this object.
    /// </summary>
    protected Path Path { get; }

    protected UnitCreep Grunt { get; }

    protected SpawnManager Spawner { get; }

    protected GameControl Game { get; }

    protected List<(int Wave, float Time)> WaveStarts { get; } = new();

    protected List<string> Payouts { get; } = new();

    protected List<bool> GameOvers { get; } = new();

    /// <summary>Every creep put into play, with the game time of its release.</summary>
    protected List<(UnitCreep Creep, float Time)> Released { get; } = new();

    /// <summary>
    /// The name goes on both the template and its unit, and it comes back in released names such as
    /// Grunt(Clone)_1.
    /// </summary>
    protected static UnitCreep CreepTemplate(string name) =>
        Templates.Create(name, go => go.AddComponent<UnitCreep>().unitName = name).GetComponent<UnitCreep>()!;

    /// <summary>
    /// A null prefab means Grunt, so a group without a creep needs the separate noPrefab flag. The
    /// path is left unset for the spawner to fill in.
    /// </summary>
    protected SubWave Group(float delay, int count, float spacing, UnitCreep? prefab = null, bool noPrefab = false) =>
        new() { prefab = noPrefab ? null : prefab ?? Grunt, delay = delay, spawnCount = count, spacing = spacing };

    protected static Wave NewWave(float timeToNext, params SubWave[] groups) =>
        new() { subWaveList = groups.ToList(), timeToNextWave = timeToNext };

    /// <summary>Fills the wave list, runs the set-up and the first frame (the spawner's start).</summary>
    protected void Level(params Wave[] waves)
    {
        // The list must be in place before Init, which numbers the waves and collects the starting
        // paths. Options that the set-up or the first frame reads have to be set before Level is
        // called.
        Spawner.waveList = waves.ToList();
        SpawnManager.Init();
        Step(1);
    }

    /// <summary>Steps frames, noting every creep that entered play.</summary>
    protected void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            // The list is read after the frame, so the recorded time is that of the frame in which
            // the creep was first seen, and the Exists check keeps that first time. A creep that
            // enters and leaves play within one frame is not recorded.
            foreach (var u in SpawnManager.GetActiveUnitList())
            {
                if (u is UnitCreep c && !Released.Exists(r => r.Creep == c))
                {
                    Released.Add((c, Time.GameTime));
                }
            }
        }
    }

    /// <summary>
    /// Rounds because the float quotient can fall just below a whole number, where a plain cast
    /// would lose a frame. 1.5 s becomes 75 frames.
    /// </summary>
    protected void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    protected bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        // The condition is tested before each frame, so one that already holds costs no game time,
        // and once more after the last frame. A limit of 5 s allows about 250 frames.
        for (int i = 0; i < (int)(maxSeconds / Frame); i++)
        {
            if (condition())
            {
                return true;
            }

            Step(1);
        }

        return condition();
    }

    /// <summary>
    /// Released keeps a creep after it has left play, so the result can include dead ones. A creep
    /// that Step has not yet seen is missing, so step at least once after its release before
    /// calling KillWave.
    /// </summary>
    protected List<UnitCreep> CreepsOfWave(int wave) => Released.Where(r => r.Creep.waveIdx == wave).Select(r => r.Creep).ToList();

    /// <summary>
    /// The flag tells a kill (false) from an arrival (true). Both report straight to the manager,
    /// without dealing damage or walking the path.
    /// </summary>
    protected static void Kill(UnitCreep creep) => SpawnManager.CreepDestroyed(creep, false);

    protected static void Arrive(UnitCreep creep) => SpawnManager.CreepDestroyed(creep, true);

    protected void KillWave(int wave) => CreepsOfWave(wave).ForEach(Kill);
}

public sealed class SpawnerTests : SpawnerTest
{
    /// <summary>
    /// The first group releases at 0 and 1.5 s and the second at 3 s, with the same times expected
    /// in all three modes.
    /// </summary>
    [Theory]
    [InlineData(SpawnManager._SpawnCDType.Spawned)]
    [InlineData(SpawnManager._SpawnCDType.Cleared)]
    [InlineData(SpawnManager._SpawnCDType.None)]
    public void Groups_release_their_creeps_at_their_delay_and_spacing(SpawnManager._SpawnCDType mode)
    {
        Spawner.spawnCDType = mode;
        Level(NewWave(5, Group(0, 2, 1.5f), Group(3, 1, 1.5f)));
        SpawnManager.Spawn();
        float start = WaveStarts.Single().Time;
        StepSeconds(4);

        var times = Released.Select(r => r.Time - start).ToList();
        // Checked before the loop because Zip stops at the shorter sequence and would hide a
        // missing release.
        Assert.Equal(3, times.Count);
        foreach (var (actual, expected) in times.Zip(new[] { 0f, 1.5f, 3f }))
        {
            Assert.InRange(actual, expected, expected + Slack);
        }

        // The 3 matches the last release. The 7.5 matches the sum over the groups of delay plus
        // count times spacing: 0 + 2 * 1.5 = 3 and 3 + 1 * 1.5 = 4.5.
        Assert.Equal(3f, Spawner.GetWaveDuration(0));
        Assert.Equal(7.5f, Spawner.waveList[0].GetSpawnDuration());
        // The leading 0.02 fits the game time after the single frame that Level steps.
        Assert.Contains("Spawning wave-0 0.02 | 3 | 7.5", LogLines.Messages);
        Assert.True(Spawner.waveList[0].spawned);
        Assert.Equal(3, Spawner.waveList[0].activeUnitCount);
        Assert.Equal(new[] { "Grunt(Clone)_1", "Grunt(Clone)_2", "Grunt(Clone)_3" }, Released.Select(r => r.Creep.GameObject.Name));
        Assert.Equal(new[] { 1, 2, 3 }, Released.Select(r => r.Creep.instanceID));
    }

    [Fact]
    public void A_group_without_a_creep_is_skipped_and_the_later_groups_still_spawn()
    {
        Level(NewWave(5, Group(0, 1, 1, noPrefab: true), Group(0.5f, 2, 0.5f)));
        SpawnManager.Spawn();
        StepSeconds(2);

        Assert.Single(LogLines.Warnings, w => w.Message == "Prefab for sub-wave is unassigned");
        Assert.Equal(2, Released.Count);
        // The count of spawning groups returns to 0 although one group released nothing, so the
        // wave still finishes and is marked as spawned.
        Assert.Equal(0, Spawner.subSpawning);
        Assert.False(Spawner.spawning);
        Assert.True(Spawner.waveList[0].spawned);
    }

    /// <summary>
    /// A wave made without arguments already holds one group, but that group has no creep to
    /// release.
    /// </summary>
    [Fact]
    public void A_default_wave_spawns_nothing_and_warns()
    {
        var wave = new Wave();
        Assert.Single(wave.subWaveList);
        Assert.Null(wave.subWaveList[0].prefab);
        Level(wave, NewWave(5, Group(0, 1, 1)));
        SpawnManager.Spawn();
        Step(3);

        Assert.Empty(Released);
        Assert.Contains(LogLines.Warnings, w => w.Message == "Prefab for sub-wave is unassigned");
    }

    [Fact]
    public void Spawned_mode_counts_down_from_the_end_of_spawning_without_waiting_for_the_creeps()
    {
        Spawner.spawnCDType = SpawnManager._SpawnCDType.Spawned;
        Level(NewWave(2, Group(0, 2, 1)), NewWave(2, Group(0, 1, 1)));
        SpawnManager.Spawn();
        float start = WaveStarts[0].Time;
        // No countdown runs while the wave is still spawning, and the ratio then reads 1.
        Assert.Equal(1f, SpawnManager.GetTimeToNextWaveRatio());
        Assert.True(StepUntil(() => WaveStarts.Count == 2, 5));

        // Release at 0 and 1 s (a zero delay still waits a frame), spawning ends a frame later, then 2 s of countdown.
        Assert.InRange(WaveStarts[1].Time - start, 3f, 3f + (2 * Frame) + Slack);
        Assert.Equal(2, Spawner.waveList[0].activeUnitCount);
        Assert.False(GameOvers.Any());
    }

    /// <summary>
    /// The waits of 5 and 1 s go well past the 2 s countdown, so time alone starts nothing while
    /// the creep lives. Being skippable does not help either: the request is refused until the
    /// clear sets readyToSpawn.
    /// </summary>
    [Fact]
    public void Cleared_mode_counts_down_only_from_the_clear_and_refuses_early_requests()
    {
        Spawner.skippable = true;
        Level(NewWave(2, Group(0, 1, 1)), NewWave(2, Group(0, 1, 1)));
        SpawnManager.Spawn();
        StepSeconds(5);
        SpawnManager.Spawn();
        StepSeconds(1);
        Assert.Single(WaveStarts);
        Assert.False(Spawner.readyToSpawn);

        float cleared = Time.GameTime;
        KillWave(0);
        Assert.True(Spawner.readyToSpawn);
        Assert.Equal(2f, Spawner.timeToNextWaveFull);
        Assert.True(StepUntil(() => WaveStarts.Count == 2, 5));
        // The kill falls between two frames, so the lower bound lets the countdown end one frame
        // short.
        Assert.InRange(WaveStarts[1].Time - cleared, 2f - Frame, 2f + Slack);
    }

    /// <summary>
    /// The first request is refused because a creep is in play. After the kill, 3 s pass without a
    /// new wave although the wave's own time is 1, and only the explicit request starts it, at
    /// once.
    /// </summary>
    [Fact]
    public void None_mode_has_no_countdown_and_calls_the_next_wave_only_without_units_in_play()
    {
        Spawner.spawnCDType = SpawnManager._SpawnCDType.None;
        Level(NewWave(1, Group(0, 1, 1)), NewWave(1, Group(0, 1, 1)));
        SpawnManager.Spawn();
        StepSeconds(3);
        SpawnManager.Spawn();
        Assert.Single(WaveStarts);

        KillWave(0);
        StepSeconds(3);
        Assert.Single(WaveStarts);
        SpawnManager.Spawn();
        Assert.Equal(2, WaveStarts.Count);
    }

    /// <summary>
    /// One second in, the creep is out and the 10 s countdown is running. The request starts wave 1
    /// without a frame in between and clears the timer, which then reads -1 with a ratio of 1.
    /// </summary>
    [Fact]
    public void A_skippable_countdown_is_cancelled_by_an_early_request()
    {
        Spawner.spawnCDType = SpawnManager._SpawnCDType.Spawned;
        Level(NewWave(10, Group(0, 1, 1)), NewWave(10, Group(0, 1, 1)), NewWave(10, Group(0, 1, 1)));
        SpawnManager.Spawn();
        StepSeconds(1);
        Assert.True(Spawner.readyToSpawn);
        SpawnManager.Spawn();
        Assert.Equal(2, WaveStarts.Count);
        Assert.Equal(-1f, SpawnManager.GetTimeToNextWave());
        Assert.Equal(1f, SpawnManager.GetTimeToNextWaveRatio());
    }

    /// <summary>
    /// No countdown has been set yet, and a float division of 0 by 0 would give NaN, so the ratio
    /// has to be a plain 0. Index and play time answer -1 until a wave starts.
    /// </summary>
    [Fact]
    public void The_countdown_ratio_before_the_first_wave_is_a_number()
    {
        Level(NewWave(5, Group(0, 1, 1)));
        Assert.Equal(0f, SpawnManager.GetTimeToNextWaveRatio());
        Assert.Equal(-1, SpawnManager.GetCurrentWaveIndex());
        Assert.Equal(-1f, Spawner.GetWavePlayTime());
    }

    /// <summary>
    /// Differs from a spawner that has not started a wave, which answers -1.
    /// </summary>
    [Fact]
    public void Without_a_spawner_the_current_wave_index_is_0()
    {
        UnityLikeDestroy(Spawner);
        Assert.Equal(0, SpawnManager.GetCurrentWaveIndex());
    }

    /// <summary>
    /// The fixture's spawner came first and keeps the static instance; adding the second component
    /// is enough to log the error.
    /// </summary>
    [Fact]
    public void A_second_spawner_does_not_register()
    {
        var second = new GameObject("Spawner2").AddComponent<SpawnManager>();
        Assert.Same(Spawner, SpawnManager.instance);
        Assert.NotSame(second, SpawnManager.instance);
        Assert.Contains("Error, there are multiple instance of SpawnManager in the scene", LogLines.Messages);
    }

    /// <summary>
    /// The numbers 7, 7 and 3 given to the constructor are replaced by 0, 1 and 2, so waves can be
    /// reordered freely before Init.
    /// </summary>
    [Fact]
    public void Init_numbers_the_waves_by_list_position_and_takes_the_starting_paths()
    {
        Level(new Wave(7), new Wave(7), new Wave(3));
        Assert.Equal(new[] { 0, 1, 2 }, Spawner.waveList.Select(w => w.waveIdx));
        Assert.Equal(new[] { Path }, Spawner.pathList);
    }

    [Fact]
    public void A_group_without_a_path_takes_a_starting_path_and_keeps_it()
    {
        var group = Group(0, 1, 1);
        Level(NewWave(5, group));
        SpawnManager.Spawn();
        Step(3);
        // The chosen path is written back into the group object itself, which the test still
        // holds.
        Assert.Same(Path, group.path);
        Assert.Same(Path, Released.Single().Creep.path);
    }

    [Fact]
    public void Group_overrides_reach_the_creep()
    {
        var group = Group(0, 1, 1);
        group.HP = 55;
        Level(NewWave(5, group));
        SpawnManager.Spawn();
        Step(3);
        Assert.Equal(55, Released.Single().Creep.statsList[0].hp);
    }

    /// <summary>
    /// Spawn starts the game within the call itself, as no frame is stepped before the checks.
    /// </summary>
    [Fact]
    public void The_game_starts_with_the_first_wave()
    {
        Level(NewWave(5, Group(0, 1, 1)));
        Assert.False(GameControl.HasGameStarted());
        SpawnManager.Spawn();
        Assert.True(GameControl.IsGamePlaying());
        Assert.Equal(0, SpawnManager.GetCurrentWaveIndex());
        Assert.True(Spawner.spawning);
    }

    [Fact]
    public void Automatic_start_calls_the_first_wave_after_the_start_delay()
    {
        // Both options are set before Level because its frame runs the spawner's start. No request
        // is made, so the wave can only come from the timer.
        Spawner.autoStart = true;
        Spawner.startTimer = 1;
        Level(NewWave(5, Group(0, 1, 1)));
        Assert.True(StepUntil(() => WaveStarts.Count == 1, 3));
        Assert.InRange(WaveStarts[0].Time, 1f, 1f + Slack);
    }

    [Fact]
    public void Game_over_stops_the_countdown_and_requests()
    {
        Spawner.spawnCDType = SpawnManager._SpawnCDType.Spawned;
        Level(NewWave(1, Group(0, 1, 1)), NewWave(1, Group(0, 1, 1)));
        SpawnManager.Spawn();
        // Three frames let the only creep out and end the spawning, so the game ends during the 1
        // s countdown. Neither the 3 s wait nor the request after it may start wave 1.
        Step(3);
        GameControl.EndGame();
        StepSeconds(3);
        SpawnManager.Spawn();
        Assert.Single(WaveStarts);
    }

    /// <summary>
    /// Destroys at once, so the spawner is gone for the next call without stepping a frame.
    /// </summary>
    private static void UnityLikeDestroy(SpawnManager sm) => EngineObject.DestroyImmediate(sm.GameObject);
}
