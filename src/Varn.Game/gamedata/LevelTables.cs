/*
 * Holds the rows for levels and for their waves, and answers questions about both. MapTable finds
 * a LevelRecord by its Id or by map and level number; that Id then selects the level's
 * SpawnerTable through Tables.Instance. SpawnerTable scans its WaveRecord rows to list waves, find
 * boss waves, count creeps and work out durations. Waves are addressed in two ways, by the WaveIdx
 * value or by position in order of first appearance, and the methods differ in which they take.
 * The durations are computed once per table object, while the other answers are scanned anew.
 */
namespace Varn;

/// <summary>One playable level (table "Tables/Map").</summary>
public class LevelRecord : IDesignRecord<LevelRecord>
{
    /// <summary>
    /// The number that selects the wave table. LevelId is a different number, looked up together
    /// with MapId.
    /// </summary>
    public int Id;
    public int MapId;
    public int LevelId;
    public string? PrefabMap;
    public string? BgMusic;
    public QelValue ResourceStart;
    public QelValue TowersSet;
    public QelValue TowersPrebuilt;
    /// <summary>
    /// An enum field left unset holds 0, which is ItemID.Mg_1 and not ItemID.None (9999); this goes
    /// for the ice, cannon, acid and thunder fields too.
    /// </summary>
    public ItemID requiredMg;
    public int requiredMgLevel;
    public ItemID requiredIce;
    public int requiredIceLevel;
    public ItemID requiredCannon;
    public int requiredCannonLevel;
    public ItemID requiredAcid;
    public int requiredAcidLevel;
    public ItemID requiredThunder;
    public int requiredThunderLevel;

    /// <summary>
    /// Has to be written out, because a class that declares other constructors gets no implicit
    /// parameterless one.
    /// </summary>
    public LevelRecord()
    {
    }

    /// <summary>
    /// Fields without a parameter keep their defaults: null music, default cells and zero
    /// requirements.
    /// </summary>
    public LevelRecord(int id, int mapId, int levelId, string? prefabMap)
    {
        Id = id;
        MapId = mapId;
        LevelId = levelId;
        PrefabMap = prefabMap;
    }

    /// <summary>Copies everything except the music and the two tower lists, which stay absent.</summary>
    public LevelRecord(LevelRecord sample)
        : this(sample.Id, sample.MapId, sample.LevelId, sample.PrefabMap)
    {
        // Fields are copied by hand, so a new field is lost in clones until it is added here.
        ResourceStart = sample.ResourceStart;
        requiredMg = sample.requiredMg;
        requiredMgLevel = sample.requiredMgLevel;
        requiredIce = sample.requiredIce;
        requiredIceLevel = sample.requiredIceLevel;
        requiredCannon = sample.requiredCannon;
        requiredCannonLevel = sample.requiredCannonLevel;
        requiredAcid = sample.requiredAcid;
        requiredAcidLevel = sample.requiredAcidLevel;
        requiredThunder = sample.requiredThunder;
        requiredThunderLevel = sample.requiredThunderLevel;
    }

    /// <summary>
    /// Column names come from the field names through nameof, so renaming a field changes the name
    /// the schema looks for. A new field needs its own entry, of the kind that fits its type.
    /// </summary>
    public static RecordSchema<LevelRecord> Schema { get; } = new RecordSchema<LevelRecord>()
        .Int(nameof(Id), (ref LevelRecord r) => ref r.Id)
        .Int(nameof(MapId), (ref LevelRecord r) => ref r.MapId)
        .Int(nameof(LevelId), (ref LevelRecord r) => ref r.LevelId)
        .Text(nameof(PrefabMap), (ref LevelRecord r) => ref r.PrefabMap)
        .Text(nameof(BgMusic), (ref LevelRecord r) => ref r.BgMusic)
        .Cell(nameof(ResourceStart), (ref LevelRecord r) => ref r.ResourceStart)
        .Cell(nameof(TowersSet), (ref LevelRecord r) => ref r.TowersSet)
        .Cell(nameof(TowersPrebuilt), (ref LevelRecord r) => ref r.TowersPrebuilt)
        .Enum(nameof(requiredMg), (ref LevelRecord r) => ref r.requiredMg)
        .Int(nameof(requiredMgLevel), (ref LevelRecord r) => ref r.requiredMgLevel)
        .Enum(nameof(requiredIce), (ref LevelRecord r) => ref r.requiredIce)
        .Int(nameof(requiredIceLevel), (ref LevelRecord r) => ref r.requiredIceLevel)
        .Enum(nameof(requiredCannon), (ref LevelRecord r) => ref r.requiredCannon)
        .Int(nameof(requiredCannonLevel), (ref LevelRecord r) => ref r.requiredCannonLevel)
        .Enum(nameof(requiredAcid), (ref LevelRecord r) => ref r.requiredAcid)
        .Int(nameof(requiredAcidLevel), (ref LevelRecord r) => ref r.requiredAcidLevel)
        .Enum(nameof(requiredThunder), (ref LevelRecord r) => ref r.requiredThunder)
        .Int(nameof(requiredThunderLevel), (ref LevelRecord r) => ref r.requiredThunderLevel);

    /// <summary>
    /// Uses the copying constructor, so a clone has null music and default tower lists even when
    /// this level has them.
    /// </summary>
    public LevelRecord Clone() => new(this);

