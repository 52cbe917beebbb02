using Varn.Engine;
using Varn.Engine.Storage;

namespace Varn;

[Serializable]
public class FacebookUserData
{
    public string id = string.Empty;
    public string name = string.Empty;
    public string avatarUrl = string.Empty;

    [NonSerialized]
    internal Sprite? _avatarTexture;

    /// <summary>
    /// The profile picture: none while signed out; else the cached one, else the one kept in its file; else none
    /// for now, and the picture is fetched again for a later read.
    /// </summary>
    public Sprite? avatarTexture
    {
        get
        {
            if (!Services.Social.IsLoggedIn)
            {
                return null;
            }

            if (_avatarTexture is not null)
            {
                return _avatarTexture;
            }

            var kept = DataPersistent.ReadTexture2D(FacebookManager.FacebookUserAvatarPath, 180, 180, true);
            if (kept is not null)
            {
                _avatarTexture = kept;
                return kept;
            }

            if (FacebookManager.HasInstance)
            {
                FacebookManager.Instance.GetAvatarTexture();
            }

            return null;
        }
    }
}

/// <summary>
/// Signs the player in to the social stand-in and keeps the social profile; its id names the player's cloud
/// folder. The profile is kept in the save file "FacebookUserDataPath", its picture in "FacebookUserAvatarPath".
/// </summary>
public class FacebookManager : Singleton<FacebookManager>
{
    public static readonly string FacebookUserDataPath = "FacebookUserDataPath";
    public static readonly string FacebookUserAvatarPath = "FacebookUserAvatarPath";

    public FacebookUserData? facebookUserData;

    private PauseToken? _hiddenPause;
    private bool _fetchingPicture;

    protected override void Awake()
    {
        base.Awake();
        var social = Services.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            InitUserData();
            Log.Info("Social login ready");
        }
        else
        {
            social.Init(InitCallback, OnHideUnity);
        }
    }

    protected override void OnDestroy()
    {
        _hiddenPause?.Release();
        _hiddenPause = null;
        base.OnDestroy();
    }

    /// <summary>The answer of the service's start-up: when it is ready the activation is reported and the profile loaded.</summary>
    public void InitCallback()
    {
        var social = Services.Social;
        if (!social.IsInitialized)
        {
            Log.Info("Social login could not start");
            return;
        }

        social.ActivateApp();
        InitUserData();
        Log.Info("Social login ready");
    }

    /// <summary>
    /// The social network's own screens hide the game: the battle holds still until the game is shown again,
    /// and then runs on at the speed it had.
    /// </summary>
    public void OnHideUnity(bool isGameShown)
    {
        if (isGameShown)
        {
            _hiddenPause?.Release();
            _hiddenPause = null;
        }
        else
        {
            _hiddenPause ??= TimeScaleArbiter.Pause(this);
        }
    }

    public void InitUserData()
    {
        if (!Services.Social.IsLoggedIn)
        {
            return;
        }

        facebookUserData = ReadEarlierProfile() ?? DataPersistent.ReadDataExist<FacebookUserData>(FacebookUserDataPath, true);
        if (facebookUserData is not null && facebookUserData.id != Services.Social.ActiveUserId)
        {
            // Another account signed in since the profile was saved: its backups must not go to the old folder.
            Log.Info("Saved social profile belongs to another account; asking again");
            Clear();
            facebookUserData = null;
        }

        if (facebookUserData is null)
        {
            GetUserData();
        }
    }

    public void Login(Action<bool>? callback)
    {
        if (Services.Social.IsLoggedIn)
        {
            callback?.Invoke(true);
            return;
        }

        Services.Social.LogIn(ok =>
        {
            callback?.Invoke(ok);
            if (ok)
            {
                GetUserData();
                Log.Info("Login success");
            }
            else
            {
                Log.Info("Login failed");
            }
        });
    }

    public void Logout()
    {
        Services.Social.LogOut();
        Clear();
    }

    private void GetUserData()
    {
        facebookUserData = new FacebookUserData();
        var record = facebookUserData;
        Services.Social.RequestProfile((error, id, name, url) =>
        {
            if (error is not null)
            {
                Log.Info("Get data user fail");
                return;
            }

            Log.Info("Get data user OK");
            record.id = id ?? string.Empty;
            record.name = name ?? string.Empty;
            record.avatarUrl = url ?? string.Empty;
            Save();
            GetAvatarTexture();
        });
    }

    /// <summary>Starts fetching the profile picture; nothing while a fetch runs or without a profile.</summary>
    public void GetAvatarTexture()
    {
        if (_fetchingPicture || facebookUserData is null || IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        StartCoroutine(FetchPicture(facebookUserData));
    }

    private IEnumerator FetchPicture(FacebookUserData record)
    {
        _fetchingPicture = true;
        bool finished = false;
        string? error = null;
        Sprite? picture = null;
        Services.Social.RequestPicture(record.avatarUrl, (e, p) =>
        {
            error = e;
            picture = p;
            finished = true;
        });
        while (!finished)
        {
            yield return null;
        }

        _fetchingPicture = false;
        if (error is not null || picture is null)
        {
            Log.Info(error ?? "The profile picture did not arrive");
            yield break;
        }

        record._avatarTexture = picture;
        if (Services.Social.IsLoggedIn)
        {
            try
            {
                DataPersistent.SaveTexture2D(FacebookUserAvatarPath, picture, true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning("The profile picture was not kept: " + ex.Message);
            }
        }
    }

    public void Save()
    {
        if (facebookUserData is not null)
        {
            DataPersistent.SaveData(FacebookUserDataPath, facebookUserData, true);
        }
    }

    // Earlier builds kept the profile as a JSON list of id, name and picture address; such a file is read once
    // and written again in the save format.
    private FacebookUserData? ReadEarlierProfile()
    {
        string path = PersistentData.PathOf(FacebookUserDataPath);
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 16 * 1024)
            {
                return null;
            }

            string text = File.ReadAllText(path).TrimStart();
            if (!text.StartsWith('['))
            {
                return null;
            }

            var fields = System.Text.Json.JsonSerializer.Deserialize<string[]>(text);
            if (fields is not { Length: 3 } || fields.Any(f => f is null) || string.IsNullOrEmpty(fields[0]))
            {
                return null;
            }

            facebookUserData = new FacebookUserData { id = fields[0], name = fields[1], avatarUrl = fields[2] };
            Save();
            Log.Info("Social profile moved to the save format");
            return facebookUserData;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    public void Clear()
    {
        DataPersistent.ClearData(FacebookUserDataPath, true);
        DataPersistent.ClearData(FacebookUserAvatarPath, true);
    }
}

/// <summary>A stable 32-bit hash of text (FNV-1a over its UTF-8 bytes), the same in every run.</summary>
public static class NotificationHash
{
    public static uint Fnv1a(string text)
    {
        uint hash = 2166136261;
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(text))
        {
            hash = unchecked((hash ^ b) * 16777619);
        }

        return hash;
    }

    public static int Id(string text) => unchecked((int)Fnv1a(text));
}
