/*
 * Checks when a wave counts as cleared, what it pays at that moment and when the battle is won,
 * all through a running spawner. Paid builds a one-group wave with a known reward; Start lays the
 * waves out, calls the first and steps one second so its creeps are on the field. Tests that need
 * other spawner settings make them before Start. They then take creeps out with Kill, Arrive or
 * KillWave and compare the recorded Payouts, WaveStarts, GameOvers and log lines with what should
 * have happened.
 */
namespace Varn.Game.Tests.Battle;

public sealed class WaveClearTests : SpawnerTest
{
    /// <summary>
    /// Creeps come 0.1 s apart, so even a wave of two takes only 2 x 0.1 = 0.2 s to spawn and is
    /// complete within the second that Start steps.
    /// </summary>
    private Wave Paid(int life, float coins, int creeps = 1, float timeToNext = 1)
    {
        var wave = NewWave(timeToNext, Group(0, creeps, 0.1f));
        wave.lifeGainOnCleared = life;
        wave.rscGainOnCleared = new List<float> { coins };
        return wave;
    }

    private void Start(params Wave[] waves)
    {
        Level(waves);
        SpawnManager.Spawn();
        StepSeconds(1);
    }

    [Fact]
    public void The_last_creep_out_pays_life_first_then_resources_and_the_wave_is_marked_first()
    {
        Game.life = 5;
        // The second wave, which pays nothing, keeps the first from being the final one, so
        // clearing the first does not end the battle.
        Start(Paid(2, 7, creeps: 2), Paid(0, 0));
        bool markedBeforeLife = false;
        // Reads the flag from inside the life event, the only moment that can show the wave was
        // marked cleared before the payout began.
        Tarnak.onLifeChangedE += _ => markedBeforeLife = Spawner.waveList[0].IsCleared();

        var creeps = CreepsOfWave(0);
        Kill(creeps[0]);
        // One of two creeps is still out, so nothing may be paid yet.
        Assert.Empty(Payouts);
        Arrive(creeps[1]);

        // The life entry carries the new total, not the gain: 5 + 2 = 7. The order of the two
        // entries is part of the check.
        Assert.Equal(new[] { "life 7", "rsc 7" }, Payouts);
        Assert.True(markedBeforeLife);
        Assert.Equal(7, Game.life);
        Assert.Equal(7, Rsc.rscList[0]);
        Assert.False(Spawner.waveList[0].clean);
        Assert.Contains("Wave-0 cleared", LogLines.Messages);
    }

