namespace Varn.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>Attack, decay and release in seconds; sustain as a level in [0, 1] held until the release starts.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.004f, 0.12f, 0.25f, 0.08f);
    public static readonly Envelope Hit = new(0.002f, 0.06f, 0f, 0.02f);
    public static readonly Envelope Pad = new(0.05f, 0.1f, 0.8f, 0.2f);

    /// <summary>The level at <paramref name="t"/> seconds into a note lasting <paramref name="length"/> seconds (release after it).</summary>
    public float Level(float t, float length)
    {
        if (t < 0f)
        {
            return 0f;
        }

        float held;
        if (t < Attack)
        {
            held = t / Attack;
        }
        else if (t < Attack + Decay)
        {
            held = 1f - ((1f - Sustain) * ((t - Attack) / Decay));
        }
        else
        {
            held = Sustain;
        }

        if (t <= length)
        {
            return held;
        }

        float release = t - length;
        return release >= Release ? 0f : LevelAt(length) * (1f - (release / Release));
    }

    private float LevelAt(float t) => t < Attack ? t / Attack : t < Attack + Decay ? 1f - ((1f - Sustain) * ((t - Attack) / Decay)) : Sustain;
}

/// <summary>One note of a pattern: start and length in beats, a MIDI note number (69 is A 440 Hz).</summary>
public readonly record struct Note(float Beat, float Beats, int Midi, Waveform Wave, float Gain, Envelope Envelope);

/// <summary>
/// Sounds made from code: tones with pitch sweeps, filtered noise, and looping note patterns. Everything is
/// deterministic (noise is seeded), so the same sound comes out on every run.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate))];

    public static float MidiToHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// Adds a tone whose frequency slides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>
    /// over the note; the envelope's release runs past <paramref name="length"/>.
    /// </summary>
    public static void Tone(float[] buffer, float start, float length, float fromHz, float toHz, Waveform wave, float gain, Envelope envelope, bool wrap = false, int seed = 1)
    {
        int first = (int)(start * SampleRate);
        int count = (int)((length + envelope.Release) * SampleRate);
        double phase = 0;
        var random = new Random(seed);
        float noiseHold = 0f;
        bool sweep = MathF.Abs(toHz - fromHz) > 1e-3f;
        float ratio = toHz / fromHz;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (wrap)
            {
                at %= buffer.Length;
            }
            else if (at >= buffer.Length)
            {
                break;
            }

            float t = (float)i / SampleRate;
            float hz = fromHz;
            if (sweep)
            {
                float k = length <= 0f ? 1f : MathF.Min(t / length, 1f);
                hz = fromHz * MathF.Pow(ratio, k);
            }

            phase += hz / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float sample = wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Square => p < 0.5f ? 0.6f : -0.6f,
                Waveform.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
                Waveform.Saw => ((2f * p) - 1f) * 0.7f,
                _ => NextNoise(random, ref noiseHold, hz),
            };
            buffer[at] += sample * gain * envelope.Level(t, length);
        }
    }

    /// <summary>Adds white noise coloured by a one-pole low-pass at <paramref name="cutoffHz"/>.</summary>
    public static void Noise(float[] buffer, float start, float length, float cutoffHz, float gain, Envelope envelope, int seed = 7)
    {
        var random = new Random(seed);
        int first = (int)(start * SampleRate);
        int count = (int)((length + envelope.Release) * SampleRate);
        float a = OnePole(cutoffHz);
        float y = 0f;
        for (int i = 0; i < count && first + i < buffer.Length; i++)
        {
            float x = (float)((random.NextDouble() * 2.0) - 1.0);
            y += a * (x - y);
            buffer[first + i] += y * gain * envelope.Level((float)i / SampleRate, length) * 1.6f;
        }
    }

    /// <summary>A one-pole low-pass; for a loop the filter starts from the loop's end, so the join stays smooth.</summary>
    public static void LowPass(float[] buffer, float cutoffHz, bool loop = false)
    {
        float a = OnePole(cutoffHz);
        float y = 0f;
        if (loop)
        {
            for (int i = Math.Max(0, buffer.Length - 512); i < buffer.Length; i++)
            {
                y += a * (buffer[i] - y);
            }
        }

        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>Adds a delayed, quieter copy of the sound onto itself (a small room).</summary>
    public static void Echo(float[] buffer, float delaySeconds, float feedback)
    {
        int d = Math.Max(1, (int)(delaySeconds * SampleRate));
        for (int i = d; i < buffer.Length; i++)
        {
            buffer[i] += buffer[i - d] * feedback;
        }
    }

    /// <summary>Scales the sound so that its loudest sample is <paramref name="peak"/>, and softens the first and last milliseconds.</summary>
    public static void Normalize(float[] buffer, float peak = 0.8f, bool fadeEdges = true)
    {
        float max = 0f;
        foreach (float s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 1e-6f)
        {
            float k = peak / max;
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }

        if (fadeEdges)
        {
            int n = Math.Min(buffer.Length / 2, SampleRate / 250);
            for (int i = 0; i < n; i++)
            {
                float g = (float)i / n;
                buffer[i] *= g;
                buffer[^(i + 1)] *= g;
            }
        }
    }

    /// <summary>
    /// Renders a pattern of notes into a loop of <paramref name="beats"/> beats; tails past the end wrap to the
    /// start, so the loop joins without a click.
    /// </summary>
    public static float[] Pattern(float bpm, int beats, IEnumerable<Note> notes)
    {
        float beat = 60f / bpm;
        var buffer = Buffer(beats * beat);
        int seed = 11;
        foreach (var n in notes)
        {
            float hz = MidiToHz(n.Midi);
            Tone(buffer, n.Beat * beat, n.Beats * beat, hz, hz, n.Wave, n.Gain, n.Envelope, wrap: true, seed: seed++);
        }

        return buffer;
    }

    public static AudioClip ToClip(string name, float[] samples, float peak = 0.8f, bool fadeEdges = true)
    {
        Normalize(samples, peak, fadeEdges);
        return new AudioClip(name, samples, SampleRate);
    }

    private static float OnePole(float cutoffHz) => 1f - MathF.Exp(-MathF.Tau * cutoffHz / SampleRate);

    private static float NextNoise(Random random, ref float hold, float hz)
    {
        // sample-and-hold noise: a higher "pitch" changes value more often
        if (random.NextDouble() < Math.Min(1.0, hz / SampleRate * 2.0))
        {
            hold = (float)((random.NextDouble() * 2.0) - 1.0);
        }

        return hold;
    }
}
