namespace Varn.Engine.Audio;

/// <summary>A sound being heard: a clip from a source, its position in seconds, its volume.</summary>
internal sealed class Voice
{
    public Voice(int id, AudioClip clip, bool loop, float volume, AudioSource? owner)
    {
        Id = id;
        Clip = clip;
        Loop = loop;
        Volume = volume;
        Owner = owner;
    }

    public int Id { get; }

    public AudioClip Clip { get; }

    public bool Loop { get; }

    public float Volume { get; set; }

    public AudioSource? Owner { get; }

    public float Time { get; set; }

    /// <summary>The share of its source's volume this voice plays at.</summary>
    public float Scale { get; set; } = 1f;

    public bool Active { get; set; } = true;
}

/// <summary>
/// Every voice heard, on real time (audio goes on while the game is paused), with a limit: past
/// <see cref="MaxVoices"/> the oldest one-shot gives way. The mixer is the truth about what plays; the backend
/// only mirrors it, so headless runs behave like the window.
/// </summary>
public static class AudioMixer
{
    private static readonly List<Voice> Voices = new();
    private static IAudioBackend _backend = SilentAudioBackend.Instance;
    private static object? _hookedTo;
    private static int _nextId;
    private static float _master = 1f;

    public static IAudioBackend Backend
    {
        get => _backend;
        set
        {
            StopAll();
            _backend = value ?? SilentAudioBackend.Instance;
        }
    }

    public static int MaxVoices { get; set; } = 32;

    public static float MasterVolume
    {
        get => _master;
        set
        {
            _master = MathEx.Clamp01(value);
            foreach (var v in Voices)
            {
                _backend.SetVolume(v.Id, v.Volume * _master);
            }
        }
    }

    public static int ActiveVoiceCount => Voices.Count;

    /// <summary>Stops every voice (their sources stop playing).</summary>
    public static void StopAll()
    {
        foreach (var v in Voices.ToArray())
        {
            Stop(v);
        }
    }

    /// <summary>Advances the voices by real seconds and lets the finished ones go.</summary>
    public static void Tick(float seconds)
    {
        for (int i = Voices.Count - 1; i >= 0; i--)
        {
            var v = Voices[i];
            v.Time += seconds;
            if (!v.Loop && v.Time >= v.Clip.Length)
            {
                v.Active = false;
                Voices.RemoveAt(i);
            }
            else if (v.Loop && v.Clip.Length > 0f)
            {
                v.Time %= v.Clip.Length;
            }
        }

        _backend.Update();
    }

    internal static Voice Start(AudioClip clip, float volume, bool loop, AudioSource? owner)
    {
        EnsureHooked();
        if (Voices.Count >= Math.Max(1, MaxVoices))
        {
            var victim = Voices.FirstOrDefault(v => !v.Loop) ?? Voices[0];
            Stop(victim);
        }

        var voice = new Voice(++_nextId, clip, loop, volume, owner);
        Voices.Add(voice);
        _backend.Play(voice.Id, clip, volume * _master, loop);
        return voice;
    }

    internal static void Stop(Voice voice)
    {
        if (!voice.Active)
        {
            return;
        }

        voice.Active = false;
        Voices.Remove(voice);
        _backend.Stop(voice.Id);
    }

    internal static void SetVolume(Voice voice, float volume)
    {
        if (!voice.Active || MathF.Abs(voice.Volume - volume) < 1e-6f)
        {
            return;
        }

        voice.Volume = volume;
        _backend.SetVolume(voice.Id, volume * _master);
    }

    /// <summary>Joins the frame loop once per engine start; a new start also drops the voices of the old world.</summary>
    private static void EnsureHooked()
    {
        var context = EngineLoop.Context;
        if (context is null || ReferenceEquals(_hookedTo, context))
        {
            return;
        }

        StopAll();
        _hookedTo = context;
        EngineLoop.AddEndOfFrameHandler(static () => Tick(Time.UnscaledDeltaTime));
    }
}
