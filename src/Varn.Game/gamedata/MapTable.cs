/*
 * Describes the playable levels and finds them in their table. A caller gets a LevelRecord from
 * MapTable by Id, or by map and level number, and can ask it for its wave count and boss waves.
 * Those answers come from the level's SpawnerTable, which MapTable fetches by Id through
 * Tables.Instance, so the tables must be loaded first. A level without a wave table is answered
 * with 0, an empty list or false.
 */
namespace Varn;

/// <summary>One playable level (table "Tables/Map").</summary>
public class LevelRecord : IDesignRecord<LevelRecord>
{
    /// <summary>
    /// Identifies the level on its own and selects its wave table, whereas LevelId needs MapId
    /// beside it.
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
    /// The default of this type is 0, which is ItemID.Mg_1, so a record built in code names Mg_1 in
    /// all five requirement fields until they are set.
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

    public LevelRecord()
    {
    }

    /// <summary>
    /// Sets the identity and the map prefab; the copying constructor calls it first and then fills
    /// in the rest.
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
        // The assignments from here on list the copied fields one by one, so a field added to the
        // class must be added here to survive Clone.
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
    /// Each entry ties a column, named after its field, to a ref to that field. Renaming a field
    /// therefore also renames its column, and a field without an entry is not covered by the
    /// schema.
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
    /// The result is a new record that can be changed without touching this one's number and enum
    /// fields, but it lacks the music and the tower lists.
    /// </summary>
    public LevelRecord Clone() => new(this);

    /// <summary>Waves of this level's wave table, read afresh; 0 when the level has no wave table.</summary>
    public int GetTotalWave() => MapTable.GetSpawnerTable(Id)?.GetTotalWave() ?? 0;

    /// <summary>The boss waves of this level's wave table, read afresh; empty when it has none.</summary>
    public List<int> GetBossWaveIdx() => MapTable.GetSpawnerTable(Id)?.GetBossIdx() ?? new List<int>();
}

/// <summary>The level table; lookups are linear scans that return the first match.</summary>
public class MapTable : DesignTable<LevelRecord>
{
    public LevelRecord? GetLevel(int idx) =>
        Find(record => record.Id == idx);

    /// <summary>
    /// Both numbers have to match, since LevelId alone may occur in several maps.
    /// </summary>
    public LevelRecord? GetLevel(int mapId, int levelId) =>
        Find(record => record.MapId == mapId && record.LevelId == levelId);

    /// <summary>
    /// Collects Id values that fit GetLevel(int) and GetSpawnerTable(int), in the order of the
    /// rows; a map without levels gives an empty list.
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

    /// <summary>
    /// Null means that the level has no wave table, so callers check for it before use.
    /// </summary>
    public static SpawnerTable? GetSpawnerTable(int id) => Tables.Instance.GetSpawnerTable(id);

    public static SpawnerTable? GetSpawnerTable(LevelRecord level) => GetSpawnerTable(level.Id);

    /// <summary>True when some wave row of the level names a creep containing "boss" in any case.</summary>
    public static bool IsBossLevel(int levelId)
    {
        // Expects the level's Id, despite the parameter's name, because GetSpawnerTable looks
        // tables up by Id.
        var waves = GetSpawnerTable(levelId);
        if (waves is null)
        {
            return false;
        }

        foreach (var row in waves)
        {
            if (row.IsBossRow)
            {
                // One matching row is enough, so the scan stops here.
                return true;
            }
        }

        return false;
    }
}
