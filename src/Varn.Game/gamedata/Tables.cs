using System.Globalization;
using Varn.Engine;

namespace Varn;

/// <summary>
/// The holder of every design table. Each table is read from its resource "Binary/" + address on first
/// use and kept for the run; the per-level wave tables are read afresh on every request. Main thread only.
/// </summary>
public class Tables
{
    public static readonly string TowerTableAddress = "Tables/Tower";
    public static readonly string EffectTableAddress = "Tables/Effect";
    public static readonly string CreepTableAddress = "Tables/Creep";
    public static readonly string TowerStarAddress = "Tables/TowerStar";
    public static readonly string SkillAddress = "Tables/Skill";
    public static readonly string SkillCreepAddress = "Tables/SkillCreep";
    public static readonly string MapTableAddress = "Tables/Map";
    public static readonly string GameConfigAddress = "Tables/GameConfig";
    public static readonly string PerkTableAddress = "Tables/Perk";
    public static readonly string AbilityTableAddress = "Tables/Ability";
    public static readonly string PetTableAddress = "Tables/Pet";

    /// <summary>Wave tables live at this prefix + the level id formatted "0000".</summary>
    public static readonly string LevelWavePrefix = "Tables/Levels/level_";

    private static Tables? instance;

    private TowerTable? tower;
    private EffectTable? effect;
    private CreepTable? creep;
    private MapTable? map;
    private TowerStarTable? towerStar;
    private SkillTable? skill;
    private SkillTable? skillCreep;
    private GameConfigTable? config;
    private PerkTable? perk;
    private AbilityTable? ability;
    private PetTable? pet;

    public static Tables Instance => instance ??= new Tables();

    public TowerTable? Tower => tower ??= LoadObject<TowerTable, TowerRecord>(TowerTableAddress);

    public EffectTable? Effect => effect ??= LoadObject<EffectTable, EffectRecord>(EffectTableAddress);

    public CreepTable? Creep => creep ??= LoadObject<CreepTable, CreepRecord>(CreepTableAddress);

    public TowerStarTable? TowerStar => towerStar ??= LoadObject<TowerStarTable, TowerStarRecord>(TowerStarAddress);

    public SkillTable? Skill => skill ??= LoadObject<SkillTable, SkillRecord>(SkillAddress);

    public SkillTable? SkillCreep => skillCreep ??= LoadObject<SkillTable, SkillRecord>(SkillCreepAddress);

    public MapTable? Map => map ??= LoadObject<MapTable, LevelRecord>(MapTableAddress);

    public GameConfigTable? Config => config ??= LoadObject<GameConfigTable, GameConfigRecord>(GameConfigAddress);

    public PerkTable? Perk => perk ??= LoadObject<PerkTable, PerkRecord>(PerkTableAddress);

    public AbilityTable? Ability => ability ??= LoadObject<AbilityTable, AbilityRecord>(AbilityTableAddress);

    public PetTable? Pet => pet ??= LoadObject<PetTable, PetRecord>(PetTableAddress);

    /// <summary>"Tables/Levels/level_" + the id formatted "0000": 7 gives level_0007, -1 gives level_-0001.</summary>
    public static string GetLevelWaveAddress(int levelId) =>
        LevelWavePrefix + levelId.ToString("0000", CultureInfo.InvariantCulture);

    public static TTable? LoadObject<TTable, TRecord>(string address)
        where TTable : DesignTable<TRecord>, new()
        where TRecord : IDesignRecord<TRecord>, new() =>
        LoadBinary<TTable>(address);

