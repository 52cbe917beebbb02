using Varn.Engine.Audio;
using Varn.Engine.Hosting;
using Varn.Engine.Storage;

namespace Varn.Game.Tests.Presentation;

/// <summary>
/// A fresh world per test with a recording sound backend, the settings switches on, a captured log, a
/// temporary data folder and a headless host stepping 1/60 s frames.
/// </summary>
public abstract class PresentationTest : Varn.Testing.IsolatedWorld
{
    private readonly string _contentRoot = Resources.ContentRoot;

    protected PresentationTest()
        : base("varn-presentation-")
    {
        Audio = new RecordingAudioBackend();
        AudioMixer.Backend = Audio;
        AudioSettingsSource.Reset();
        GameRandom.InitState(1234);
    }

    protected RecordingAudioBackend Audio { get; }

    public override void Dispose()
    {
        AudioMixer.Backend = SilentAudioBackend.Instance;
        AudioSettingsSource.Reset();
        SpriteManager.SpriteResolver = null;
        SkinAssetManager.Forget();
        PrefabDictionary.Forget();
        ResourcesGame.Forget();
        Resources.ContentRoot = _contentRoot;
        base.Dispose();
    }

    /// <summary>A content folder of its own under the data folder, with the given files (path → text).</summary>
    protected string UseContent(params (string Path, string Text)[] files)
    {
        var root = System.IO.Path.Combine(DataDir, "content");
        Directory.CreateDirectory(root);
        foreach (var (path, text) in files)
        {
            var file = System.IO.Path.Combine(root, path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }

        Resources.ContentRoot = root;
        return root;
    }

    protected static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * 1000)], 1000);
}
