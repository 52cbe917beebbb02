/*
 * Checks which audio source a sound or music request ends up on, and what is then heard, by
 * driving an AudioManager and reading the recorded audio calls. NewManager builds a small manager
 * with known clips, the tests send it requests by name, by clip or through the static event
 * operations, and Playing lists the busy sources. Fades need frames to pass, so the music tests
 * step the host between request and assertion. GameAudioTests then applies checks to the manager
 * and clips that GameAudio itself supplies.
 */
using Varn.Engine.Audio;

namespace Varn.Game.Tests.Presentation;

public sealed class AudioManagerTests : PresentationTest
{
    private readonly AudioClip _click = Clip("click", 0.2f);
    private readonly AudioClip _menu = Clip("menu", 4f);
    private readonly AudioClip _level = Clip("level", 4f);
    private readonly AudioClip _wave = Clip("wave", 0.5f);

    /// <summary>
    /// Fills the lists before calling Init, so the manager starts with its content in place.
    /// "Silent" is a known name without clips, and newWave is the one event clip set here, which
    /// gives the tests both kinds of missing clip.
    /// </summary>
    private AudioManager NewManager()
    {
        var manager = new GameObject("AudioManager").AddComponent<AudioManager>();
        manager.sounds.Add(new Sound { name = "BtnClick", clips = { _click } });
        manager.sounds.Add(new Sound { name = "Silent" });
        manager.musics.Add(new MusicTrack { name = "main_menu", clips = { _menu } });
        manager.musics.Add(new MusicTrack { name = "level", clips = { _level } });
        manager.newWave = _wave;
        manager.Init();
        return manager;
    }

    /// <summary>
    /// Returns the indexes of the busy sources in ascending order, so an expected value of { 0, 1 }
    /// means the first two sources play and the rest are idle.
    /// </summary>
    private static int[] Playing(AudioManager m) =>
        m.soundSources.Select((s, i) => (s, i)).Where(x => x.s.IsPlaying).Select(x => x.i).ToArray();

