using Brindlecote.Engine.Audio;

namespace Brindlecote.Idler.Content;

/// <summary>
/// The game's sounds, synthesized at start-up: nothing recorded is shipped. Each sound has a
/// distinct character so it can be told apart without looking: a hollow knock for wood, a bright
/// clink for stone, a hammer tap for building, a soft whirring loop for the exchangers, and a calm
/// pentatonic tune for the background.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    public static AudioClip MiningWood()
    {
        var synth = new Synth(SampleRate, 1);
        var s = synth.Buffer(0.32f);
        synth.AddTone(s, 0f, 260f, 150f, 0.9f, 22f);
        synth.AddTone(s, 0f, 520f, 300f, 0.25f, 35f);
        synth.AddNoiseBurst(s, 0f, 0.8f, 45f, 0.18f);
        return new AudioClip("MiningWood", Synth.Normalize(s, 0.8f), SampleRate);
    }

    public static AudioClip MiningStone()
    {
        var synth = new Synth(SampleRate, 2);
        var s = synth.Buffer(0.4f);

        // Inharmonic partials ring like struck rock and metal.
        synth.AddTone(s, 0f, 1180f, 1150f, 0.45f, 16f);
        synth.AddTone(s, 0f, 2710f, 2690f, 0.3f, 24f);
        synth.AddTone(s, 0f, 4130f, 4100f, 0.15f, 30f);
        synth.AddNoiseBurst(s, 0f, 0.7f, 90f, 0.7f);
        synth.AddTone(s, 0f, 140f, 90f, 0.35f, 30f);
        return new AudioClip("MiningStone", Synth.Normalize(s, 0.7f), SampleRate);
    }

    public static AudioClip BuildingHome()
    {
        var synth = new Synth(SampleRate, 3);
        var s = synth.Buffer(0.25f);
        synth.AddTone(s, 0f, 420f, 330f, 0.8f, 30f);
        synth.AddTone(s, 0f, 880f, 860f, 0.2f, 45f);
        synth.AddNoiseBurst(s, 0f, 0.6f, 70f, 0.35f);
        return new AudioClip("BuildingHome", Synth.Normalize(s, 0.75f), SampleRate);
    }

    /// <summary>A short low double buzz, falling: "no" without words, for a purchase that cannot be paid.</summary>
    public static AudioClip Denied()
    {
        var synth = new Synth(SampleRate, 6);
        var s = synth.Buffer(0.3f);

        // Two buzzes, the second lower and sagging more, each with a fifth above it.
        for (var beat = 0; beat < 2; beat++)
        {
            var start = beat * 0.13f;
            var pitch = beat == 0 ? 220f : 185f;
            var sag = beat == 0 ? 0.9f : 0.8f;
            synth.AddTone(s, start, pitch, pitch * sag, 0.7f, 14f);
            synth.AddTone(s, start, pitch * 1.5f, pitch * 1.5f * sag, 0.25f, 18f);
        }

        return new AudioClip("Denied", Synth.Normalize(s, 0.7f), SampleRate);
    }

    /// <summary>A two-second seamless loop: a low hum and a soft rhythmic whir of gears.</summary>
    public static AudioClip Exchange()
    {
        const float length = 2f;
        var synth = new Synth(SampleRate, 4);
        var s = synth.Buffer(length);
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;

            // Every frequency repeats a whole number of times in the loop, so the ends meet.
            var hum = (0.5f * MathF.Sin(2f * MathF.PI * 110f * t)) + (0.2f * MathF.Sin(2f * MathF.PI * 220f * t));
            var beat = 0.5f + (0.5f * MathF.Sin(2f * MathF.PI * 4f * t));
            low += (synth.Noise() - low) * 0.08f;
            s[i] = (0.35f * hum) + (0.9f * beat * beat * low);
        }

        return new AudioClip("Exchange", Synth.Normalize(s, 0.35f, fadeEdges: false), SampleRate);
    }

    /// <summary>A calm looping tune: a pentatonic melody over a slow bass, 32 beats at 84 beats a minute.</summary>
    public static AudioClip BackgroundMusic()
    {
        const float beat = 60f / 84f;
        const int rest = int.MinValue;

        // Semitones above A4 in the major pentatonic scale, one per beat.
        int[] melody = [0, 2, 4, 7, 4, 2, 4, rest, 7, 9, 7, 4, 2, 4, 0, rest, 0, 2, 4, 2, 0, -3, 0, rest, 4, 7, 9, 7, 4, 2, 0, rest];
        int[] bass = [0, 0, -5, -5, -3, -3, -7, -7];
        var length = melody.Length * beat;
        var synth = new Synth(SampleRate, 5);
        var s = synth.Buffer(length);

        var notes = new List<Pluck>(melody.Length + (2 * bass.Length));
        for (var i = 0; i < melody.Length; i++)
        {
            if (melody[i] != rest)
            {
                notes.Add(new Pluck(i * beat, Note(69 + melody[i]), 0.28f, 1.6f));
            }
        }

        for (var i = 0; i < bass.Length; i++)
        {
            var at = i * 4 * beat;
            notes.Add(new Pluck(at, Note(45 + bass[i]), 0.35f, 3.2f));
            notes.Add(new Pluck(at + (2 * beat), Note(52 + bass[i]), 0.15f, 2f));
        }

        synth.AddPlucks(s, notes);

        return new AudioClip("Background", Synth.Normalize(s, 0.45f, fadeEdges: false), SampleRate);
    }

    /// <summary>The frequency of a MIDI note number (69 is A at 440 Hz).</summary>
    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