    /// <summary>Waves of this level's wave table, read afresh; 0 when the level has no wave table.</summary>
    public int GetTotalWave() => MapTable.GetSpawnerTable(Id)?.GetTotalWave() ?? 0;

    /// <summary>The boss waves of this level's wave table, read afresh; empty when it has none.</summary>
    public List<int> GetBossWaveIdx() => MapTable.GetSpawnerTable(Id)?.GetBossIdx() ?? new List<int>();
}

/// <summary>The level table; lookups are linear scans that return the first match.</summary>
public partial class MapTable : DesignTable<LevelRecord>
{
    public LevelRecord? GetLevel(int idx) =>
        Find(record => record.Id == idx);

    public LevelRecord? GetLevel(int mapId, int levelId) =>
        Find(record => record.MapId == mapId && record.LevelId == levelId);

    /// <summary>
    /// Gives the Id values, not the LevelId values, in table order. The list is new on each call
    /// and empty for an unknown map.
    /// </summary>
    public List<int> GetAllLevelIdInMap(int mapID)
    {
        var ids = new List<int>();
        foreach (var record in this)
        {
            if (record.MapId == mapID)
            {
                ids.Add(record.Id);
            }
        }

        return ids;
    }

    public static SpawnerTable? GetSpawnerTable(int id) => Tables.Instance.GetSpawnerTable(id);

    /// <summary>
    /// Passes level.Id; passing LevelId would pick the table of another level wherever the two
    /// numbers differ.
    /// </summary>
    public static SpawnerTable? GetSpawnerTable(LevelRecord level) => GetSpawnerTable(level.Id);

    /// <summary>True when some wave row of the level names a creep containing "boss" in any case.</summary>
    public static bool IsBossLevel(int levelId)
    {
        var waves = GetSpawnerTable(levelId);
        // A level without a wave table counts as no boss level.
        if (waves is null)
        {
            return false;
        }

        foreach (var row in waves)
        {
            if (row.IsBossRow)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>One creep group of a level's waves (tables "Tables/Levels/level_0000" and on).</summary>
public class WaveRecord : IDesignRecord<WaveRecord>
{
    /// <summary>
    /// Compared for equality alone, so the values may have gaps and a wave's rows need not stand
    /// together.
    /// </summary>
    public int WaveIdx;
    public string? CreepPrefabId;
    public float Delay;
    public int Count;
    public float Spacing;
    public int PathIdx;
    public float PathOffsetRandom;
    public float HpOverride;
    public string? RscGain;
    /// <summary>
    /// Not part of waveTime or GetDuration, which use Delay, Spacing and Count.
    /// </summary>
    public float TimeToNextWave;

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
public partial class SpawnerTable : DesignTable<WaveRecord>
{
    /// <summary>
    /// Null until waveTime is first read. After that the stored list is returned without another
    /// look at the rows.
    /// </summary>
    private List<float>? _waveTime;

    /// <summary>Per wave, in order of first appearance, the longest span Delay + Spacing × (Count − 1) of its rows.</summary>
    public List<float> waveTime => _waveTime ??= ComputeWaveTime();

    /// <summary>
    /// Takes a WaveIdx value, not a position; an unknown value gives an empty list.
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

    /// <summary>
    /// Counts distinct values, not the highest one: rows with WaveIdx 1, 1, 2, 5 make 3 waves.
    /// </summary>
    public int GetTotalWave() => GetWaveIdx().Count;

    /// <summary>
    /// Rows with WaveIdx 3, 1, 3, 2 give 3, 1, 2. waveTime follows this order, so sorting here
    /// would also move the durations.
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

    public List<int> GetBossIdx()
    {
        var ids = new List<int>();
        foreach (var row in this)
        {
            // The second test keeps a wave with several boss rows from being listed twice. The
            // results are WaveIdx values, not positions.
            if (row.IsBossRow && !ids.Contains(row.WaveIdx))
            {
                ids.Add(row.WaveIdx);
            }
        }

        return ids;
    }

    /// <summary>
    /// Sums the creeps of one wave. Here idx is a WaveIdx value, while GetWaveDuration takes a
    /// position.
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
        // With waves numbered 1, 2, 3, position 1 is the wave numbered 2; passing a WaveIdx value
        // would give the duration of the wave after it.
        var times = waveTime;
        return idx >= 0 && idx < times.Count ? times[idx] : 0f;
    }

    /// <summary>
    /// Adds the waves' longest spans as if they ran one after another, without pauses between them.
    /// A table without rows gives 0.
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
            // Starting below every number lets a negative span count, as when Delay is 0, Spacing
            // 1 and Count 0 give -1. The infinity does not survive, because each index comes from
            // at least one row.
            float longest = float.NegativeInfinity;
            foreach (var row in this)
            {
                if (row.WaveIdx == waveIdx)
                {
                    // Count creeps have Count − 1 gaps between them: Delay 2, Spacing 0.5 and
                    // Count 5 give 2 + 0.5 × 4 = 4, and a single creep gives just its Delay.
                    float span = row.Delay + (row.Spacing * (row.Count - 1));
                    // Rows of one wave are compared, not added: spans of 4 and 3 make a wave of 4.
                    longest = MathF.Max(longest, span);
                }
            }

            times.Add(longest);
        }

        return times;
    }
}
