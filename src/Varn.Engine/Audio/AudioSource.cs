namespace Varn.Engine.Audio;

/// <summary>
/// Plays clips: its own clip with <see cref="Play"/>, and one-shots layered over it with
/// <see cref="PlayOneShot"/>. A disabled source plays nothing and disabling one stops it. Position is not
/// used: every sound is heard the same wherever it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public bool Loop;

    public bool PlayOnAwake = true;

    [SerializeField]
    private AudioClip? _clip;

    [SerializeField]
    private float _volume = 1f;

    [SerializeField]
    private bool _mute;

    private readonly List<Voice> _shots = new();
    private Voice? _main;

    /// <summary>The clip <see cref="Play"/> plays. Assigning another clip stops the one playing (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            _clip = value;
            if (_main is not null)
            {
                AudioMixer.Stop(_main);
                _main = null;
            }
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = MathEx.Clamp01(value);
            RefreshVolumes();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            RefreshVolumes();
        }
    }

    /// <summary>The assigned clip or a one-shot is being heard.</summary>
    public bool IsPlaying
    {
        get
        {
            Prune();
            return _main is { Active: true } || _shots.Count > 0;
        }
    }

    /// <summary>Seconds into the assigned clip's playback (0 when it is not playing).</summary>
    public float PlaybackTime => _main is { Active: true } main ? main.Time : 0f;

    /// <summary>Plays the assigned clip from its start, replacing what it played before.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (_main is not null)
        {
            AudioMixer.Stop(_main);
            _main = null;
        }

        if (Clip is null)
        {
            return;
        }

        _main = AudioMixer.Start(Clip, Effective(1f), Loop, this);
    }

    /// <summary>Plays a clip once on top of whatever this source plays, without assigning it.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        Prune();
        var shot = AudioMixer.Start(clip, Effective(volumeScale), false, this);
        shot.Scale = volumeScale;
        _shots.Add(shot);
    }

    /// <summary>Stops the assigned clip and every one-shot.</summary>
    public void Stop()
    {
        if (_main is not null)
        {
            AudioMixer.Stop(_main);
            _main = null;
        }

        foreach (var shot in _shots)
        {
            AudioMixer.Stop(shot);
        }

        _shots.Clear();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Stop();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Stop();
    }

    private float Effective(float scale) => _mute ? 0f : _volume * scale;

    private void RefreshVolumes()
    {
        if (_main is { Active: true } main)
        {
            AudioMixer.SetVolume(main, Effective(1f));
        }

        Prune();
        foreach (var shot in _shots)
        {
            AudioMixer.SetVolume(shot, Effective(shot.Scale));
        }
    }

    private void Prune() => _shots.RemoveAll(s => !s.Active);
}