    /// <summary>
    /// NewManager has already run Init, so the two further calls here would add children if setup
    /// were not repeatable. The exact, ordered name list catches both a duplicate source and a
    /// missing one.
    /// </summary>
    [Fact]
    public void InitCreatesTheMusicSourceAndTwentySoundSourcesOnce()
    {
        var manager = NewManager();
        manager.Init();
        manager.CreateAudioSource();

        var names = manager.Transform.Children.Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(new[] { "MusicSource" }.Concat(Enumerable.Range(1, 20).Select(i => "SoundSource" + i)), names);
        Assert.True(manager.musicSource!.Loop);
        Assert.False(manager.musicSource.PlayOnAwake);
        Assert.All(manager.soundSources, s => Assert.False(s.Loop || s.PlayOnAwake));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void InitAppliesTheSettingsSwitches(bool music, bool sound)
    {
        // The switches have to be replaced before NewManager, because Init reads them there. Music
        // off shows up as volume 0, while sound off also disables each sound source.
        AudioSettingsSource.EnableMusic = () => music;
        AudioSettingsSource.EnableSoundFx = () => sound;
        var manager = NewManager();

        Assert.Equal(music ? 1f : 0f, manager.musicVolume);
        Assert.Equal(music ? 1f : 0f, manager.musicSource!.Volume);
        Assert.Equal(sound ? 1f : 0f, manager.soundVolume);
        Assert.All(manager.soundSources, s => Assert.Equal(sound, s.Enabled));
    }

    [Fact]
    public void NamedSoundWithSoundOffPlaysNothingAndTouchesNoSource()
    {
        var manager = NewManager();
        // A named sound is dropped before any source is chosen, which is why every Clip is still
        // null after the call. _PlaySound takes the other route and does assign its clip.
        manager.EnableSoundFx(false);
        manager.PlaySound("BtnClick");
        Assert.All(manager.soundSources, s => Assert.Null(s.Clip));

        // a battle clip is still assigned, but the disabled source keeps it silent
        manager._PlaySound(_wave, Vector3.One);
        Assert.Same(_wave, manager.soundSources[0].Clip);
        Assert.Empty(Audio.Plays);
    }

    /// <summary>
    /// A named sound plays without being assigned to its source, so Clip stays null. The second
    /// click therefore stops source 0 and starts there again, instead of moving on to source 1.
    /// </summary>
    [Fact]
    public void NamedSoundsPlayUnassignedAndCutEachOtherOff()
    {
        var manager = NewManager();
        manager.PlaySound("BtnClick");
        Assert.Equal(new[] { 0 }, Playing(manager));
        Assert.Null(manager.soundSources[0].Clip);

        // a named sound asks for "no clip", so it stops the source that plays one without an assigned clip
        manager.PlaySound("BtnClick");
        Assert.Equal(new[] { 0 }, Playing(manager));
        Assert.Equal(new[] { "play click @1", "stop click", "play click @1" }, Audio.Calls.Select(c => c.ToString()));

        // An unknown name and a name without clips are both ignored without an exception, so the
        // count stays at the two clicks played above.
        manager.PlaySound("Missing");
        manager.PlaySound("Silent");
        Assert.Equal(2, Audio.Plays.Count());
    }

    /// <summary>
    /// The wave takes source 0 and the other clip source 1. Repeating the wave stops source 0
    /// first, which makes it the lowest free source again, so the repeat lands there with the new
    /// position and source 2 stays unused.
    /// </summary>
    [Fact]
    public void SameClipTwiceStopsTheFirstAndAnotherClipTakesTheNextFreeSource()
    {
        var manager = NewManager();
        var other = Clip("other");
        manager._PlaySound(_wave, new Vector3(1, 2, 3));
        manager._PlaySound(other, Vector3.Zero);
        manager._PlaySound(_wave, new Vector3(4, 5, 6));

        Assert.Equal(new[] { 0, 1 }, Playing(manager));
        Assert.Same(_wave, manager.soundSources[0].Clip);
        Assert.Same(other, manager.soundSources[1].Clip);
        Assert.Equal(new Vector3(4, 5, 6), manager.soundSources[0].Transform.Position);
        Assert.Single(Audio.Calls, c => c.Kind == AudioCallKind.Stop && c.Clip == "wave");
    }

    /// <summary>
    /// Twenty clips of three seconds fill the twenty sources, so both kinds of request fall back to
    /// source 0. The named sound is layered over busy0, giving 20 + 1 = 21 voices, whereas a clip
    /// request stops busy0 and takes over the source.
    /// </summary>
    [Fact]
    public void WithEverySourceBusyANamedSoundLayersOnSourceZeroAndAClipReplacesIt()
    {
        var manager = NewManager();
        var busy = Enumerable.Range(0, 20).Select(i => Clip("busy" + i, 3f)).ToArray();
        foreach (var clip in busy)
        {
            manager._PlaySound(clip, Vector3.Zero);
        }

        manager.PlaySound("BtnClick");
        Assert.Same(busy[0], manager.soundSources[0].Clip);
        Assert.Equal(21, AudioMixer.ActiveVoiceCount);

        var last = Clip("last");
        manager._PlaySound(last, Vector3.Zero);
        Assert.Same(last, manager.soundSources[0].Clip);
        Assert.Contains(Audio.Calls, c => c.Kind == AudioCallKind.Stop && c.Clip == "busy0");
    }

    [Fact]
    public void EventOperationsPlayTheirClipAtTheOriginAndMissingClipsAreSilent()
    {
        // No manager exists yet at this point, and the static event call has to cope with that
        // quietly.
        AudioManager.OnNewWave();
        Assert.Empty(Audio.Plays);

        var manager = NewManager();
        // Moving the source away first proves that the event puts it back at the origin. Without
        // this the position check could pass on an untouched source.
        manager.soundSources[0].Transform.Position = new Vector3(9, 9, 9);
        AudioManager.OnPlayerWon();
        AudioManager.OnNewWave();

        Assert.Equal(new[] { "play wave @1" }, Audio.Plays.Select(c => c.ToString()));
        Assert.Equal(Vector3.Zero, manager.soundSources[0].Transform.Position);
        Assert.Empty(LogLines.Entries);
    }

    /// <summary>
    /// Samples clip and volume once right after the request and once after each of 40 frames, then
    /// splits the trace at the clip change and at the first full volume. The two fades take at most
    /// 7 + 19 = 26 of the 41 samples, so the last sample is well past the switch.
    /// </summary>
    [Fact]
    public void SwitchingMusicFadesOutWithinATenthAndInToThreeTenthsThenSteps()
    {
        var manager = NewManager();
        manager.PlayMusic("main_menu");
        Host.RunFrames(30);
        Assert.Same(_menu, manager.musicSource!.Clip);
        Assert.Equal(1f, manager.musicSource.Volume);

        manager.PlayMusic("level");
        var trace = new List<(string Clip, float Volume)> { (manager.musicSource.Clip!.Name, manager.musicSource.Volume) };
        for (int i = 0; i < 40; i++)
        {
            Host.Step();
            trace.Add((manager.musicSource.Clip!.Name, manager.musicSource.Volume));
        }

        var fadeOut = trace.TakeWhile(x => x.Clip == "menu").ToArray();
        var fadeIn = trace.Skip(fadeOut.Length).TakeWhile(x => x.Volume < 1f).ToArray();
        Assert.InRange(fadeOut.Length, 6, 7);
        // The first sample is taken before any frame runs, so the request itself has already cut
        // the volume from 1 to 0.1. The old clip then only has that last tenth to fade.
        Assert.Equal(0.1f, fadeOut[0].Volume, 4);
        Assert.True(fadeOut.Zip(fadeOut.Skip(1)).All(p => p.Second.Volume < p.First.Volume));
        Assert.InRange(fadeIn.Length, 18, 19);
        // The new clip climbs no higher than 0.3 and then jumps straight to 1. A fade that rose
        // smoothly all the way would break this range.
        Assert.All(fadeIn, x => Assert.InRange(x.Volume, 0f, 0.3f));
        Assert.Equal(1f, trace[^1].Volume);
        Assert.Equal("level", manager.currentMusic);
    }

    [Fact]
    public void CrossFadeRunsOnRealTimeWhileTheGameIsPaused()
    {
        var manager = NewManager();
        // The pause is held until the method ends, so the fade has to finish within these 25
        // frames without game time advancing.
        using var pause = TimeScaleArbiter.Pause(this);
        manager.PlayMusic("main_menu");
        Host.RunFrames(25);

        Assert.Same(_menu, manager.musicSource!.Clip);
        Assert.Equal(1f, manager.musicSource.Volume);
    }

    [Fact]
    public void SameMusicAgainDoesNothingAndMusicOffForgetsTheRequest()
    {
        var manager = NewManager();
        manager.PlayMusic("main_menu");
        Host.RunFrames(30);
        int plays = Audio.Plays.Count();

        manager.PlayMusic("main_menu");
        Host.RunFrames(30);
        Assert.Equal(plays, Audio.Plays.Count());

        // A request made while music is off is discarded, not queued: switching music on again
        // leaves main_menu as the current track.
        manager.EnableMusic(false);
        manager.PlayMusic("level");
        manager.EnableMusic(true);
        Host.RunFrames(30);
        Assert.Equal("main_menu", manager.currentMusic);
        Assert.Same(_menu, manager.musicSource!.Clip);
    }

    /// <summary>
    /// Switching music off mutes the source but does not stop it, so the track keeps its place.
    /// </summary>
    [Fact]
    public void MusicSwitchedOffKeepsPlayingSilently()
    {
        var manager = NewManager();
        manager.PlayMusic("main_menu");
        Host.RunFrames(30);
        manager.EnableMusic(false);
        Host.RunFrames(10);

        Assert.True(manager.musicSource!.IsPlaying);
        Assert.Equal(0f, manager.musicSource.Volume);
    }

    [Fact]
    public void ANameWithSeveralClipsPicksAmongThemAll()
    {
        var manager = NewManager();
        var a = Clip("a", 0.01f);
        var b = Clip("b", 0.01f);
        manager.sounds.Add(new Sound { name = "Boom", clips = { a, b } });
        // The choice between the clips varies from call to call, so one call proves nothing. With
        // even odds, 40 calls would miss one of the two clips about twice in 2^40 runs.
        for (int i = 0; i < 40; i++)
        {
            manager.PlaySound("Boom");
        }

        Assert.Equal(new[] { "a", "b" }, Audio.Plays.Select(c => c.Clip).Distinct().Order());
    }
}

/// <summary>
/// Checks the audio content that GameAudio delivers, not the playback rules: names must match the
/// declared lists, event clips must be set, and each clip must have a plausible loudness and
/// length.
/// </summary>
public sealed class GameAudioTests : PresentationTest
{
    [Fact]
    public void EveryNamedSoundTrackAndEventClipIsAuthoredAndClean()
    {
        var manager = GameAudio.CreateManager();

        // Both sides are sorted, so the order of entries is free, but a missing, extra or doubled
        // name still fails.
        Assert.Equal(GameAudio.SoundNames.Order(), manager.sounds.Select(s => s.name).Order());
        Assert.Equal(new[] { "battle_boss", "battle_canyon", "battle_glacier", "battle_meadow", "main_menu" }, manager.musics.Select(m => m.name).Order());
        Assert.All(new[]
        {
            manager.playerWon, manager.playerLost, manager.lostLife, manager.newWave, manager.waveCleared, manager.buildStart,
            manager.buildComplete, manager.upgradeStart, manager.upgradeComplete, manager.towerSold, manager.perkPurchased, manager.invalidAction,
        }, Assert.NotNull);

        var all = GameAudio.SoundNames.Concat(GameAudio.EventClipNames).Concat(GameAudio.UnitClipNames).Concat(GameAudio.MusicNames);
        foreach (var name in all)
        {
            var clip = GameAudio.Clip(name);
            Assert.True(clip is not null, name + " is missing");
            float peak = clip!.Samples.Max(MathF.Abs);
            // The lower bound catches a silent or nearly silent clip. The upper one is 0.8 plus a
            // small margin for float rounding.
            Assert.True(peak is > 0.1f and <= 0.8001f, name + " peaks at " + peak);
            // Music has to last at least 8 seconds and any other clip at most 2.5, so a clip
            // listed under the wrong kind is likely to fail here.
            Assert.True(GameAudio.MusicNames.Contains(name) ? clip.Length >= 8f : clip.Length <= 2.5f, name + " lasts " + clip.Length);
        }
    }

    [Fact]
    public void MenuMusicStartsFromTheAuthoredManager()
    {
        var manager = GameAudio.CreateManager();
        manager.PlayMusic("main_menu");
        manager.PlaySound("BtnClick");
        Host.RunFrames(2);

        // Looping tells the two apart: music repeats, while a button click plays once.
        Assert.Contains(Audio.Plays, c => c.Clip == "main_menu" && c.Loop);
        Assert.Contains(Audio.Plays, c => c.Clip == "BtnClick" && !c.Loop);
    }
}
