using Varn.Engine;

namespace Varn;

/// <summary>
/// The design team's checks of the table pipeline, run by hand on a test scene: the tower and effect
/// databases exported as CSV files (into the data folder), a random row of the table files read back,
/// and level statistics. Everything it reports goes to the log at error level.
/// </summary>
public class PlaygroundTest : Behaviour
{
    public const string TowerFile = "Tower.csv";
    public const string EffectFile = "Effect.csv";

    public Sprite? TestIcon;
    public int LevelIdx;

    /// <summary>
    /// One tower row per template of the tower database, from its first stat block. A template whose name
    /// spells no tower item or group is logged and left out.
    /// </summary>
    public void GenerateFileTower()
    {
        var db = TowerDB.LoadDB();
        if (db == null)
        {
            return;
        }

        var rows = new List<TowerRecord>();
        foreach (var tower in db.towerList)
        {
            if (tower == null)
            {
                continue;
            }

            string name = tower.unitName;
            if (!UnitTower.TryGetItemID(name, out var id))
            {
                Log.Error("Tower template \"" + name + "\" is not named after a tower item; it is left out of " + TowerFile);
                continue;
            }

            if (!TryGetGroup(name, out var group))
            {
                Log.Error("Tower template \"" + name + "\" does not start with a tower group followed by two characters; it is left out of " + TowerFile);
                continue;
            }

            if (tower.statsList.Count == 0)
            {
                Log.Error("Tower template \"" + name + "\" has no stat block; it is left out of " + TowerFile);
                continue;
            }

            var row = QelExtensions.ToTowerRecord(tower.statsList[0]);
            row.Id = id;
            row.DisplayName = name;
            row.prefabId = tower.prefabID;
            row.groupId = group;
            rows.Add(row);
        }

        GameDesign.DesignCsv.WriteTable(TowerFile, rows);
    }

    public void ReadFileTower()
    {
        var row = PickRow<TowerTable, TowerRecord>(Tables.TowerTableAddress);
        if (row != null)
        {
            Log.Error(row.Id.ToString());
        }
    }

    public void GenerateFileEffect()
    {
        var db = EffectDB.LoadDB();
        if (db == null)
        {
            Log.Error("Cannot load the effect database DB/EffectDB");
            return;
        }

        var rows = db.effectList.Where(e => e != null).Select(QelExtensions.ToEffectRecord).ToList();
        GameDesign.DesignCsv.WriteTable(EffectFile, rows);
    }

    public void ReadFileEffect()
    {
        var row = PickRow<EffectTable, EffectRecord>(Tables.EffectTableAddress);
        if (row != null)
        {
            Log.Error(row.DisplayName ?? string.Empty);
        }
    }

    public void CheckIconPath()
    {
    }

    public void LoadEffectDb() => Log.Error((Tables.Instance.Effect?.Count ?? 0).ToString(CultureInfo.InvariantCulture));

    public void ShowLevelStats()
    {
        var level = Tables.Instance.Map?.GetLevel(LevelIdx);
        if (level == null)
        {
            Log.Error("Level " + LevelIdx.ToString(CultureInfo.InvariantCulture) + " is not in the level table " + Tables.MapTableAddress);
            return;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "total wave = {0}", level.GetTotalWave()));
    }

    // The group is the name without its last two characters ("Mg_1" is in group Mg), case ignored.
    private static bool TryGetGroup(string name, out TowerGroupId group)
    {
        group = TowerGroupId.None;
        if (name.Length < 3 || !char.IsLetter(name[0]))
        {
            return false;
        }

        return Enum.TryParse(name[..^2], true, out group) && Enum.IsDefined(group);
    }

    // A row at a uniformly drawn index of the table read afresh from its file; none (logged) when it has no rows.
    private static TRecord? PickRow<TTable, TRecord>(string address)
        where TTable : DesignTable<TRecord>, new()
        where TRecord : class, IDesignRecord<TRecord>, new()
    {
        var table = Tables.LoadObject<TTable, TRecord>(address);
        if (table == null)
        {
            return null;
        }

        if (table.Count == 0)
        {
            Log.Error("The table " + address + " has no rows to pick from");
            return null;
        }

        return table[GameRandom.Range(0, table.Count)];
    }
}
