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

    /// <summary>
    /// Adds soft plucked notes (a sine with a touch of its harmonics) for the tune, wrapping so the
    /// tune loops without a seam. A tune is some millions of sines: with <paramref name="parallel"/>
    /// stretches of the buffer are filled on several cores at once, each taking the notes in their
    /// order, so every sample sums the same terms in the same order as note after note would.
    /// </summary>
    public void AddPlucks(float[] into, IReadOnlyList<Pluck> plucks, bool parallel = true)
    {
        ArgumentNullException.ThrowIfNull(into);
        ArgumentNullException.ThrowIfNull(plucks);
        if (into.Length == 0)
        {
            return;
        }

        const int Stretch = 16_384;
        var stretches = parallel ? (into.Length + Stretch - 1) / Stretch : 1;
        var size = parallel ? Stretch : into.Length;
        var rate = SampleRate;
        Parallel.For(0, stretches, new ParallelOptions { MaxDegreeOfParallelism = parallel ? -1 : 1 }, k =>
        {
            var from = k * size;
            var to = Math.Min(into.Length, from + size);
            foreach (var pluck in plucks)
            {
                AddPluck(into, pluck, rate, from, to);
            }
        });
    }

    /// <summary>The samples of one note that fall in [<paramref name="from"/>, <paramref name="to"/>) of the buffer.</summary>
    private static void AddPluck(float[] into, Pluck pluck, int sampleRate, int from, int to)
    {
        var first = (int)(pluck.Start * sampleRate);
        var count = (int)(pluck.Length * sampleRate);
        for (var n = 0; n < count;)
        {
            // A run of the note's samples that does not wrap, and the part of it in the stretch.
            var at = (first + n) % into.Length;
            var run = Math.Min(count - n, into.Length - at);
            for (var i = Math.Max(at, from); i < Math.Min(at + run, to); i++)
            {
                var t = (n + i - at) / (float)sampleRate;
                var envelope = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 3.2f);
                var w = 2f * MathF.PI * pluck.Frequency * t;
                into[i] += pluck.Gain * envelope * (MathF.Sin(w) + (0.25f * MathF.Sin(2f * w)) + (0.08f * MathF.Sin(3f * w)));
            }

            n += run;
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
