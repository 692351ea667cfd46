using Brindlecote.Engine.Audio;

namespace Brindlecote.Idler;

/// <summary>A named group of interchangeable clips; playing the group picks one of them.</summary>
[Serializable]
public sealed class AudioElement
{
    public AudioClip[] clips = [];
    public string name = "";

    public AudioElement()
    {
    }

    public AudioElement(string name, params AudioClip[] clips)
    {
        this.name = name;
        this.clips = clips;
    }

    public string Name => name;

    /// <summary>The only clip, or a fresh uniform draw among several on every read.</summary>
    public AudioClip? Clip => clips.Length switch
    {
        0 => null,
        1 => clips[0],
        _ => clips[Random.Shared.Next(clips.Length)],
    };
}
