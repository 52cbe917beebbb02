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

    /// <summary>The picture address the stand-in gives every profile.</summary>
    public const string PictureAddress = "local-avatar";

    private string? accountId;
    private Action<bool>? hideCallback;

    public bool IsInitialized { get; private set; }

    /// <summary>The start-up does not succeed.</summary>
    public bool FailInit { get; set; }

    /// <summary>The picture cannot be fetched.</summary>
    public bool FailPicture { get; set; }

    /// <summary>Activations reported so far.</summary>
    public int Activations { get; private set; }

    public void Init(Action initCallback, Action<bool> hideCallback)
    {
        this.hideCallback = hideCallback;
        bool fail = FailInit;
        Services.Later(() =>
        {
            IsInitialized = !fail;
            initCallback();
        });
    }

    public void ActivateApp() => Activations++;

    /// <summary>Stands for the service's own screen covering the game (false) and going away again (true).</summary>
    public void ShowGame(bool shown) => hideCallback?.Invoke(shown);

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
                answer(null, id, name, PictureAddress);
            }
        });
    }

    /// <summary>The local account's picture, a disc in a colour taken from its id; nothing else can be fetched.</summary>
    public void RequestPicture(string url, Action<string?, Sprite?> answer)
    {
        bool fail = FailPicture || url != PictureAddress;
        string id = AccountId;
        Services.Later(() =>
        {
            if (fail)
            {
                answer("Cannot fetch the picture \"" + url + "\"", null);
            }
            else
            {
                answer(null, Disc(id));
            }
        });
    }

    private static Sprite Disc(string id)
    {
        const int size = 64;
        uint hash = NotificationHash.Fnv1a(id);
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

        return new Sprite("avatar", size, size, pixels);
    }
}

/// <summary>The stand-in's question before signing in: the local account's name, "Sign in" and "Not now".</summary>
public static class LoginDialog
{
    public static void Show(string name, Action<bool> answer)
    {
        var canvas = UiKit.NewCanvas("Sign in", 1500);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.RectTransform;
        var shade = UiKit.Stretch(UiKit.Picture(root, "Shade", UiKit.Flat(), new Color(0f, 0f, 0f, 0.6f)));
        shade.RaycastTarget = true;
        var box = UiKit.Picture(root, "Dialog", UiKit.Rounded(12f), new Color(0.1f, 0.12f, 0.22f, 0.98f));
        UiKit.PlaceCentre(box.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 200f));
        var text = UiKit.Text(box.RectTransform, "Sign in as " + name + "?", 22f, Palette.Ink, bold: true, Varn.Engine.UI.TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(text.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(420f, 40f));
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

        var yes = UiKit.TextButton(box.RectTransform, "Sign in", Palette.Green, null);
        UiKit.PlaceCentre(yes.RectTransform, new Vector2(0.5f, 0f), new Vector2(-90f, 50f), new Vector2(150f, 48f));
        yes.OnClick.AddListener(() => Reply(true));
        var no = UiKit.TextButton(box.RectTransform, "Not now", Palette.Slate, null);
        UiKit.PlaceCentre(no.RectTransform, new Vector2(0.5f, 0f), new Vector2(90f, 50f), new Vector2(150f, 48f));
        no.OnClick.AddListener(() => Reply(false));
    }
}
