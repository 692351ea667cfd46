namespace Brindlecote.Idler.Content;

/// <summary>Small building blocks for the game's synthesized sounds: oscillators, envelopes, noise, filters.</summary>
internal sealed class Synth(int sampleRate, int seed)
{
    private readonly Random random = new(seed);

    public int SampleRate { get; } = sampleRate;

    public float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    public float Noise() => (random.NextSingle() * 2f) - 1f;

    /// <summary>Adds a sine whose frequency glides from <paramref name="f0"/> to <paramref name="f1"/> under an exponential decay.</summary>
    public void AddTone(float[] into, float start, float f0, float f1, float gain, float decay, float attack = 0.002f)
    {
        var first = (int)(start * SampleRate);
        var phase = 0.0;
        for (var i = first; i < into.Length; i++)
        {
            var t = (i - first) / (float)SampleRate;
            var glide = MathF.Exp(-t * 12f);
            var f = f1 + ((f0 - f1) * glide);
            phase += 2.0 * System.Math.PI * f / SampleRate;
            var envelope = MathF.Min(1f, t / attack) * MathF.Exp(-t * decay);
            if (envelope < 1e-4f && t > attack)
            {
                break;
            }

            into[i] += gain * envelope * (float)System.Math.Sin(phase);
        }
    }

    /// <summary>Adds a burst of low-passed noise (a knock, a scrape) with an exponential decay.</summary>
    public void AddNoiseBurst(float[] into, float start, float gain, float decay, float smoothing)
    {
        var first = (int)(start * SampleRate);
        var low = 0f;
        for (var i = first; i < into.Length; i++)
        {
            var t = (i - first) / (float)SampleRate;
            var envelope = MathF.Exp(-t * decay);
            if (envelope < 1e-4f)
            {
                break;
            }

            low += (Noise() - low) * smoothing;
            into[i] += gain * envelope * low;
        }
    }

    /// <summary>A soft plucked note (sine with a touch of second harmonic) for the tune.</summary>
    public void AddPluck(float[] into, float start, float frequency, float gain, float length)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var n = 0; n < count; n++)
        {
            var i = (first + n) % into.Length; // wrap so the tune loops without a seam
            var t = n / (float)SampleRate;
            var envelope = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 3.2f);
            var w = 2f * MathF.PI * frequency * t;
            into[i] += gain * envelope * (MathF.Sin(w) + (0.25f * MathF.Sin(2f * w)) + (0.08f * MathF.Sin(3f * w)));
        }
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>, and fades the edges by a few milliseconds.</summary>
    public static float[] Normalize(float[] samples, float peak, bool fadeEdges = true)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }

        if (fadeEdges)
        {
            var fade = System.Math.Min(samples.Length / 2, 64);
            for (var i = 0; i < fade; i++)
            {
                var g = i / (float)fade;
                samples[i] *= g;
                samples[samples.Length - 1 - i] *= g;
            }
        }

        return samples;
    }
}
