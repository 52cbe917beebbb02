/*
 * Holds the creep groups of a level and answers questions about its waves by scanning the rows.
 * `GetWaveIdx` fixes the wave order, and the wave total, the durations and the loader that fills
 * the spawner follow it. Some methods take a `WaveIdx` value and `GetWaveDuration` takes a
 * position in that order; the two differ whenever the ids do not run 0, 1, 2. Durations are
 * computed on first use and kept, so rows changed afterwards do not alter them.
 */
namespace Varn;

/// <summary>One creep group of a level's waves (tables "Tables/Levels/level_0000" and on).</summary>
public class WaveRecord : IDesignRecord<WaveRecord>
{
    /// <summary>
    /// Only compared for equality, so ids may have gaps and a wave's rows need not be adjacent.
    /// </summary>
    public int WaveIdx;
    /// <summary>
    /// Matched against the creeps' unit names without regard to case when the waves are loaded.
    /// </summary>
    public string? CreepPrefabId;
    public float Delay;
    public int Count;
    public float Spacing;
    /// <summary>
    /// Index into the level's paths; the loader logs a value outside them and leaves the group's
    /// path unset.
    /// </summary>
    public int PathIdx;
    public float PathOffsetRandom;
    public float HpOverride;
    /// <summary>
    /// A ';' list of integers. The loader asks for -1 entries to be dropped and overrides the
    /// creeps' gains only if something remains.
    /// </summary>
    public string? RscGain;
    /// <summary>
    /// One value counts per wave: the loader overwrites it row by row, so the wave's last row
    /// decides.
    /// </summary>
    public float TimeToNextWave;

    /// <summary>
    /// The order of these calls gives the field numbers in the file, so `WaveIdx` is 1 and
    /// `TimeToNextWave` is 10.
    /// </summary>
    public static RecordSchema<WaveRecord> Schema { get; } = new RecordSchema<WaveRecord>()
        .Int(nameof(WaveIdx), (ref WaveRecord r) => ref r.WaveIdx)
        .Text(nameof(CreepPrefabId), (ref WaveRecord r) => ref r.CreepPrefabId)
        .Float(nameof(Delay), (ref WaveRecord r) => ref r.Delay)
        .Int(nameof(Count), (ref WaveRecord r) => ref r.Count)
        .Float(nameof(Spacing), (ref WaveRecord r) => ref r.Spacing)
        .Int(nameof(PathIdx), (ref WaveRecord r) => ref r.PathIdx)
        .Float(nameof(PathOffsetRandom), (ref WaveRecord r) => ref r.PathOffsetRandom)
        .Float(nameof(HpOverride), (ref WaveRecord r) => ref r.HpOverride)
        .Text(nameof(RscGain), (ref WaveRecord r) => ref r.RscGain)
        .Float(nameof(TimeToNextWave), (ref WaveRecord r) => ref r.TimeToNextWave);

    // A row without a creep name is no boss row.
    internal bool IsBossRow => CreepPrefabId is not null && CreepPrefabId.Contains("boss", StringComparison.OrdinalIgnoreCase);
}

/// <summary>A level's wave rows; all rows with one <c>WaveIdx</c> form one wave, waves in order of first appearance.</summary>
public class SpawnerTable : DesignTable<WaveRecord>
{
    /// <summary>
    /// Null until `waveTime` is first read, and not cleared again in this class.
    /// </summary>
    private List<float>? _waveTime;

    /// <summary>Per wave, in order of first appearance, the longest span Delay + Spacing × (Count − 1) of its rows.</summary>
    public List<float> waveTime => _waveTime ??= ComputeWaveTime();

    /// <summary>
    /// Takes a `WaveIdx` value, not a position, and gives an empty list when no row has it.
    /// </summary>
    public List<WaveRecord> GetWave(int waveIdx)
    {
        var rows = new List<WaveRecord>();
        foreach (var row in this)
        {
            if (row.WaveIdx == waveIdx)
            {
                rows.Add(row);
            }
        }

        return rows;
    }

    public int GetTotalWave() => GetWaveIdx().Count;

    /// <summary>
    /// Rows with the ids 3, 1, 3, 2 give 3, 1, 2: the first appearance counts and nothing is
    /// sorted.
    /// </summary>
    public List<int> GetWaveIdx()
    {
        var ids = new List<int>();
        foreach (var row in this)
        {
            if (!ids.Contains(row.WaveIdx))
            {
                ids.Add(row.WaveIdx);
            }
        }

        return ids;
    }

    /// <summary>
    /// Lists a wave once, however many boss rows it has.
    /// </summary>
    public List<int> GetBossIdx()
    {
        var ids = new List<int>();
        foreach (var row in this)
        {
            if (row.IsBossRow && !ids.Contains(row.WaveIdx))
            {
                ids.Add(row.WaveIdx);
            }
        }

        return ids;
    }

    /// <summary>
    /// Adds up the creeps of the wave, not its rows; an unknown id gives 0.
    /// </summary>
    public int GetWaveCount(int idx)
    {
        int count = 0;
        foreach (var row in this)
        {
            if (row.WaveIdx == idx)
            {
                count += row.Count;
            }
        }

        return count;
    }

    public int GetTotalCount()
    {
        int count = 0;
        foreach (var row in this)
        {
            count += row.Count;
        }

        return count;
    }

    /// <summary>The duration of the wave at position <paramref name="idx"/> of first appearance; 0 outside the list.</summary>
    public float GetWaveDuration(int idx)
    {
        var times = waveTime;
        return idx >= 0 && idx < times.Count ? times[idx] : 0f;
    }

    /// <summary>
    /// Adds the waves' own spans end to end; `TimeToNextWave` is not part of the sum.
    /// </summary>
    public float GetDuration()
    {
        float total = 0f;
        foreach (float time in waveTime)
        {
            total += time;
        }

        return total;
    }

    private List<float> ComputeWaveTime()
    {
        var times = new List<float>();
        foreach (int waveIdx in GetWaveIdx())
        {
            // Lets the first row set the value even if its span is negative. Each id comes from a
            // row, so the infinity never reaches the list.
            float longest = float.NegativeInfinity;
            foreach (var row in this)
            {
                if (row.WaveIdx == waveIdx)
                {
                    // A group of n creeps has n - 1 gaps: delay 2, spacing 0.5 and count 5 give 2
                    // + 0.5 × 4 = 4.
                    float span = row.Delay + (row.Spacing * (row.Count - 1));
                    longest = MathF.Max(longest, span);
                }
            }

            times.Add(longest);
        }

        return times;
    }
}
