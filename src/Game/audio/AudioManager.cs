using Brindlecote.Engine;
using Brindlecote.Engine.Audio;
using Brindlecote.Engine.Storage;

namespace Brindlecote.Idler;

/// <summary>
/// The one sound service of the gameplay scene: named one-shots and loops on a pool of sources
/// taken in turn, the background music, and the mute switch kept under "am_mute".
/// </summary>
public sealed class AudioManager : Component
{
    public const string MuteKey = "am_mute";

    /// <summary>A sound is not started again while a source is this many seconds into the same clip.</summary>
    private const float DuplicateWindow = 0.05f;

    private AudioElement[] clips = [];
    private AudioSource[] audioSourceContainer = [];
    private AudioSource? backgroundAudioSource;
    private int nextIndex;
    private bool isMute;
    private IPreferenceStore? preferences;

    /// <summary>Raised on every mute change, by any manager.</summary>
    public static event EventHandler? OnMute;

    public bool IsMute => isMute;

    /// <summary>The effect sources, in pool order.</summary>
    public IReadOnlyList<AudioSource> Sources => audioSourceContainer;

    public AudioSource? BackgroundSource => backgroundAudioSource;

    public void Construct(IPreferenceStore preferences) => this.preferences = preferences;

    /// <summary>Authoring: the clip groups, the effect pool and the music source.</summary>
    internal void Author(AudioElement[] groups, AudioSource[] pool, AudioSource? background)
    {
        clips = groups;
        audioSourceContainer = pool;
        backgroundAudioSource = background;
    }

    protected override void Start()
    {
        isMute = preferences?.GetBool(MuteKey, false) ?? false;
        SetMute(isMute);
    }

    public void PlayAudioClip(string name) => Play(name, loop: false);

    /// <summary>Plays a named sound looping; returns its source so the caller can stop it, or null.</summary>
    public AudioSource? PlayLoopAudioClip(string name) => Play(name, loop: true);

    public void PlayBackgroundMusic()
    {
        if (backgroundAudioSource is not null && !backgroundAudioSource.IsPlaying)
        {
            backgroundAudioSource.Play();
        }
    }

    public void SetMute(bool mute)
    {
        isMute = mute;
        if (preferences is not null)
        {
            preferences.SetBool(MuteKey, mute);
        }

        foreach (var source in audioSourceContainer)
        {
            source.Mute = mute;
        }

        if (backgroundAudioSource is not null)
        {
            backgroundAudioSource.Mute = mute;
        }

        OnMute?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>True when some source started a clip of this group less than 0.05 s ago.</summary>
    public bool IsAlreadySoundPlayed(AudioElement element)
    {
        foreach (var source in audioSourceContainer)
        {
            if (element.Holds(source.Clip) && source.IsPlaying && source.PlaybackPosition < DuplicateWindow)
            {
                return true;
            }
        }

        return false;
    }

    private AudioSource? Play(string name, bool loop)
    {
        var element = Find(name);
        if (element is null || audioSourceContainer.Length == 0 || IsAlreadySoundPlayed(element))
        {
            return null;
        }

        var source = audioSourceContainer[nextIndex];
        source.Pitch = 1f;
        source.Clip = element.PickClip(Scene.Random);
        source.Loop = loop;
        source.Play();
        nextIndex = (nextIndex + 1) % audioSourceContainer.Length;
        return source;
    }

    private AudioElement? Find(string name)
    {
        foreach (var element in clips)
        {
            if (string.Equals(element.name, name, StringComparison.Ordinal))
            {
                return element;
            }
        }

        return null;
    }
}
