namespace Brindlecote.Engine.Audio;

/// <summary>
/// A sound as mono 32-bit float samples in [−1, 1] held in memory (the game synthesizes its
/// sounds). The output backend uploads it on first use.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Owned by the output backend (its uploaded copy).</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
