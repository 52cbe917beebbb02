using Varn.Engine;
using Varn.Engine.Storage;

namespace Varn;

/// <summary>A transfer of the cloud stand-in; polled once per frame by its routine.</summary>
public sealed class CloudTask
{
    private readonly Task _task;

    internal CloudTask(Task task) => _task = task;

    public bool IsCompleted => _task.IsCompletedSuccessfully;

    public bool IsFaulted => _task.IsFaulted;

    public bool IsCanceled => _task.IsCanceled;

    public string Error => _task.Exception?.GetBaseException().Message ?? (_task.IsCanceled ? "the transfer was cancelled" : string.Empty);
}

/// <summary>
/// Copies single save files between the data folder and the cloud store, under a folder named after the
/// signed-in player. Every call answers its callback exactly once, also when the component goes away first.
/// </summary>
public class FirebaseStorageManager : Singleton<FirebaseStorageManager>
{
    public string storageUrl = "local-cloud";
    public string dataStoragePath = "UserData";

    private readonly List<Action<bool>> _inFlight = new();

    /// <summary>When set, downloads land in this folder instead of the data folder (a restore checks them there first).</summary>
    public string? downloadFolder;

    public void Init()
    {
        Log.Info("Cloud store: " + Services.Cloud.Root);
    }

    protected override void Awake()
    {
        base.Awake();
        Init();
    }

    private static string? UserId()
    {
        var social = FacebookManager.HasInstance ? FacebookManager.Instance : null;
        if (social is null || !Services.Social.IsLoggedIn)
        {
            return null;
        }

        string? id = social.facebookUserData?.id;
        return string.IsNullOrEmpty(id) ? null : id;
    }

    public void PushLocalFile(string fileName, Action<bool>? callback)
    {
        string? user = UserId();
        if (user is null)
        {
            callback?.Invoke(false);
            return;
        }

        string local = PersistentData.Folder + "/" + fileName;
        var task = Services.Cloud.Upload(local, dataStoragePath, user, fileName);
        StartCoroutine(Transfer(task, callback, ok => ok
            ? "Finished uploading " + local
            : task.Error));
    }

    public void GetLocalFile(string fileName, Action<bool>? callback)
    {
        string? user = UserId();
        if (user is null)
        {
            callback?.Invoke(false);
            return;
        }

        string local = (downloadFolder ?? PersistentData.Folder) + "/" + fileName;
        var task = Services.Cloud.Download(dataStoragePath, user, fileName, local);
        StartCoroutine(Transfer(task, callback, ok => ok
            ? "Finished downloaded " + local
            : task.Error + " file: " + fileName));
    }

    private IEnumerator Transfer(CloudTask task, Action<bool>? callback, Func<bool, string> line)
    {
        var once = new Action<bool>(ok => callback?.Invoke(ok));
        _inFlight.Add(once);
        while (!task.IsCompleted && !task.IsFaulted && !task.IsCanceled)
        {
            yield return null;
        }

        bool ok = task.IsCompleted;
        if (ok)
        {
            Log.Info(line(true));
        }
        else
        {
            Log.Error(line(false));
        }

        if (_inFlight.Remove(once))
        {
            once(ok);
        }
    }

    protected override void OnDestroy()
    {
        // Whoever waits on a transfer cut short hears false rather than nothing.
        var waiting = _inFlight.ToArray();
        _inFlight.Clear();
        base.OnDestroy();
        foreach (var callback in waiting)
        {
            callback(false);
        }
    }
}
