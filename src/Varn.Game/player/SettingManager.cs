/*
 * Keeps the player's switches in one object that is stored whole under a single path. The
 * properties read straight from that object; a write changes one field and then saves the entire
 * object, even when the value is the same as before. Load swaps in the stored object, or a default
 * one when nothing was read. It has to run before the first write, which would otherwise store
 * defaults for all the other switches.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The player's switches.</summary>
[Serializable]
public class SettingData
{
    public bool enableSoundFx;
    public bool enableMusic;
    public bool enableDigit;
    public bool enableAds;
    public bool isVip;
    public bool ratedGame;

    public SettingData()
    {
        Init();
    }

    public void Init()
    {
        enableSoundFx = true;
        enableMusic = true;
        enableDigit = true;
        enableAds = true;
        isVip = false;
        ratedGame = false;
    }
}

/// <summary>Sound, music, floating damage numbers and three stored flags; every change is saved at once.</summary>
public class SettingManager : Behaviour
{
    public const string SettingDataPath = "SettingDataPath";

    /// <summary>Not raised here; for the settings screens to announce a switch.</summary>
    public Action? OnEnableSoundFxChange;

    /// <summary>Not raised here; for the settings screens to announce a switch.</summary>
    public Action? OnEnableMusicChange;

    /// <summary>Called with the new value before a change of the damage-number switch is saved.</summary>
    public Action<bool>? OnEnableDigit;

    /// <summary>
    /// Holds defaults from construction on, so the getters answer before Load has run.
    /// </summary>
    private SettingData settingData = new();

    public bool enableSoundFx
    {
        get => settingData.enableSoundFx;
        set
        {
            settingData.enableSoundFx = value;
            Save();
        }
    }

    public bool enableMusic
    {
        get => settingData.enableMusic;
        set
        {
            settingData.enableMusic = value;
            Save();
        }
    }

    public bool enableDigit
    {
        get => settingData.enableDigit;
        set
        {
            settingData.enableDigit = value;
            // Runs after the field is set, so a listener that reads enableDigit sees the new
            // value. An exception from a listener would skip the save below.
            OnEnableDigit?.Invoke(value);
            Save();
        }
    }

    public bool enableAds
    {
        get => settingData.enableAds;
        set
        {
            settingData.enableAds = value;
            Save();
        }
    }

    public bool isVip
    {
        get => settingData.isVip;
        set
        {
            settingData.isVip = value;
            Save();
        }
    }

    public bool ratedGame
    {
        get => settingData.ratedGame;
        set
        {
            settingData.ratedGame = value;
            Save();
        }
    }

    public void Load()
    {
        var read = DataPersistent.ReadDataExist<SettingData>(SettingDataPath, true);
        InitSettingData(read);
    }

    public void Save() => DataPersistent.SaveData(SettingDataPath, settingData, true);

    /// <summary>
    /// Leaves settingData in memory as it is, so the next property write stores the current
    /// switches again.
    /// </summary>
    public void Clear() => DataPersistent.ClearData(SettingDataPath, true);

    public void BackupToSever(Action<bool>? callback) => CloudCopy.Push(SettingDataPath, callback);

    public void RestoreFromServer(Action<bool>? callback) => CloudCopy.Get(SettingDataPath, callback);

    private void InitSettingData(SettingData? read)
    {
        if (read is null)
        {
            // Saved at once, so the path holds a full set of defaults before any switch is
            // touched.
            settingData = new SettingData();
            Save();
        }
        else
        {
            settingData = read;
        }
    }
}
