using Pellik.GameCore;
using Varn.Engine;
using Varn.Engine.Audio;

namespace Varn;

/// <summary>
/// Where the audio manager reads the player's music and sound switches. Until the settings exist both are on;
/// the settings connect here at start-up.
/// </summary>
public static class AudioSettingsSource
{
    public static Func<bool> EnableMusic { get; set; } = static () => true;

    public static Func<bool> EnableSoundFx { get; set; } = static () => true;

    public static void Reset()
    {
        EnableMusic = static () => true;
        EnableSoundFx = static () => true;
    }
}

/// <summary>A music track by name; one of its clips is chosen at random each time it starts.</summary>
[Serializable]
public class MusicTrack
{
    public string name = string.Empty;

    public List<AudioClip> clips = new();
}

/// <summary>A sound effect by name; one of its clips is chosen at random each time it plays.</summary>
[Serializable]
public class Sound
{
    public string name = string.Empty;

    public List<AudioClip> clips = new();
}

/// <summary>
/// Music with a cross-fade and sound effects on a fixed set of sources under the manager: one looping music
/// source and twenty sound sources, created once by <see cref="Init"/>.
/// </summary>
public class AudioManager : Singleton<AudioManager>
{
    public const int SoundSourceCount = 20;

    public List<MusicTrack> musics = new();
    public List<Sound> sounds = new();
    public float musicVolume = 1f;
    public float soundVolume = 1f;
    public AudioSource? musicSource;
    public List<AudioSource> soundSources = new();
    public string? currentMusic;

    public AudioClip? playerWon;
    public AudioClip? playerLost;
    public AudioClip? lostLife;
    public AudioClip? newWave;
    public AudioClip? waveCleared;
    public AudioClip? buildStart;
    public AudioClip? buildComplete;
    public AudioClip? upgradeStart;
    public AudioClip? upgradeComplete;
    public AudioClip? towerSold;
    public AudioClip? perkPurchased;
    public AudioClip? invalidAction;

    /// <summary>Creates the sources, then applies the music and sound switches of the settings.</summary>
    public void Init()
    {
        CreateAudioSource();
        EnableMusic(AudioSettingsSource.EnableMusic());
        EnableSoundFx(AudioSettingsSource.EnableSoundFx());
    }

    public void CreateAudioSource()
    {
        if (musicSource is null)
        {
            var go = new GameObject("MusicSource");
            go.Transform.SetParent(Transform, worldPositionStays: false);
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Loop = true;
            musicSource = source;
        }

        if (soundSources.Count == 0)
        {
            for (int i = 1; i <= SoundSourceCount; i++)
            {
                var go = new GameObject("SoundSource" + i.ToString(CultureInfo.InvariantCulture));
                go.Transform.SetParent(Transform, worldPositionStays: false);
                var source = go.AddComponent<AudioSource>();
                source.PlayOnAwake = false;
                source.Loop = false;
                soundSources.Add(source);
            }
        }
    }

    /// <summary>Music at full volume or silent; the music keeps playing while silent.</summary>
    public void EnableMusic(bool on)
    {
        musicVolume = on ? 1f : 0f;
        if (musicSource is not null)
        {
            musicSource.Volume = musicVolume;
        }
    }

    /// <summary>Sound effects at full volume or silent; silent sources are also disabled and play nothing.</summary>
    public void EnableSoundFx(bool on)
    {
        soundVolume = on ? 1f : 0f;
        foreach (var source in soundSources)
        {
            source.Volume = soundVolume;
            source.Enabled = on;
        }
    }

    /// <summary>Cross-fades to a random clip of the named track; nothing while music is off or when the name is the current one.</summary>
    public void PlayMusic(string name)
    {
        if (musicVolume == 0f || name == currentMusic)
        {
            return;
        }

        currentMusic = name;
        var track = musics.Find(m => m.name == name);
        if (track is not null && track.clips.Count > 0)
        {
            StartCoroutine(CrossFade(track.clips.GetRandom()));
        }
    }

