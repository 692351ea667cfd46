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

    /// <summary>The music's and the effects' volumes, in whole percent.</summary>
    public const string MusicVolumeKey = "am_music_volume";

    public const string EffectsVolumeKey = "am_effects_volume";

    /// <summary>A sound is not started again while a source is this many seconds into the same clip.</summary>
    private const float DuplicateWindow = 0.05f;

    private AudioElement[] clips = [];
    private AudioSource[] audioSourceContainer = [];
    private AudioSource? backgroundAudioSource;
    private int nextIndex;
    private bool isMute;
    private IPreferenceStore? preferences;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private float authoredMusicVolume = 1f;

    /// <summary>Raised on every mute change, by any manager.</summary>
    public static event EventHandler? OnMute;

    public bool IsMute => isMute;

    /// <summary>The music's loudness from 0 to 1, on top of the mix the music was authored with.</summary>
    public float MusicVolume => musicVolume;

    /// <summary>The sound effects' loudness from 0 to 1.</summary>
    public float EffectsVolume => effectsVolume;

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
        authoredMusicVolume = background?.Volume ?? 1f;
    }

    protected override void Start()
    {
        isMute = preferences?.GetBool(MuteKey, false) ?? false;
        musicVolume = Percent(preferences?.GetInt(MusicVolumeKey, 100) ?? 100);
        effectsVolume = Percent(preferences?.GetInt(EffectsVolumeKey, 100) ?? 100);
        ApplyVolumes();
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

    /// <summary>Sets and stores the music's volume (0 to 1); the mute switch stays as it is.</summary>
    public void SetMusicVolume(float volume)
    {
        musicVolume = Math.Clamp(volume, 0f, 1f);
        Store(MusicVolumeKey, musicVolume);
        ApplyVolumes();
    }

    /// <summary>Sets and stores the effects' volume (0 to 1); sounds already playing change too.</summary>
    public void SetEffectsVolume(float volume)
    {
        effectsVolume = Math.Clamp(volume, 0f, 1f);
        Store(EffectsVolumeKey, effectsVolume);
        ApplyVolumes();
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

    private static float Percent(int stored) => Math.Clamp(stored, 0, 100) / 100f;

    private void Store(string key, float volume)
    {
        if (preferences is not null)
        {
            // Reaches the disk with the next save (the settings closing, the game pausing), not on every step of a drag.
            preferences.SetInt(key, (int)MathF.Round(volume * 100f));
        }
    }

    private void ApplyVolumes()
    {
        foreach (var source in audioSourceContainer)
        {
            source.Volume = effectsVolume;
        }

        backgroundAudioSource?.Volume = authoredMusicVolume * musicVolume;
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
