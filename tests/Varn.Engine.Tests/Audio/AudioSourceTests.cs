/*
 * Tests sound playback at two levels. AudioSourceTests puts a recording backend behind the static
 * AudioMixer, plays short generated clips through sources in a test world, and checks both the
 * source's state and the calls that reached the backend. SynthTests needs no world: it checks the
 * sample buffers, loop patterns and envelope levels from which clips are made.
 */
using Varn.Engine.Audio;

namespace Varn.Engine.Tests.Audio;

public sealed class AudioSourceTests : WorldTest
{
    private readonly RecordingAudioBackend _backend = new();

    public AudioSourceTests()
    {
        AudioMixer.Backend = _backend;
    }

    /// <summary>
    /// Backend and MaxVoices are static, so they would leak into later tests if not put back before
    /// the world is torn down.
    /// </summary>
    public override void Dispose()
    {
        AudioMixer.Backend = SilentAudioBackend.Instance;
        AudioMixer.MaxVoices = 32;
        base.Dispose();
    }

    /// <summary>
    /// At 1000 samples per second, 0.5 seconds gives 500 silent samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The component is added without a clip and has PlayOnAwake turned off before one is assigned,
    /// so each test decides when playback begins.
    /// </summary>
    private AudioSource Source(string name = "source")
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    [Fact]
    public void AssignedClipPlaysForItsLengthOnRealTime()
    {
        var source = Source();
        source.Clip = Clip("beep", 0.5f);
        Time.TimeScale = 0f;
        source.Play();

        // Twenty frames are about 0.33 seconds. The position advances although game time is
        // frozen.
        Host.RunFrames(20);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0.3f, 0.35f);

        // The total of 32 frames is about 0.53 seconds, past the clip's half second. The lone play
        // call shows that a natural end sends no stop to the backend.
        Host.RunFrames(12);
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { "play beep @1" }, _backend.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void OneShotsLayerWithoutAssigningAndStopStopsThemAll()
    {
        var source = Source();
        source.Clip = Clip("music", 2f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip("click", 0.1f));
        source.PlayOneShot(Clip("click2", 0.1f), 0.5f);

        Assert.Equal("music", source.Clip!.Name);
        // The looping clip and the two one-shots each hold a voice of their own.
        Assert.Equal(3, AudioMixer.ActiveVoiceCount);
        Assert.Contains(_backend.Plays, c => c.Clip == "click2" && c.Volume == 0.5f);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioMixer.ActiveVoiceCount);
    }

    [Fact]
    public void SourcePlayingOnlyAOneShotCountsAsPlaying()
    {
        var source = Source();
        source.PlayOneShot(Clip("click", 0.1f));
        Assert.True(source.IsPlaying);
        Assert.Null(source.Clip);

        // Eight frames are about 0.13 seconds, enough for the 0.1 second clip to run out.
        Host.RunFrames(8);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DisabledSourcePlaysNothingAndDisablingStopsIt()
    {
        var source = Source();
        source.Clip = Clip("beep", 1f);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);

        source.Play();
        source.PlayOneShot(Clip("click", 0.1f));
        Assert.False(source.IsPlaying);
        // The single play is the one made before disabling; the two later requests never reached
        // the backend.
        Assert.Single(_backend.Plays);
    }

    [Fact]
    public void AssigningAnotherClipStopsThePlayingOne()
    {
        var source = Source();
        source.Clip = Clip("first", 1f);
        source.Play();
        source.Clip = Clip("second", 1f);

        Assert.False(source.IsPlaying);
        Assert.Equal("stop first", _backend.Calls[^1].ToString());
    }

    [Fact]
    public void VolumeAndMuteReachTheVoicesThatPlay()
    {
        var source = Source();
        source.Clip = Clip("loop", 1f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip("shot", 1f), 0.5f);

        source.Volume = 0.4f;
        source.Mute = true;

        var volumes = _backend.Calls.Where(c => c.Kind == AudioCallKind.Volume).Select(c => c.ToString()).ToArray();
        // Each change is sent to both voices. The one-shot keeps its own scale of 0.5, so a volume
        // of 0.4 reaches it as 0.2, and muting sends 0 to both.
        Assert.Equal(new[] { "volume loop 0.4", "volume shot 0.2", "volume loop 0", "volume shot 0" }, volumes);
    }

    [Fact]
    public void PastTheVoiceLimitTheOldestOneShotGivesWay()
    {
        // Music, "a" and "b" fill the three voices, so "c" has to displace one. "a" is stopped
        // although the music started earlier, because the looping clip is passed over.
        AudioMixer.MaxVoices = 3;
        var music = Source("music");
        music.Clip = Clip("music", 5f);
        music.Loop = true;
        music.Play();
        var sfx = Source("sfx");
        sfx.PlayOneShot(Clip("a", 1f));
        sfx.PlayOneShot(Clip("b", 1f));
        sfx.PlayOneShot(Clip("c", 1f));

        Assert.Equal(3, AudioMixer.ActiveVoiceCount);
        Assert.True(music.IsPlaying);
        Assert.Equal("stop a", _backend.Calls.Single(c => c.Kind == AudioCallKind.Stop).ToString());
    }

    [Fact]
    public void PlayOnAwakeStartsWhenEnabledAndDestroyingStops()
    {
        var go = new GameObject("auto");
        // The object is inactive while the component is set up, so waking is put off until the
        // clip is there to play.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip("ambience", 3f);
        go.SetActive(true);
        Assert.True(source.IsPlaying);

        // Destroy is carried out at the end of a frame, so a step is needed before the voice is
        // released.
        EngineObject.Destroy(go);
        Host.Step();
        Assert.Equal(0, AudioMixer.ActiveVoiceCount);
    }
}

