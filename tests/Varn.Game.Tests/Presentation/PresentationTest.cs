using Varn.Engine.Audio;
using Varn.Engine.Hosting;
using Varn.Engine.Storage;

namespace Varn.Game.Tests.Presentation;

/// <summary>
/// A fresh world per test with a recording sound backend, the settings switches on, a captured log, a
/// temporary data folder and a headless host stepping 1/60 s frames.
/// </summary>
public abstract class PresentationTest : IDisposable
{
    private readonly string _contentRoot = Resources.ContentRoot;

    protected PresentationTest()
    {
        Log.ConsoleEnabled = false;
        DataDir = Directory.CreateTempSubdirectory("varn-presentation-").FullName;
        PersistentData.Reset(DataDir);
        EngineLoop.Initialize(clearRegistrations: true);
        LogLines = Log.Capture();
        Host = new HeadlessHost();
        Audio = new RecordingAudioBackend();
        AudioMixer.Backend = Audio;
        AudioSettingsSource.Reset();
        GameRandom.InitState(1234);
    }

    protected HeadlessHost Host { get; }

    protected LogCapture LogLines { get; }

    protected RecordingAudioBackend Audio { get; }

    protected string DataDir { get; }

    public virtual void Dispose()
    {
        AudioMixer.Backend = SilentAudioBackend.Instance;
        AudioSettingsSource.Reset();
        SpriteManager.SpriteResolver = null;
        SkinAssetManager.Forget();
        PrefabDictionary.Forget();
        ResourcesGame.Forget();
        Resources.ContentRoot = _contentRoot;
        LogLines.Dispose();
        EngineLoop.Initialize(clearRegistrations: true);
        PersistentData.Reset();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>A content folder of its own under the data folder, with the given files (path → text).</summary>
    protected string UseContent(params (string Path, string Text)[] files)
    {
        var root = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(root);
        foreach (var (path, text) in files)
        {
            var file = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }

        Resources.ContentRoot = root;
        return root;
    }

    protected static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * 1000)], 1000);
}