    /// <summary>
    /// Decodes the table at an address, or answers none: a missing resource and a resource that does not
    /// decode are both logged as errors naming the address.
    /// </summary>
    public static T? LoadBinary<T>(string address)
        where T : class, IDesignTable, new()
    {
        var bytes = Resources.LoadBytes("Binary/" + address);
        if (bytes is null)
        {
            Log.Error("Cannot load assets at Binary/" + address + "! Returning default...");
            return null;
        }

        try
        {
            var table = new T();
            table.Decode(bytes);
            return table;
        }
        catch (Exception ex)
        {
            Log.Error("Cannot decode the table at Binary/" + address + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>The level's wave table, read afresh and never kept.</summary>
    public SpawnerTable? GetSpawnerTable(int levelId) => GetSpawnerTable(GetLevelWaveAddress(levelId));

    /// <summary>The wave table at an address, read afresh and never kept.</summary>
    public SpawnerTable? GetSpawnerTable(string fileName) => LoadObject<SpawnerTable, WaveRecord>(fileName);

    /// <summary>Reads the tower and level tables again; the other tables stay as they are.</summary>
    public void ReloadAll()
    {
        tower = LoadObject<TowerTable, TowerRecord>(TowerTableAddress);
        map = LoadObject<MapTable, LevelRecord>(MapTableAddress);
    }

    // ---- developer operations: the table workflow of the design team; the game never calls them ----

    /// <summary>Where the developer exports go, inside the data folder: this + a table's address + ".csv".</summary>
    public const string ExportFolder = "Assets/_Varn/Resources/";

    /// <summary>Applies the tower table to every tower template, in list order; with the flag the table is read again first.</summary>
    public static void LoadTowerCsv(bool forceReload)
    {
        if (forceReload)
        {
            Instance.tower = LoadObject<TowerTable, TowerRecord>(TowerTableAddress);
        }

        foreach (var tower in TowerDB.GetList(false).ToList())
        {
            QelExtensions.LoadCsv(tower);
        }
    }

    /// <summary>Makes the effect templates anew, one per row of the effect table; with the flag the table is read again first.</summary>
    public static void LoadEffectCsv(bool forceReload)
    {
        if (forceReload)
        {
            Instance.effect = LoadObject<EffectTable, EffectRecord>(EffectTableAddress);
        }

        if (EffectDB.GetDB() is not { } db)
        {
            Log.Error("No effect database to load the effect table into");
            return;
        }

        db.effectList.Clear();
        foreach (var rec in Instance.Effect ?? new EffectTable())
        {
            var eff = new Effect();
            QelExtensions.LoadCsv(eff, rec);
            db.effectList.Add(eff);
        }
    }

    /// <summary>Reads the creep table again and applies it to every creep template.</summary>
    public static void LoadCreepCsv()
    {
        Instance.creep = LoadObject<CreepTable, CreepRecord>(CreepTableAddress);
        foreach (var creep in CreepDB.GetList().ToList())
        {
            QelExtensions.LoadCsv(creep);
        }
    }

    /// <summary>Makes the boosters anew, one per row of the booster table; with the flag the table is read again first.</summary>
    public static void LoadAbilityCsv(bool forceReload)
    {
        if (forceReload)
        {
            Instance.ability = LoadObject<AbilityTable, AbilityRecord>(AbilityTableAddress);
        }

        if (AbilityDB.GetDB() is not { } db)
        {
            Log.Error("No booster database to load the booster table into");
            return;
        }

        db.abilityList.Clear();
        foreach (var rec in Instance.Ability ?? new AbilityTable())
        {
            var ability = new Ability();
            QelExtensions.LoadCsv(ability, rec);
            db.abilityList.Add(ability);
        }
    }

    /// <summary>Writes the tower templates as the tower table; a tower not named after a tower item is logged and left out.</summary>
    public static void SaveTowerCsv()
    {
        if (TowerDB.LoadDB() is not { } db)
        {
            return;
        }

        var records = new List<TowerRecord>();
        foreach (var tower in db.towerList)
        {
            if (tower == null)
            {
                continue;
            }

            try
            {
                var rec = QelExtensions.ToTowerRecord(tower.statsList[0]);
                rec.Id = tower.unitName.ToEnum<ItemID>(true);
                rec.DisplayName = tower.unitName;
                rec.prefabId = tower.prefabID;
                rec.TargetMode = tower.targetMode;
                rec.groupId = tower.unitName[..Math.Max(0, tower.unitName.Length - 2)].ToEnum<TowerGroupId>(true);
                records.Add(rec);
            }
            catch (ArgumentException ex)
            {
                Log.Error("Tower \"" + tower.unitName + "\" is left out of the tower table: " + ex.Message);
            }
        }

        WriteExport(TowerTableAddress, records);
    }

    public static void SaveEffectCsv()
    {
        var db = EffectDB.LoadDB();
        if (db == null)
        {
            Log.Error("Cannot load the effect database DB/EffectDB");
            return;
        }

        SaveEffectCsv(db);
    }

    /// <summary>Writes the effects of a database as the effect table; their icons join the sprite catalogue's skill sprites.</summary>
    internal static void SaveEffectCsv(EffectDB db)
    {
        var records = new List<EffectRecord>();
        foreach (var eff in db.effectList)
        {
            if (eff != null)
            {
                records.Add(QelExtensions.ToEffectRecord(eff));
                Catalogue(SpriteManager.Instance?.skills, eff.icon);
            }
        }

        WriteExport(EffectTableAddress, records);
    }

    /// <summary>Writes the creep templates as the creep table; their icons join the catalogue's enemy icons.</summary>
    public static void SaveCreepCsv()
    {
        if (CreepDB.LoadDB() is not { } db)
        {
            return;
        }

        var records = new List<CreepRecord>();
        foreach (var creep in db.creepList)
        {
            if (creep != null)
            {
                records.Add(QelExtensions.ToCreepRecord(creep));
                Catalogue(SpriteManager.Instance?.enemyIcons, creep.icon);
            }
        }

        WriteExport(CreepTableAddress, records);
    }

    /// <summary>Writes the boosters as the booster table; their icons join the catalogue's booster icons.</summary>
    public static void SaveAbilityCsv()
    {
        if (AbilityDB.LoadDB() is not { } db)
        {
            Log.Error("Cannot load the booster database " + AbilityDB.ResourcePath);
            return;
        }

        var records = new List<AbilityRecord>();
        foreach (var ability in db.abilityList)
        {
            if (ability != null)
            {
                records.Add(QelExtensions.ToAbilityRecord(ability));
                Catalogue(SpriteManager.Instance?.abilities, ability.icon);
            }
        }

        WriteExport(AbilityTableAddress, records);
    }

    /// <summary>Writes the spawner's waves as a wave table under the given address, one row per creep group.</summary>
    public static void SaveSpawnerCsv(SpawnManager spawner, string fileName, LevelPrefab? levelComponent)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        if (!IsExportAddress(fileName))
        {
            Log.Error("Wave table not written: \"" + fileName + "\" is no address inside the export folder");
            return;
        }

        var records = new List<WaveRecord>();
        var waves = spawner.waveList ?? new List<Wave>();
        for (int waveIdx = 0; waveIdx < waves.Count; waveIdx++)
        {
            foreach (var sub in waves[waveIdx].subWaveList)
            {
                records.Add(QelExtensions.ToWaveRecord(sub, waveIdx, levelComponent, waves[waveIdx].timeToNextWave));
            }
        }

        WriteExport(fileName, records);
    }

    /// <summary>Writes the spawner's waves as the wave table of a level ("Tables/Levels/level_0007").</summary>
    public static void SaveSpawnerCsv(SpawnManager spawner, int levelId, LevelPrefab? levelComponent) =>
        SaveSpawnerCsv(spawner, GetLevelWaveAddress(levelId), levelComponent);

    /// <summary>The file of an export in the data folder.</summary>
    public static string ExportPath(string address) => GameDesign.DesignCsv.PathOf(ExportFolder + address + ".csv");

    // An export address stays inside the export folder: relative, without "..", without a drive or root.
    private static bool IsExportAddress(string? address) =>
        !string.IsNullOrWhiteSpace(address)
        && !System.IO.Path.IsPathRooted(address)
        && address.IndexOfAny(System.IO.Path.GetInvalidPathChars()) < 0
        && !address.Replace('\\', '/').Split('/').Any(part => part is ".." or "." || part.Length == 0);

    private static void WriteExport<TRecord>(string address, List<TRecord> records)
        where TRecord : IDesignRecord<TRecord>, new() =>
        GameDesign.DesignCsv.WriteTable(ExportFolder + address + ".csv", records);

    private static void Catalogue(List<Sprite>? sprites, Sprite? icon)
    {
        if (sprites != null && icon != null && !sprites.Contains(icon))
        {
            sprites.Add(icon);
        }
    }

    /// <summary>Forgets every cached table, so that the next access reads from the resources again.</summary>
    internal static void ResetInstance() => instance = null;
}
