/*
 * Checks the wave and group records on their own, then the durations the spawner derives from them
 * and the waves it generates in endless mode. Two different lengths are in play: GetSpawnDuration
 * on a wave adds its groups up, while the spawner's GetWaveDuration gives the time at which the
 * last creep of the groups, run side by side, appears.
 */
namespace Varn.Game.Tests.Battle;

public sealed class WaveTests : SpawnerTest
{
    [Fact]
    public void New_records_carry_their_defaults()
    {
        var wave = new Wave(4);
        var sub = Assert.Single(wave.subWaveList);
        Assert.Equal((4, 5f, 0, false, false, true), (wave.waveIdx, wave.timeToNextWave, wave.activeUnitCount, wave.spawned, wave.cleared, wave.clean));
        Assert.Equal(-1, new Wave().waveIdx);
        Assert.Equal((0f, 1, 1f, -1f, -1f, -1f, false), (sub.delay, sub.spawnCount, sub.spacing, sub.HP, sub.SH, sub.speed, sub.overrideRscGain));
        Assert.Null(sub.prefab);
        Assert.Empty(sub.rscGain);
    }

    /// <summary>
    /// First row: 1 + 3 x 2 = 7. With a count of 0 only the delay is left, as in the third row.
    /// </summary>
    [Theory]
    [InlineData(1f, 3, 2f, 7f)]
    [InlineData(0f, 1, 1f, 1f)]
    [InlineData(2f, 0, 0.5f, 2f)]
    public void A_group_lasts_its_delay_plus_one_spacing_per_creep(float delay, int count, float spacing, float expected)
    {
        var sub = new SubWave { delay = delay, spawnCount = count, spacing = spacing };
        Assert.Equal(expected, sub.GetSpawnDuration());
    }

    [Fact]
    public void A_wave_lasts_the_sum_of_its_groups_and_0_without_any()
    {
        // The groups last 1 + 3 x 2 = 7 and 0 + 2 x 1 = 2, together 9.
        var wave = NewWave(5, Group(1, 3, 2), Group(0, 2, 1));
        Assert.Equal(9f, wave.GetSpawnDuration());
        wave.subWaveList.Clear();
        Assert.Equal(0f, wave.GetSpawnDuration());
    }

    /// <summary>
    /// A count below zero also passes as empty, but only once spawning has ended.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 5, false)]
    [InlineData(true, 1, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, -1, true)]
    public void A_wave_is_clear_once_spawned_with_no_creep_left(bool spawned, int active, bool clear)
    {
        var wave = new Wave { spawned = spawned, activeUnitCount = active };
        Assert.Equal(clear, wave.CheckClear());
    }

    [Fact]
    public void A_copy_shares_templates_and_paths_but_no_lists()
    {
        var wave = NewWave(3, Group(1, 2, 0.5f));
        wave.subWaveList[0].path = Path;
        wave.subWaveList[0].rscGain = new List<int> { 4 };
        wave.rscGainOnCleared = new List<float> { 2 };

        var copy = wave.Clone();
        // The edits go through the copy and the checks read the source wave, so a shared list
        // would show up as a changed value there.
        copy.subWaveList[0].rscGain.Add(9);
        copy.subWaveList[0].delay = 8;
        copy.rscGainOnCleared[0] = 6;

        Assert.Same(Grunt, copy.subWaveList[0].prefab);
        Assert.Same(Path, copy.subWaveList[0].path);
        Assert.Equal(new[] { 4 }, wave.subWaveList[0].rscGain);
        Assert.Equal(1f, wave.subWaveList[0].delay);
        Assert.Equal(2f, wave.rscGainOnCleared[0]);
        Assert.Equal(3f, copy.timeToNextWave);
    }

    [Fact]
    public void Wave_durations_follow_the_list_when_it_changes()
    {
        Level(NewWave(5, Group(0, 2, 1.5f), Group(3, 1, 1.5f)), NewWave(5, Group(2, 5, 0.5f)));
        // The last creep of a group comes at delay + (count - 1) x spacing. Here that is 1.5 and
        // 3, and the larger one counts; wave 1 gives 2 + 4 x 0.5 = 4.
        Assert.Equal(3f, Spawner.GetWaveDuration(0));
        Assert.Equal(4f, Spawner.GetWaveDuration(1));
        // An index past either end gives 0 instead of throwing.
        Assert.Equal(0f, Spawner.GetWaveDuration(2));
        Assert.Equal(0f, Spawner.GetWaveDuration(-1));

        // The list is changed three ways without telling the spawner: an added entry, a replaced
        // entry and a whole new list. Each time the durations must match the current content.
        Spawner.waveList.Add(NewWave(5, Group(1, 3, 1)));
        Assert.Equal(3f, Spawner.GetWaveDuration(2));

        Spawner.waveList[0] = NewWave(5, Group(0, 1, 1));
        Assert.Equal(0f, Spawner.GetWaveDuration(0));

        Spawner.waveList = new List<Wave> { NewWave(5, Group(0, 0, 2)) };
        Assert.Equal(0f, Spawner.GetWaveDuration(0));
        // The old list had a wave at this index, with a duration of 4; the new one does not.
        Assert.Equal(0f, Spawner.GetWaveDuration(1));
    }

    [Fact]
    public void Endless_waves_beyond_the_first_durations_still_spawn()
    {
        Spawner.endlessMode = true;
        Spawner.spawnCDType = SpawnManager._SpawnCDType.None;
        // One unit and no growth keep every generated wave equally small, however far the loop
        // goes.
        Spawner.generator.attTotalUnitCount = new GenAttribute { startValue = 1, incrementRate = 0 };
        Spawner.generator.genItemList.Add(new GenItem(Grunt));
        Level();
        Assert.Equal(2, Spawner.waveList.Count);
        for (int w = 0; w < 5; w++)
        {
            SpawnManager.Spawn();
            StepSeconds(0.5f);
            Assert.False(Spawner.spawning);
            KillWave(w);
        }

        Assert.Equal(5, WaveStarts.Count);
        // The list stays two waves ahead: 2 at the start and 5 + 2 = 7 after five waves.
        Assert.Equal(7, Spawner.waveList.Count);
        Assert.Equal(Enumerable.Range(0, 7), Spawner.waveList.Select(w => w.waveIdx));
        Assert.Equal(4, Spawner.GetListIndexFromWaveIndex(4));
        // An index that no wave has falls back to list position 0.
        Assert.Equal(0, Spawner.GetListIndexFromWaveIndex(40));
        Assert.Empty(GameOvers);
    }
}
