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

    /// <summary>The only clip, or a uniform draw among several from <paramref name="random"/>.</summary>
    public AudioClip? PickClip(Random random) => clips.Length switch
    {
        0 => null,
        1 => clips[0],
        _ => clips[random.Next(clips.Length)],
    };

    /// <summary>Whether <paramref name="clip"/> is one of this group's clips.</summary>
    public bool Holds(AudioClip? clip) => clip is not null && Array.IndexOf(clips, clip) >= 0;
}
