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

    public Sprite? avatarTexture => _avatarTexture ??= DataPersistent.ReadTexture2D(FacebookManager.FacebookUserAvatarPath, 256, 256, true);
}

/// <summary>
/// Signs the player in to the social stand-in and keeps the social profile; its id names the player's cloud
/// folder. The profile is kept in memory and in a small JSON file beside the saves.
/// </summary>
public class FacebookManager : Singleton<FacebookManager>
{
    public static readonly string FacebookUserDataPath = "FacebookUserDataPath";
    public static readonly string FacebookUserAvatarPath = "FacebookUserAvatarPath";

    public FacebookUserData? facebookUserData;

    protected override void Awake()
    {
        base.Awake();
        InitUserData();
    }

    public void InitUserData()
    {
        if (!Services.Social.IsLoggedIn)
        {
            return;
        }

        facebookUserData = Read();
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
            SaveAvatar(record);
        });
    }

    private static void SaveAvatar(FacebookUserData record)
    {
        // The local account's picture: a disc in a colour taken from the id.
        const int size = 64;
        uint hash = NotificationHash.Fnv1a(record.id);
        var fill = new Color(((hash >> 16) & 255) / 255f, ((hash >> 8) & 255) / 255f, (hash & 255) / 255f, 1f);
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - (size / 2f) + 0.5f, dy = y - (size / 2f) + 0.5f;
                bool inside = (dx * dx) + (dy * dy) <= (size / 2f) * (size / 2f);
                pixels[(y * size) + x] = inside ? fill : new Color(0f, 0f, 0f, 0f);
            }
        }

        try
        {
            var sprite = new Sprite("avatar", size, size, pixels);
            DataPersistent.SaveTexture2D(FacebookUserAvatarPath, sprite, true);
            record._avatarTexture = sprite;
        }
        catch (Exception ex)
        {
            Log.Warning("Avatar not saved: " + ex.Message);
        }
    }

    public void Save()
    {
        if (facebookUserData is null)
        {
            return;
        }

        string text = System.Text.Json.JsonSerializer.Serialize(new[] { facebookUserData.id, facebookUserData.name, facebookUserData.avatarUrl });
        AtomicFile.WriteAllText(PersistentData.PathOf(FacebookUserDataPath), text);
    }

    private static FacebookUserData? Read()
    {
        try
        {
            string path = PersistentData.PathOf(FacebookUserDataPath);
            if (!File.Exists(path) || new FileInfo(path).Length > 16 * 1024)
            {
                return null;
            }

            var fields = System.Text.Json.JsonSerializer.Deserialize<string[]>(File.ReadAllText(path));
            return fields is { Length: 3 } && !string.IsNullOrEmpty(fields[0])
                ? new FacebookUserData { id = fields[0], name = fields[1], avatarUrl = fields[2] }
                : null;
        }
        catch (Exception ex)
        {
            Log.Warning("Social profile unreadable: " + ex.Message);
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
