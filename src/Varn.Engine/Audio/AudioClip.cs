namespace Varn.Engine.Audio;

/// <summary>Mono PCM samples in [-1, 1] at a sample rate, made by code. Backends keep their own copy in <see cref="BackendHandle"/>.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, float[] samples, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        Name = name;
        Samples = samples;
        Frequency = frequency;
    }

    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    public int Channels => 1;

    public int SampleCount => Samples.Length;

    /// <summary>Seconds.</summary>
    public float Length => (float)Samples.Length / Frequency;

    /// <summary>The backend's loaded sound for this clip; owned by the backend.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The samples as signed 16-bit values, clamped.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(Samples[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }
}
