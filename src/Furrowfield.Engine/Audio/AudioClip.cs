/*
 * Builds mono sample arrays for sounds: tones, noise, joined clips or samples given by the caller.
 * Tone and Noise compute each sample, shape it with Envelope and hand the array to Create;
 * Sequence joins the samples of its parts and does the same. Create is the one path to the private
 * constructor, so the stored values were finite and within -1..1 when the clip was made.
 */
namespace Furrowfield.Engine;

/// <summary>A short mono sound as samples in -1..1, made in code (tones, noise) so the game needs no sound files.</summary>
[SharedReference]
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>A clip of the given samples (clamped to -1..1).</summary>
    public static AudioClip Create(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var s = new float[samples.Length];
        // The samples are copied, so later writes to the caller's array do not reach the clip. NaN
        // and infinities become 0.
        for (int i = 0; i < s.Length; i++) s[i] = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
        return new AudioClip(name, s, sampleRate);
    }

    /// <summary>
    /// A tone sliding from <paramref name="frequency"/> to <paramref name="endFrequency"/> (the same by default),
    /// with a short fade in and out so it does not click.
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform waveform = Waveform.Sine,
        float volume = 0.5f, float? endFrequency = null, float fadeOut = 0.05f, int sampleRate = DefaultSampleRate)
    {
        // A negative length counts as 0, and there is at least one sample: 0.5 s at 44100 gives
        // 22050, 0 s gives 1.
        int n = Math.Max(1, (int)(MathF.Max(0f, seconds) * sampleRate));
        var s = new float[n];
        double phase = 0;
        float f1 = endFrequency ?? frequency;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // Phase counts cycles and grows by each sample's own frequency, so a slide bends the
            // pitch without a jump in the wave. A steady 441 Hz at 44100 adds 0.01 a sample, one
            // cycle per 100 samples.
            phase += (frequency + (f1 - frequency) * t) / sampleRate;
            double p = phase - Math.Floor(phase);
            float v = waveform switch
            {
                Waveform.Square => p < 0.5 ? 1f : -1f,
                Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
                Waveform.Saw => (float)(2 * p - 1),
                _ => (float)Math.Sin(p * Math.Tau),
            };
            s[i] = v * volume * Envelope(i, n, sampleRate, fadeOut);
        }
        return Create(name, s, sampleRate);
    }

    /// <summary>White noise, optionally softened (0 none .. 1 very dull), fading out.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.3f, float soften = 0f, int seed = 1,
        float fadeOut = 0.05f, int sampleRate = DefaultSampleRate)
    {
        int n = Math.Max(1, (int)(MathF.Max(0f, seconds) * sampleRate));
        var s = new float[n];
        var rnd = new Random(seed);
        // Capped below 1 because at 1 no new noise would enter and the output would stay 0.
        float keep = MathUtil.Clamp(soften, 0f, 0.99f), last = 0f;
        for (int i = 0; i < n; i++)
        {
            float white = (float)(rnd.NextDouble() * 2 - 1);
            last = last * keep + white * (1f - keep);
            s[i] = last * volume * Envelope(i, n, sampleRate, fadeOut);
        }
        return Create(name, s, sampleRate);
    }

    /// <summary>Clips one after another.</summary>
    public static AudioClip Sequence(string name, params AudioClip[] parts)
    {
        // No parts give an empty clip at the default rate, since there is no first part to take a
        // rate from.
        if (parts.Length == 0) return Create(name, Array.Empty<float>());
        int rate = parts[0].SampleRate;
        if (parts.Any(p => p.SampleRate != rate)) throw new ArgumentException("Clips of a sequence share one sample rate.", nameof(parts));
        return Create(name, parts.SelectMany(p => p.Samples).ToArray(), rate);
    }

    /// <summary>
    /// Volume factor of sample i of n: a 5 ms rise times a fall over fadeOut seconds. The rise is
    /// held to a quarter of the clip and the fall to half, so they cannot overlap: 100 samples at
    /// 44100 rise over 25 and, with the default fade, fall over 50.
    /// </summary>
    private static float Envelope(int i, int n, int rate, float fadeOut)
    {
        float attack = MathF.Min(0.005f * rate, n / 4f);
        float release = MathF.Min(MathF.Max(0f, fadeOut) * rate, n / 2f);
        float a = attack > 0 ? MathUtil.Clamp01(i / attack) : 1f;
        float r = release > 0 ? MathUtil.Clamp01((n - i) / release) : 1f;
        return a * r;
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
