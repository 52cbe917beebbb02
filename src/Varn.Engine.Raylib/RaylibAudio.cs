/*
 * Plays the mixer's voices on raylib's audio device. Play files each voice number under either the
 * one-shots or the looping streams, and Stop and SetVolume look it up in both. Update has to run
 * regularly, because it refills the streams and returns finished one-shots to their clip's pool.
 * Both kinds draw on a per-clip cache of 16-bit samples that is filled on first use and emptied by
 * Shutdown. Start and Stop without arguments manage the one shared instance.
 */
using System.Runtime.InteropServices;
using Varn.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Varn.Engine.Raylib;

/// <summary>
/// The sound device through raylib. One-shots play on aliases of a clip's sound (a small pool per clip, so a
/// clip can overlap itself); looping voices are streams fed from the clip's samples, so music loops without a
/// gap. Without a device the game stays silent.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    /// <summary>
    /// Frames per refill; at 44100 Hz one chunk lasts about 93 ms. A smaller value reacts faster
    /// but needs Update more often.
    /// </summary>
    private const int StreamChunkFrames = 4096;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, OneShot> _shots = new();
    private readonly Dictionary<int, LoopStream> _streams = new();
    /// <summary>
    /// Shared by all streams: Feed fills it and hands it over before the next stream needs it.
    /// </summary>
    private readonly short[] _chunk = new short[StreamChunkFrames];

    /// <summary>
    /// Stays null when no device opened, so a later Start tries again and Stop has nothing to
    /// close.
    /// </summary>
    private static RaylibAudio? _open;

    private RaylibAudio()
    {
    }

    /// <summary>Opens the device for the window's lifetime (no device: silence).</summary>
    public static void Start() => _open ??= Open();

    public static void Stop()
    {
        _open?.Close();
        _open = null;
    }

    public string Name => "raylib";

    /// <summary>Opens the device and makes it the mixer's backend; without a device logs one line and keeps silence.</summary>
    public static RaylibAudio? Open()
    {
        try
        {
            InitAudioDevice();
            if (!IsAudioDeviceReady())
            {
                Log.Info("No audio device: the game runs silent");
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("No audio device (" + ex.Message + "): the game runs silent");
            return null;
        }

        // Must come before the first LoadAudioStream, since the size applies to streams created
        // afterwards. It equals the length of _chunk, so one Feed fills one stream buffer.
        SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        var backend = new RaylibAudio();
        AudioMixer.Backend = backend;
        Log.Info("Audio device open");
        return backend;
    }

    /// <summary>Gives the mixer back to silence, frees every sound and closes the device.</summary>
    public void Close()
    {
        // Replaced just when the mixer still points here, so a backend set by someone else in the
        // meantime is kept.
        if (ReferenceEquals(AudioMixer.Backend, this))
        {
            AudioMixer.Backend = SilentAudioBackend.Instance;
        }

        // Sounds and streams are freed while the device is still open.
        Shutdown();
        CloseAudioDevice();
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        if (loop)
        {
            var stream = LoadAudioStream((uint)clip.Frequency, 16, 1);
            var s = new LoopStream(stream, Sounds(clip).Pcm);
            _streams[voice] = s;
            SetAudioStreamVolume(stream, volume);
            // Fills the stream's empty buffers before playback, so it starts with samples instead
            // of silence.
            while (IsAudioStreamProcessed(stream))
            {
                Feed(s);
            }

            PlayAudioStream(stream);
            return;
        }

        var sounds = Sounds(clip);
        // Reuses a finished alias when the pool has one. Three overlapping plays of a clip create
        // three aliases, and later plays take those back from the pool.
        var alias = sounds.Free.Count > 0 ? sounds.Free.Pop() : LoadSoundAlias(sounds.Base);
        _shots[voice] = new OneShot(sounds, alias);
        SetSoundVolume(alias, volume);
        PlaySound(alias);
    }

    /// <summary>
    /// A stopped one-shot returns its alias to the pool for reuse, while a stream is unloaded for
    /// good. A voice that has already ended is in neither table and is ignored.
    /// </summary>
    public void Stop(int voice)
    {
        if (_shots.Remove(voice, out var shot))
        {
            StopSound(shot.Alias);
            shot.Owner.Free.Push(shot.Alias);
        }
        else if (_streams.Remove(voice, out var stream))
        {
            StopAudioStream(stream.Stream);
            UnloadAudioStream(stream.Stream);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_shots.TryGetValue(voice, out var shot))
        {
            SetSoundVolume(shot.Alias, volume);
        }
        else if (_streams.TryGetValue(voice, out var stream))
        {
            SetAudioStreamVolume(stream.Stream, volume);
        }
    }

    public void Update()
    {
        foreach (var s in _streams.Values)
        {
            while (IsAudioStreamProcessed(s.Stream))
            {
                Feed(s);
            }
        }

        if (_shots.Count == 0)
        {
            return;
        }

        // Finished voices are gathered first and removed after the loop, so the table is not
        // changed while it is being walked; the list is created only when a voice has ended.
        List<int>? done = null;
        foreach (var (voice, shot) in _shots)
        {
            if (!IsSoundPlaying(shot.Alias))
            {
                (done ??= new List<int>()).Add(voice);
            }
        }

        if (done is not null)
        {
            foreach (int voice in done)
            {
                _shots.Remove(voice, out var shot);
                shot.Owner.Free.Push(shot.Alias);
            }
        }
    }

    public void Shutdown()
    {
        // The keys are copied because Stop removes entries from the table.
        foreach (var voice in _shots.Keys.ToArray())
        {
            Stop(voice);
        }

        foreach (var voice in _streams.Keys.ToArray())
        {
            Stop(voice);
        }

        // By now the stopped one-shots have put their aliases back in the pools. Aliases share the
        // base sound's sample data, so they are unloaded before it.
        foreach (var sounds in _clips.Values)
        {
            while (sounds.Free.Count > 0)
            {
                UnloadSoundAlias(sounds.Free.Pop());
            }

            UnloadSound(sounds.Base);
        }

        _clips.Clear();
    }

    /// <summary>
    /// Converts a clip on first use and answers from the cache afterwards, so samples changed later
    /// are not picked up until Shutdown has cleared it.
    /// </summary>
    private unsafe ClipSounds Sounds(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var existing))
        {
            return existing;
        }

        var pcm = clip.ToPcm16();
        // Pinned so the garbage collector cannot move the samples while native code reads them;
        // the finally block releases the pin even when loading throws.
        var handle = GCHandle.Alloc(pcm, GCHandleType.Pinned);
        try
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = 1,
                Data = (void*)handle.AddrOfPinnedObject(),
            };

            // the sound keeps its own copy of the samples
            var sound = LoadSoundFromWave(wave);
            var sounds = new ClipSounds(sound, pcm);
            _clips[clip] = sounds;
            return sounds;
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>
    /// Writes one chunk and wraps inside it, which is what makes the loop seamless. With 3 samples,
    /// a chunk of 4096 ends after 1365 full rounds and one more sample, so Position is 1 and the
    /// next chunk goes on from there. An empty clip feeds silence, which also avoids a remainder by
    /// zero.
    /// </summary>
    private unsafe void Feed(LoopStream s)
    {
        var pcm = s.Pcm;
        if (pcm.Length == 0)
        {
            Array.Clear(_chunk);
        }
        else
        {
            for (int i = 0; i < _chunk.Length; i++)
            {
                _chunk[i] = pcm[s.Position];
                s.Position = (s.Position + 1) % pcm.Length;
            }
        }

        fixed (short* data = _chunk)
        {
            UpdateAudioStream(s.Stream, data, _chunk.Length);
        }
    }

    private sealed class ClipSounds
    {
        public ClipSounds(Sound sound, short[] pcm)
        {
            Base = sound;
            Pcm = pcm;
        }

        public Sound Base { get; }

        public short[] Pcm { get; }

        public Stack<Sound> Free { get; } = new();
    }

    /// <summary>
    /// Remembers the owning pool beside the alias, so the alias can go back without looking the
    /// clip up again.
    /// </summary>
    private readonly record struct OneShot(ClipSounds Owner, Sound Alias);

    private sealed class LoopStream
    {
        public LoopStream(AudioStream stream, short[] pcm)
        {
            Stream = stream;
            Pcm = pcm;
        }

        public AudioStream Stream { get; }

        public short[] Pcm { get; }

        public int Position { get; set; }
    }
}
