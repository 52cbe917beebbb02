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

    /// <summary>Forgets every cached table, so that the next access reads from the resources again.</summary>
    internal static void ResetInstance() => instance = null;
}