public sealed class SynthTests
{
    [Fact]
    public void NormalizedSoundPeaksAtTheGivenLevelWithSoftEdges()
    {
        var buffer = Synth.Buffer(0.3f);
        Synth.Tone(buffer, 0f, 0.2f, 440f, 220f, Waveform.Square, 3f, Envelope.Pluck);
        Synth.Noise(buffer, 0f, 0.2f, 2000f, 3f, Envelope.Hit);
        var clip = Synth.ToClip("loud", buffer, peak: 0.8f);

        // The lower bound catches a mix that was merely limited and not brought up to the
        // requested peak. The small margin above 0.8 allows for float rounding.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.78f, 0.8f + 1e-6f);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
        Assert.Equal(0.3f, clip.Length, 2);
    }

    [Fact]
    public void PatternIsAWholeNumberOfBeatsAndTheSameOnEveryRun()
    {
        // Four beats at 120 per minute last two seconds. The first note starts at beat 1, so sound
        // at sample 10 can come just from the note at 3.5 running past the loop's end.
        var notes = new[] { new Note(1f, 1f, 60, Waveform.Triangle, 0.5f, Envelope.Pad), new Note(3.5f, 1f, 67, Waveform.Triangle, 0.2f, Envelope.Pad) };
        var a = Synth.Pattern(120f, 4, notes);
        var b = Synth.Pattern(120f, 4, notes);

        Assert.Equal(Synth.SampleRate * 2, a.Length);
        Assert.Equal(a, b);
        // the last note's release wraps round to the start of the loop
        Assert.NotEqual(0f, a[10]);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0.01f, 0.5f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.6f, 0.5f, 0.25f)]
    [InlineData(0.8f, 0.5f, 0f)]
    public void EnvelopeRisesHoldsAndReleases(float t, float length, float expected)
    {
        // The level peaks at 0.01, then falls to 0.5 and holds. With a length of 0.5, time 0.6 is
        // halfway through the 0.2 release, giving 0.25, and by 0.8 the note is silent.
        var envelope = new Envelope(0.01f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(expected, envelope.Level(t, length), 3);
    }
}
