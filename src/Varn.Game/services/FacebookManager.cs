using Varn.Engine;
using Varn.Engine.Storage;

namespace Varn;

/// <summary>
/// The social-network stand-in: a local account with a stable id and a name. The login state is kept in the
/// data folder between runs. It can be told to refuse the login or to fail the profile request.
/// </summary>
public sealed class LocalSocialNetwork : ISocialNetworkService
{
    public const string StateFileName = "social_login";

    private string? accountId;

    public bool RefuseLogin { get; set; }

    public bool FailProfileRequest { get; set; }

    /// <summary>The account's name; the system user's name when none is set.</summary>
    public string? AccountName { get; set; }

    public bool IsLoggedIn => File.Exists(PersistentData.PathOf(StateFileName));

    /// <summary>The account's id; set to another one to stand for a different account signing in.</summary>
    public string AccountId
    {
        get => accountId ?? "local-" + DeviceInfo.UniqueIdentifier[..12];
        set => accountId = value;
    }

    public string? ActiveUserId => IsLoggedIn ? AccountId : null;

    /// <summary>Signs in without asking; in a window the player is otherwise asked in a small dialog.</summary>
    public bool AutoAccept { get; set; }

    public void LogIn(Action<bool> result)
    {
        if (RefuseLogin)
        {
            Services.Later(() => result(IsLoggedIn));
            return;
        }

        if (AutoAccept || Application.IsHeadless)
        {
            Accept(result);
            return;
        }

        LoginDialog.Show(Name, accepted =>
        {
            if (accepted)
            {
                Accept(result);
            }
            else
            {
                Services.Later(() => result(IsLoggedIn));
            }
        });
    }

    private string Name => AccountName ?? (string.IsNullOrWhiteSpace(Environment.UserName) ? "Player" : Environment.UserName);

    private void Accept(Action<bool> result)
    {
        AtomicFile.WriteAllText(PersistentData.PathOf(StateFileName), "1");
        Services.Later(() => result(IsLoggedIn));
    }

    public void LogOut()
    {
        string path = PersistentData.PathOf(StateFileName);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>The profile answer: an error text, or the id, the name and the address of a picture.</summary>
    public void RequestProfile(Action<string?, string?, string?, string?> answer)
    {
        bool fail = FailProfileRequest;
        string id = AccountId;
        string name = Name;
        Services.Later(() =>
        {
            if (fail)
            {
                answer("the profile request failed", null, null, null);
            }
            else
            {
                answer(null, id, name, "local-avatar");
            }
        });
    }
}

/// <summary>The stand-in's question before signing in: the local account's name, "Sign in" and "Not now".</summary>
public static class LoginDialog
{
    public static void Show(string name, Action<bool> answer)
    {
        var canvas = GalleryKit.NewCanvas("Sign in", 1500);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.RectTransform;
        var shade = GalleryKit.Stretch(GalleryKit.Picture(root, "Shade", GalleryKit.Flat(), new Color(0f, 0f, 0f, 0.6f)));
        shade.RaycastTarget = true;
        var box = GalleryKit.Picture(root, "Dialog", GalleryKit.Rounded(12f), new Color(0.1f, 0.12f, 0.22f, 0.98f));
        GalleryKit.PlaceCentre(box.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 200f));
        var text = GalleryKit.Text(box.RectTransform, "Sign in as " + name + "?", 22f, GalleryKit.Ink, bold: true, Varn.Engine.UI.TextAnchor.MiddleCenter);
        GalleryKit.PlaceCentre(text.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(420f, 40f));
        bool answered = false;
        void Reply(bool yes)
        {
            if (answered)
            {
                return;
            }

            answered = true;
            EngineObject.Destroy(canvas.GameObject);
            answer(yes);
        }

        var yes = GalleryKit.TextButton(box.RectTransform, "Sign in", GalleryKit.Green, null);
        GalleryKit.PlaceCentre(yes.RectTransform, new Vector2(0.5f, 0f), new Vector2(-90f, 50f), new Vector2(150f, 48f));
        yes.OnClick.AddListener(() => Reply(true));
        var no = GalleryKit.TextButton(box.RectTransform, "Not now", GalleryKit.Slate, null);
        GalleryKit.PlaceCentre(no.RectTransform, new Vector2(0.5f, 0f), new Vector2(90f, 50f), new Vector2(150f, 48f));
        no.OnClick.AddListener(() => Reply(false));
    }
}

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
