using Varn.Engine;

namespace Varn;

/// <summary>One reached map and how many of its stars were already turned into star-chest rewards.</summary>
[Serializable]
public class MapData
{
    public int map;
    public int claimedRewardStar;

    [NonSerialized]
    private List<int>? _levelIDs;

    [NonSerialized]
    private List<LevelData>? _levelDatas;

    public MapData(int map, int claimedRewardStar)
    {
        this.map = map;
        this.claimedRewardStar = claimedRewardStar;
    }

    /// <summary>The ids of the map's levels in table order, looked up once.</summary>
    public List<int> levelIDs => _levelIDs ??= Tables.Instance.Map?.GetAllLevelIdInMap(map) ?? new List<int>();

    /// <summary>
    /// The records of the map's unlocked levels, shared with the level progress so that later stars show
    /// through; topped up from the progress whenever it holds fewer entries than the map has levels.
    /// </summary>
    public List<LevelData> levelDatas
    {
        get
        {
            var list = _levelDatas ??= new List<LevelData>();
            var ids = levelIDs;
            if (list.Count != ids.Count && UserData.Instance?.levelDataManager is { } progress)
            {
                foreach (int id in ids)
                {
                    var data = progress.GetLevelData(id);
                    if (data is not null && !list.Contains(data))
                    {
                        list.Add(data);
                    }
                }
            }

            return list;
        }
    }

    public int achievedStar => levelDatas.Sum(d => d.star);
}

/// <summary>The maps reached. A new one has reached map 0 and holds map 0's record.</summary>
[Serializable]
public class MapDatas
{
    internal int _highestMap;
    public List<MapData> mapDatas = new() { new MapData(0, 0) };

    /// <summary>Reads at most <see cref="MapDataManager.MaxMap"/>; accepts up to MaxMap + 1, which marks the campaign's end.</summary>
    public int highestMap
    {
        get => Math.Min(_highestMap, MapDataManager.MaxMap);
        set
        {
            if (value <= MapDataManager.MaxMap + 1)
            {
                _highestMap = value;
            }
        }
    }

    /// <summary>The map of the playing level; the highest map when the level table has no record of that level.</summary>
    public int playingMap
    {
        get
        {
            int level = UserData.Instance?.levelDataManager?.playingLevel ?? 0;
            return Tables.Instance.Map?.GetLevel(level)?.MapId ?? highestMap;
        }
    }
}

/// <summary>The maps (chapters of levels) the player has reached and their claimed star rewards.</summary>
public class MapDataManager : Singleton<MapDataManager>
{
    public const string MapDataPath = "MapDataPath";

    /// <summary>The last map id.</summary>
    public static readonly int MaxMap = 2;

    public MapDatas mapDatas = new();

    public int playingMap => mapDatas.playingMap;

    public int highestMap => mapDatas.highestMap;

    public void Load()
    {
        mapDatas = DataPersistent.ReadDataExist<MapDatas>(MapDataPath, true)!;
        InitMapDatas();
    }

    /// <summary>When nothing was read, a new progress object, saved at once.</summary>
    public void InitMapDatas()
    {
        if (mapDatas is null)
        {
            mapDatas = new MapDatas();
            Save();
        }
    }

    /// <summary>Takes a map progress object as it is, without saving.</summary>
    public void Load(MapDatas data) => mapDatas = data;

    public void Save() => DataPersistent.SaveData(MapDataPath, mapDatas, true);

    public void Clear() => DataPersistent.ClearData(MapDataPath, true);

    public void BackupToSever(Action<bool>? callback) => CloudCopy.Push(MapDataPath, callback);

    public void RestoreFromServer(Action<bool>? callback) => CloudCopy.Get(MapDataPath, callback);

    public MapData? GetMapData(int map) => mapDatas.mapDatas.FirstOrDefault(d => d.map == map);

    /// <summary>Records a newly reached map, which completes the one before it; nothing for a map reached already.</summary>
    public void NewMapData(int mapID)
    {
        if (GetMapData(mapID) is not null)
        {
            return;
        }

        var data = new MapData(mapID, 0);
        mapDatas.highestMap = mapID;
        MissionManager.Achieve(MissionID.Complete_Map, 1);
        mapDatas.mapDatas.Add(data);
        Save();
    }
}
