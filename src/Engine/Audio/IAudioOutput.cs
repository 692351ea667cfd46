namespace Brindlecote.Engine.Audio;

/// <summary>
/// Where sound actually goes. The engine keeps the truth about every source (clip, position,
/// looping); an output only makes it audible, so a silent output changes nothing else.
/// </summary>
public interface IAudioOutput
{
    /// <summary>The source started its clip from the beginning.</summary>
    void Started(AudioSource source);

    /// <summary>The source stopped, by a call or because its clip ended.</summary>
    void Stopped(AudioSource source);

    /// <summary>Volume, pitch or mute of a playing source changed.</summary>
    void Changed(AudioSource source);

    /// <summary>Once per frame, for streaming backends.</summary>
    void Update();
}

/// <summary>The output used headless and where no audio device exists.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    public void Started(AudioSource source)
    {
    }

    public void Stopped(AudioSource source)
    {
    }

    public void Changed(AudioSource source)
    {
    }

    public void Update()
    {
    }
}
