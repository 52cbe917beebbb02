using Varn.Engine;

namespace Varn;

/// <summary>
/// Tells the player when the profile cannot be saved (a data folder made read-only, a full disk): a message
/// popup says so once, and again only after a save has worked in between. It lives for the whole run and shows
/// the message as soon as no other message is open.
/// </summary>
public class SaveFailureNotice : Behaviour
{
    public const string Title = "Cannot save";

    private static bool _installed;

    // Saves are many and failures rare: the notice is looked up only while saves fail.
    private static bool _failing;

    /// <summary>A failure is waiting to be shown.</summary>
    public bool pending;

    /// <summary>The message was shown for the current run of failures.</summary>
    public bool shown;

    public string folder = string.Empty;

    /// <summary>The text of the message for a data folder.</summary>
    public static string MessageFor(string folder) =>
        "Your progress cannot be saved: the data folder is read-only or full.\n" + folder + "\nWhat was saved before is kept. Make the folder writable to save again.";

    /// <summary>Listens to the saves from now on; a second call does nothing.</summary>
    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;
        DataPersistent.SaveFailed += OnSaveFailed;
        DataPersistent.Saved += OnSaved;
        Prefs.SaveFailed += OnSaveFailed;
    }

    private static void OnSaveFailed(string path, Exception error)
    {
        _failing = true;
        var notice = FindObjectOfType<SaveFailureNotice>();
        if (notice is null)
        {
            var go = new GameObject(nameof(SaveFailureNotice));
            DontDestroyOnLoad(go);
            notice = go.AddComponent<SaveFailureNotice>();
        }

        notice.folder = System.IO.Path.GetDirectoryName(path) ?? path;
        notice.pending |= !notice.shown;
    }

    private static void OnSaved(string path)
    {
        if (!_failing)
        {
            return;
        }

        _failing = false;
        if (FindObjectOfType<SaveFailureNotice>() is { } notice)
        {
            notice.shown = false;
            notice.pending = false;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!pending || !PopupManager.HasInstance)
        {
            return;
        }

        var manager = PopupManager.Instance;
        if (manager.GetPopup(PopupID.PopupMessage) is { } open && open.GameObject.ActiveInHierarchy)
        {
            return;
        }

        string text = MessageFor(folder);
        if (manager.OpenPopup<PopupMessage>(PopupID.PopupMessage, m => m.SetData(Title, text)) is not null)
        {
            pending = false;
            shown = true;
        }
    }
}
