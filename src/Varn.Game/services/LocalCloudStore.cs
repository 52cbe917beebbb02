using Varn.Engine.Storage;

namespace Varn;

/// <summary>
/// The cloud file store stand-in: a folder tree "&lt;root&gt;/UserData/&lt;user&gt;/&lt;file&gt;", copied on worker
/// threads. A copy lands in a temporary file first and is renamed into place, so a failed copy leaves the
/// target as it was.
/// </summary>
public sealed class LocalCloudStore : ICloudStoreService
{
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);
    private readonly HashSet<string> _cancelled = new(StringComparer.Ordinal);

    /// <summary>Folder of the stand-in's bucket; by default "cloud" in the data folder.</summary>
    public string? RootFolder { get; set; }

    /// <summary>Wait added to every transfer.</summary>
    public TimeSpan Delay { get; set; }

    public string Root => RootFolder ?? PersistentData.PathOf("cloud");

    /// <summary>Makes every transfer of the file fail, or be cancelled.</summary>
    public void Fail(string fileName, bool cancel = false) => (cancel ? _cancelled : _failing).Add(fileName);

    public void ClearFaults()
    {
        _failing.Clear();
        _cancelled.Clear();
    }

    /// <summary>The stored object's path; the user id is always reduced to one safe path element.</summary>
    public string ObjectPath(string folder, string userId, string fileName) =>
        System.IO.Path.Combine(Root, PathElement.Sanitise(folder), PathElement.Sanitise(userId), PathElement.Sanitise(fileName));

    public CloudTask Upload(string localPath, string folder, string userId, string fileName) =>
        Copy(localPath, ObjectPath(folder, userId, fileName), fileName);

    public CloudTask Download(string folder, string userId, string fileName, string localPath) =>
        Copy(ObjectPath(folder, userId, fileName), localPath, fileName);

    private CloudTask Copy(string from, string to, string fileName)
    {
        bool fail = _failing.Contains(fileName);
        bool cancel = _cancelled.Contains(fileName);
        var delay = Delay;
        return new CloudTask(Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero)
            {
                await Task.Delay(delay).ConfigureAwait(false);
            }

            if (cancel)
            {
                throw new OperationCanceledException("the transfer was cancelled");
            }

            if (fail)
            {
                throw new IOException("the store refused the transfer of " + fileName);
            }

            if (!File.Exists(from))
            {
                throw new FileNotFoundException("no such object", fileName);
            }

            byte[] bytes = await File.ReadAllBytesAsync(from).ConfigureAwait(false);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(to)!);
            AtomicFile.WriteAllBytes(to, bytes);
        }));
    }
}