    [Fact]
    public void A_creep_counted_twice_or_a_late_child_never_pays_the_wave_again()
    {
        Start(Paid(1, 5), Paid(0, 0));
        var creep = CreepsOfWave(0).Single();
        // The same creep is reported gone three times, but the wave may count it out only once.
        Kill(creep);
        Kill(creep);
        Arrive(creep);

        // The child comes straight from the pool, not from the wave's own spawning, so its waveIdx
        // has to be set before it is reported.
        var child = ObjectPoolManager.Spawn(Grunt.GameObject, Vector3.Zero, Quaternion.Identity)!.GetComponent<UnitCreep>()!;
        child.waveIdx = 0;
        SpawnManager.SubUnitSpawned(child);
        Assert.Contains(LogLines.Warnings, w => w.Message == "Spawning subwave for cleared wave?");
        // If the repeated removals had pushed the count below zero, one child would not bring it
        // to exactly 1.
        Assert.Equal(1, Spawner.waveList[0].activeUnitCount);
        // This empties the wave a second time, which must end in a warning and not in another
        // payout.
        Kill(child);

        Assert.Equal(new[] { "life 11", "rsc 5" }, Payouts);
        Assert.Contains(LogLines.Warnings, w => w.Message == "Error? Wave already cleared?");
        Assert.Equal(0, Spawner.waveList[0].activeUnitCount);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 })]
    [InlineData(new[] { 2, 1, 0 })]
    [InlineData(new[] { 1, 2, 0 })]
    public void The_game_is_won_when_the_last_uncleared_wave_clears_whichever_it_is(int[] clearOrder)
    {
        // In this mode the next wave is called without waiting for a clear, so all three waves can
        // be on the field together.
        Spawner.spawnCDType = SpawnManager._SpawnCDType.Spawned;
        Start(Paid(0, 0, timeToNext: 0.5f), Paid(0, 0, timeToNext: 0.5f), Paid(0, 0));
        Assert.True(StepUntil(() => WaveStarts.Count == 3, 5));
        // Gives the final wave time to finish spawning; a wave still spawning cannot clear.
        StepSeconds(0.5f);
        Assert.True(SpawnManager.OnFinalWave());

        for (int i = 0; i < clearOrder.Length; i++)
        {
            // Checked before each kill, so the win can come only with the third. In the order 2,
            // 1, 0 the final wave falls first and the battle still goes on.
            Assert.Empty(GameOvers);
            KillWave(clearOrder[i]);
        }

        Assert.Equal(new[] { true }, GameOvers);
        Assert.True(GameControl.HasPlayerWon());
    }

    [Fact]
    public void Nothing_is_cleared_or_paid_once_the_game_is_over()
    {
        Start(Paid(2, 5), Paid(0, 0));
        GameControl.EndGame();
        // Drops whatever the ending itself recorded, so that later entries could come only from
        // the wave.
        Payouts.Clear();
        KillWave(0);
        StepSeconds(1);

        Assert.Empty(Payouts);
        Assert.False(Spawner.waveList[0].IsCleared());
        Assert.Single(WaveStarts);
    }

    [Fact]
    public void A_child_reported_twice_joins_its_wave_once()
    {
        Start(Paid(1, 0), Paid(0, 0));
        var child = ObjectPoolManager.Spawn(Grunt.GameObject, Vector3.Zero, Quaternion.Identity)!.GetComponent<UnitCreep>()!;
        child.waveIdx = 0;
        SpawnManager.SubUnitSpawned(child);
        SpawnManager.SubUnitSpawned(child);
        // The wave's own creep plus one child makes 2. Counting the second report as well would
        // give 3 and leave the wave open for good.
        Assert.Equal(2, Spawner.waveList[0].activeUnitCount);

        KillWave(0);
        Kill(child);
        Assert.True(Spawner.waveList[0].IsCleared());
    }

    [Fact]
    public void Clearing_every_wave_before_the_final_one_starts_does_not_end_the_game()
    {
        Start(Paid(0, 0), Paid(0, 0));
        KillWave(0);
        Assert.Empty(GameOvers);
        Assert.False(GameControl.IsGameOver());
    }

    [Fact]
    public void An_invisible_creep_still_leaves_its_wave_when_it_arrives()
    {
        Start(Paid(0, 3), Paid(0, 0));
        var creep = CreepsOfWave(0).Single();
        var untargetable = new List<Unit>();
        Tarnak.onUnitBecomeUntargetableE += untargetable.Add;
        // Takes the creep off the active list but leaves it in its wave's count. The second call
        // returns false because it is no longer listed.
        Assert.True(SpawnManager.RemoveActiveUnit(creep));
        Assert.False(SpawnManager.RemoveActiveUnit(creep));
        Assert.DoesNotContain(creep, SpawnManager.GetActiveUnitList());

        Arrive(creep);

        // The event came once over both removals and the arrival.
        Assert.Equal(new Unit[] { creep }, untargetable);
        Assert.True(Spawner.waveList[0].IsCleared());
        Assert.Equal(3, Rsc.rscList[0]);
        Assert.Equal(1f, Spawner.timeToNextWaveFull);
    }

    [Theory]
    [InlineData(SpawnManager._SpawnCDType.Cleared)]
    [InlineData(SpawnManager._SpawnCDType.None)]
    [InlineData(SpawnManager._SpawnCDType.Spawned)]
    public void A_wave_that_spawns_no_creep_clears_when_its_spawning_ends(SpawnManager._SpawnCDType mode)
    {
        Spawner.spawnCDType = mode;
        Spawner.skippable = false;
        // Neither group yields a creep: the first has no prefab and the second a count of 0. No
        // creep will ever leave, so the clear has to come from the end of spawning.
        var empty = NewWave(0.5f, Group(0, 1, 1, noPrefab: true), Group(0, 0, 1));
        empty.lifeGainOnCleared = 1;
        Start(empty, Paid(0, 0));

        Assert.True(Spawner.waveList[0].IsCleared());
        Assert.Equal(new[] { "life 11", "rsc 0" }, Payouts);
        // This mode never calls the next wave by itself, so the test does; the other two get there
        // within Start's second.
        if (mode == SpawnManager._SpawnCDType.None)
        {
            SpawnManager.Spawn();
        }

        Assert.Equal(2, WaveStarts.Count);
    }

    [Fact]
    public void A_final_wave_that_spawns_no_creep_wins_once_the_others_are_cleared()
    {
        Spawner.spawnCDType = SpawnManager._SpawnCDType.Spawned;
        Start(Paid(0, 0, timeToNext: 0.2f), NewWave(1, Group(0, 1, 1, noPrefab: true)));
        Assert.True(StepUntil(() => WaveStarts.Count == 2, 3));
        StepSeconds(0.2f);
        // The final wave is already through, yet wave 0 still has its creep, so there is no win
        // before the kill below.
        Assert.Empty(GameOvers);
        KillWave(0);
        Assert.Equal(new[] { true }, GameOvers);
    }

    [Fact]
    public void A_countdown_of_zero_still_calls_the_next_wave()
    {
        Spawner.skippable = false;
        // A countdown of 0 has to count as run out, not as missing, or the second wave would never
        // come.
        Start(Paid(0, 0, timeToNext: 0), Paid(0, 0));
        KillWave(0);
        Step(2);
        Assert.Equal(2, WaveStarts.Count);
    }

    /// <summary>The last life goes with the wave's last creep; the revive offer opens and decides.</summary>
    private UnitCreep FatalArrival()
    {
        Game.life = 1;
        PopupRevive.showHandler = () => PopupRevive.showing = true;
        Start(Paid(3, 4), Paid(0, 0));
        var creep = CreepsOfWave(0).Single();
        // The life is lost before the creep is counted out, so the offer is already open when the
        // wave becomes empty.
        GameControl.LostLife(1);
        Arrive(creep);
        return creep;
    }

    [Fact]
    public void A_fatal_arrival_neither_clears_nor_pays_while_the_revive_offer_is_open()
    {
        FatalArrival();

        Assert.False(Spawner.waveList[0].IsCleared());
        Assert.False(GameControl.IsGameOver());
        Assert.Equal(new[] { "life 0" }, Payouts);
        // A second more would reveal a clear or payout that was merely delayed.
        StepSeconds(1);
        Assert.Equal(new[] { "life 0" }, Payouts);
        Assert.Empty(GameOvers);
    }

    [Fact]
    public void A_declined_revive_ends_the_game_lost_and_pays_nothing()
    {
        FatalArrival();
        PopupRevive.showing = false;
        GameControl.EndGame();
        StepSeconds(1);

        Assert.Equal(new[] { false }, GameOvers);
        Assert.Equal(new[] { "life 0" }, Payouts);
        Assert.False(Spawner.waveList[0].IsCleared());
    }

    [Fact]
    public void A_revived_wave_is_replayed_and_paid_once()
    {
        FatalArrival();

        // The revive flow: life back, the fatal wave reset and started again.
        PopupRevive.showing = false;
        GameControl.GainLife(5);
        var wave = Spawner.waveList[0];
        // Spawner and wave are both put back to their state before the start. The index goes one
        // below the wave's own, because SpawnNextWave moves on by one: from -1 to 0.
        Spawner.spawning = false;
        Spawner.subSpawning = 0;
        Spawner.readyToSpawn = true;
        wave.spawned = false;
        wave.clean = true;
        wave.cleared = false;
        wave.activeUnitCount = 0;
        Spawner.currentWaveIdx = wave.waveIdx - 1;
        Spawner.SpawnNextWave();
        StepSeconds(1);
        KillWave(0);

        // Life goes 0, then 0 + 5 = 5, then 5 + 3 = 8 with the wave's reward, which appears once
        // although the wave started twice.
        Assert.Equal(new[] { "life 0", "life 5", "life 8", "rsc 4" }, Payouts);
        Assert.True(wave.IsCleared());
        Assert.Equal(2, WaveStarts.Count(w => w.Wave == 0));
    }

    [Fact]
    public void A_wave_emptied_while_the_revive_offer_is_open_is_cleared_once_it_closes()
    {
        Spawner.spawnCDType = SpawnManager._SpawnCDType.Spawned;
        Start(Paid(2, 1, timeToNext: 0.2f), Paid(0, 0));
        Assert.True(StepUntil(() => WaveStarts.Count == 2, 3));
        PopupRevive.showing = true;
        KillWave(0);
        StepSeconds(0.5f);
        Assert.False(Spawner.waveList[0].IsCleared());

        PopupRevive.showing = false;
        // No creep leaves in this step, so the clear must come from a check repeated each step and
        // not only from a removal.
        Step(1);
        Assert.True(Spawner.waveList[0].IsCleared());
        Assert.Equal(new[] { "life 12", "rsc 1" }, Payouts);
    }
}
