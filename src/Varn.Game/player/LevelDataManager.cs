using Varn.Engine;

namespace Varn;

/// <summary>One unlocked level: its best stars and its win and loss counts.</summary>
[Serializable]
public class LevelData
{
    public int level;
    public int star;
    public int failedCount;
    public int continueFailedCount;
    public int winCount;
    public int firstWinCount;

    public LevelData(int level)
    {
        this.level = level;
    }
}

/// <summary>The campaign progress. A new one plays level 0, has reached level 0 and holds level 0's record.</summary>
[Serializable]
public class LevelDatas
{
    internal int _playingLevel;
    internal int _highestLevel;
    public List<LevelData> levelDatas = new() { new LevelData(0) };

    /// <summary>Values above <see cref="LevelDataManager.MaxLevel"/> are ignored.</summary>
    public int playingLevel
    {
        get => _playingLevel;
        set
        {
            if (value <= LevelDataManager.MaxLevel)
            {
                _playingLevel = value;
            }
        }
    }

    /// <summary>Values above <see cref="LevelDataManager.MaxLevel"/> + 1 are ignored; MaxLevel + 1 marks a finished campaign.</summary>
    public int highestLevel
    {
        get => _highestLevel;
        set
        {
            if (value <= LevelDataManager.MaxLevel + 1)
            {
                _highestLevel = value;
            }
        }
    }
}

/// <summary>The level selected to play, the highest level unlocked, and the record of every unlocked level.</summary>
public class LevelDataManager : Behaviour
{
    public const string LevelDataPath = "LevelDataPath";

    /// <summary>The last level id.</summary>
    public static readonly int MaxLevel = 89;

    public LevelDatas levelDatas = new();

    public event Action? OnChangePlayingLevel;

    public event Action? OnChangeHighestLevel;

    public int highestLevel => levelDatas.highestLevel;

    /// <summary>Every write saves and is announced, also one that the limit refused.</summary>
    public int playingLevel
    {
        get => levelDatas.playingLevel;
        set
        {
            levelDatas.playingLevel = value;
            Save();
            OnChangePlayingLevel?.Invoke();
        }
    }

    public void Load()
    {
        levelDatas = DataPersistent.ReadDataExist<LevelDatas>(LevelDataPath, true)!;
        InitLevelDatas();
    }

    /// <summary>When nothing was read, a new progress object, saved at once.</summary>
    public void InitLevelDatas()
    {
        if (levelDatas is null)
        {
            levelDatas = new LevelDatas();
            Save();
        }
    }

    /// <summary>Takes a progress object as it is, without saving.</summary>
    public void Load(LevelDatas data) => levelDatas = data;

    public void Save() => DataPersistent.SaveData(LevelDataPath, levelDatas, true);

    public void Clear() => DataPersistent.ClearData(LevelDataPath, true);

    public void BackupToSever(Action<bool>? callback) => CloudCopy.Push(LevelDataPath, callback);

    public void RestoreFromServer(Action<bool>? callback) => CloudCopy.Get(LevelDataPath, callback);

    public LevelData? GetLevelData(int level) => levelDatas.levelDatas.FirstOrDefault(d => d.level == level);

    /// <summary>
    /// Unlocks a level won into: records it, makes it the highest and the playing level, and records its map
    /// when that is new. False for a level unlocked already and for the level after the last.
    /// </summary>
    public bool NewLevelData(int level)
    {
        if (GetLevelData(level) is not null)
        {
            LogSystem.LogError("LevelData " + level.ToString(CultureInfo.InvariantCulture) + " da ton tai");
            return false;
        }

        var data = new LevelData(level);
        levelDatas.highestLevel = level;
        OnChangeHighestLevel?.Invoke();
        levelDatas.playingLevel = level;
        levelDatas.levelDatas.Add(data);
        Save();

        if (MapDataManager.Instance is { } maps)
        {
            var record = Tables.Instance.Map?.GetLevel(level);
            int map = record?.MapId ?? maps.playingMap + 1;
            if (maps.highestMap < map)
            {
                maps.NewMapData(map);
            }
        }

        if (level <= MaxLevel)
        {
            return true;
        }

        LogSystem.LogError("Dat Max Level");
        return false;
    }

    /// <summary>Records one finished game of a level and saves; none when the level is not unlocked.</summary>
    public LevelData? UpdateLevelData(int level, int star, bool isWin)
    {
        var data = GetLevelData(level);
        if (data is null)
        {
            LogSystem.LogError("LevelData " + level.ToString(CultureInfo.InvariantCulture) + " null");
            return null;
        }

        data.star = Math.Max(data.star, star);
        if (isWin)
        {
            if (data.winCount == 0)
            {
                data.firstWinCount = data.failedCount;
            }

            data.continueFailedCount = 0;
            data.winCount++;
        }
        else
        {
            data.failedCount++;
            data.continueFailedCount++;
        }

        Save();
        return data;
    }
}
