namespace Varn.Engine.Audio;

/// <summary>
/// Where voices are heard. The mixer decides what plays, for how long and how loud; a backend only mirrors its
/// calls onto a device. Voice ids are the mixer's and are never reused while a voice lives.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    void Play(int voice, AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Once per frame (streams are fed here).</summary>
    void Update();

    void Shutdown();
}

/// <summary>Hears nothing: headless runs, and machines without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    public string Name => "silent";

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
    }

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void Update()
    {
    }

    public void Shutdown()
    {
    }
}

public enum AudioCallKind
{
    Play,
    Stop,
    Volume,
}

/// <summary>One call a backend received.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Voice, string Clip, float Volume, bool Loop)
{
    public override string ToString() => Kind switch
    {
        AudioCallKind.Play => "play " + Clip + (Loop ? " loop" : string.Empty) + " @" + Volume.ToString("0.###", CultureInfo.InvariantCulture),
        AudioCallKind.Stop => "stop " + Clip,
        _ => "volume " + Clip + " " + Volume.ToString("0.###", CultureInfo.InvariantCulture),
    };
}

/// <summary>Writes down every call, for tests that check what would have been heard.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, string> _clips = new();

    public List<AudioCall> Calls { get; } = new();

    public string Name => "recording";

    public IEnumerable<AudioCall> Plays => Calls.Where(c => c.Kind == AudioCallKind.Play);

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        _clips[voice] = clip.Name;
        Calls.Add(new AudioCall(AudioCallKind.Play, voice, clip.Name, volume, loop));
    }

    public void Stop(int voice) => Calls.Add(new AudioCall(AudioCallKind.Stop, voice, _clips.GetValueOrDefault(voice, "?"), 0f, false));

    public void SetVolume(int voice, float volume) => Calls.Add(new AudioCall(AudioCallKind.Volume, voice, _clips.GetValueOrDefault(voice, "?"), volume, false));

    public void Update()
    {
    }

    public void Shutdown()
    {
    }

    public void Clear() => Calls.Clear();
}
