using Varn.Engine;

namespace Varn;

/// <summary>The wave loader: a level's wave table becomes the spawner's waves.</summary>
public static partial class QelExtensions
{
    /// <summary>
    /// Rebuilds the spawner's wave list from the table, one wave per distinct <c>WaveIdx</c> in order of first appearance,
    /// one group per row in table order, and sets the countdown to start when a wave is cleared. Nothing happens unless
    /// all three are given. A row whose creep name matches no creep or whose path index lies outside the level's paths
    /// is logged with its row number.
    /// </summary>
    public static void LoadCsv(SpawnManager? spawner, SpawnerTable? config, LevelPrefab? levelComponent)
    {
        if (spawner == null || config is null || levelComponent == null)
        {
            return;
        }

        spawner.spawnCDType = SpawnManager._SpawnCDType.Cleared;
        spawner.waveList ??= new List<Wave>();
        spawner.waveList.Clear();
        var creeps = CreepDB.GetList(true);
        var paths = levelComponent.Paths ?? Array.Empty<Path>();
        foreach (int waveIdx in config.GetWaveIdx())
        {
            var wave = new Wave { subWaveList = new List<SubWave>() };
            for (int row = 0; row < config.Count; row++)
            {
                var rc = config[row];
                if (rc.WaveIdx != waveIdx)
                {
                    continue;
                }

                var sub = new SubWave
                {
                    prefab = FindCreep(creeps, rc.CreepPrefabId),
                    delay = rc.Delay,
                    spawnCount = rc.Count,
                    spacing = rc.Spacing,
                    HP = rc.HpOverride,
                    rscGain = RowRscGain(rc, row),
                    pathOffsetRandom = rc.PathOffsetRandom,
                };
                sub.overrideRscGain = sub.rscGain.Count > 0;
                if (sub.prefab == null)
                {
                    Log.Error("Wave table row " + Row(row) + ": no creep named \"" + rc.CreepPrefabId + "\"; the group spawns nothing");
                }

                if (rc.PathIdx >= 0 && rc.PathIdx < paths.Length)
                {
                    sub.path = paths[rc.PathIdx];
                }
                else
                {
                    Log.Error("Wave table row " + Row(row) + ": path index " + Row(rc.PathIdx) + " is outside the level's "
                        + Row(paths.Length) + " paths; a starting path is chosen at spawn");
                }

                wave.subWaveList.Add(sub);
                wave.timeToNextWave = rc.TimeToNextWave;
            }

            spawner.waveList.Add(wave);
        }
    }

    /// <summary>The row of one creep group for the developer export of a level's waves.</summary>
    public static WaveRecord ToWaveRecord(SubWave sub, int waveIdx, LevelPrefab? levelComponent, float timeToNextWave)
    {
        ArgumentNullException.ThrowIfNull(sub);
        return new WaveRecord
        {
            WaveIdx = waveIdx,
            CreepPrefabId = sub.prefab != null ? sub.prefab.unitName : null,
            Delay = sub.delay,
            Count = sub.spawnCount,
            Spacing = sub.spacing,
            HpOverride = sub.HP,
            PathIdx = IndexOf(levelComponent?.Paths, sub.path),
            RscGain = sub.rscGain.ToStringLine(),
            TimeToNextWave = timeToNextWave,
            PathOffsetRandom = sub.pathOffsetRandom,
        };
    }

    private static List<int> RowRscGain(WaveRecord rc, int row)
    {
        try
        {
            return rc.RscGain.ToListInt(-1);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            Log.Error("Wave table row " + Row(row) + ": RscGain \"" + rc.RscGain + "\" is not a ';' list of integers; the creeps keep their own gains");
            return new List<int>();
        }
    }

    private static UnitCreep? FindCreep(List<UnitCreep?> creeps, string? name)
    {
        if (name is null)
        {
            return null;
        }

        string lower = name.ToLowerInvariant();
        return creeps.Find(c => c != null && c.unitName.ToLowerInvariant() == lower);
    }

    private static string Row(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shuffles in place: each position from the first to the last but one swaps with a random position at or after it.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = GameRandom.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