    /// <summary>Plays a random clip of the named sound once on a free sound source, layered and unassigned.</summary>
    public void PlaySound(string name)
    {
        if (soundVolume == 0f)
        {
            return;
        }

        var sound = sounds.Find(s => s.name == name);
        if (sound is null || sound.clips.Count == 0 || soundSources.Count == 0)
        {
            return;
        }

        int index = ChooseSoundSource(null);
        soundSources[index].PlayOneShot(sound.clips.GetRandom());
    }

    /// <summary>Plays a clip at a position through the manager, when there is one.</summary>
    /// <remarks>
    /// Shots, hits and visuals play through here many times a frame, so this never searches the scene: a manager
    /// that has not registered has never been active, and its sources could not play anyway.
    /// </remarks>
    public static void PlaySound(AudioClip? clip, Vector3 position)
    {
        if (clip is not null && HasInstance)
        {
            Instance._PlaySound(clip, position);
        }
    }

    public void _PlaySound(AudioClip? clip, Vector3 position)
    {
        if (clip is null || soundSources.Count == 0)
        {
            return;
        }

        int index = ChooseSoundSource(clip);
        var source = soundSources[index];
        source.Transform.Position = position;
        source.Clip = clip;
        source.Play();
    }

    public static void OnPlayerWon() => PlayEvent(m => m.playerWon);

    public static void OnPlayerLost() => PlayEvent(m => m.playerLost);

    public static void OnLostLife() => PlayEvent(m => m.lostLife);

    public static void OnNewWave() => PlayEvent(m => m.newWave);

    public static void OnWaveCleared() => PlayEvent(m => m.waveCleared);

    public static void OnBuildStart() => PlayEvent(m => m.buildStart);

    public static void OnBuildComplete() => PlayEvent(m => m.buildComplete);

    public static void OnUpgradeStart() => PlayEvent(m => m.upgradeStart);

    public static void OnUpgradeComplete() => PlayEvent(m => m.upgradeComplete);

    public static void OnTowerSold() => PlayEvent(m => m.towerSold);

    public static void OnPerkPurchased() => PlayEvent(m => m.perkPurchased);

    public static void OnInvalidAction() => PlayEvent(m => m.invalidAction);

    /// <summary>
    /// Stops every playing source whose assigned clip is <paramref name="clip"/> (for a named sound, none: the
    /// sources playing without an assigned clip), then answers the first source that is not playing, else 0.
    /// </summary>
    internal int ChooseSoundSource(AudioClip? clip)
    {
        foreach (var source in soundSources)
        {
            if (source.IsPlaying && ReferenceEquals(source.Clip, clip))
            {
                source.Stop();
            }
        }

        for (int i = 0; i < soundSources.Count; i++)
        {
            if (!soundSources[i].IsPlaying)
            {
                return i;
            }
        }

        return 0;
    }

    private static void PlayEvent(Func<AudioManager, AudioClip?> clipOf)
    {
        var manager = Instance;
        if (manager is not null && clipOf(manager) is { } clip)
        {
            PlaySound(clip, Vector3.Zero);
        }
    }

    // The volume factor is the timer itself (up to 0.1 going out, 0.3 coming in), then a step to full; a
    // second fade started during this one runs alongside it and its later steps win.
    private IEnumerator CrossFade(AudioClip? clip)
    {
        var source = musicSource;
        if (source is null)
        {
            yield break;
        }

        float t = 0.1f;
        if (source.Clip is not null)
        {
            while (t > 0f)
            {
                source.Volume = t * musicVolume;
                yield return null;
                t -= Engine.Time.UnscaledDeltaTime;
            }
        }

        source.Clip = clip;
        if (clip is null)
        {
            source.Stop();
            yield break;
        }

        t = 0f;
        if (!source.IsPlaying)
        {
            source.Play();
        }

        while (t < 0.3f)
        {
            source.Volume = t * musicVolume;
            yield return null;
            t += Engine.Time.UnscaledDeltaTime;
        }

        source.Volume = musicVolume;
    }
}
