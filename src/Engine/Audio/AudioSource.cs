namespace Brindlecote.Engine.Audio;

/// <summary>
/// A player of one clip at a time. Its playback position is kept by the engine on the real-time
/// clock (times the pitch), so it is the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = System.Math.Clamp(value, 0f, 1f);
            NotifyChanged();
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            NotifyChanged();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            NotifyChanged();
        }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackPosition { get; private set; }

    /// <summary>Owned by the output backend (its voice for this source).</summary>
    public object? BackendHandle { get; set; }

    private AudioSystem? Audio => GameObject.Scene?.GetSystem<AudioSystem>();

    /// <summary>Starts the clip from the beginning (restarting it if it was playing).</summary>
    public void Play()
    {
        var system = Audio;
        if (Clip is null || system is null)
        {
            return;
        }

        if (IsPlaying)
        {
            system.Output.Stopped(this);
        }

        PlaybackPosition = 0f;
        IsPlaying = true;
        system.Track(this);
        system.Output.Started(this);
    }

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        PlaybackPosition = 0f;
        Audio?.Output.Stopped(this);
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Moves the position on by real seconds; ends a clip that is not looping.</summary>
    internal void Advance(float realSeconds)
    {
        if (!IsPlaying || Clip is null)
        {
            return;
        }

        var length = Clip.Length;
        PlaybackPosition += realSeconds * MathF.Max(pitch, 0f);
        if (PlaybackPosition < length)
        {
            return;
        }

        if (Loop && length > 0f)
        {
            PlaybackPosition %= length;
        }
        else
        {
            Stop();
        }
    }

    private void NotifyChanged()
    {
        if (IsPlaying)
        {
            Audio?.Output.Changed(this);
        }
    }
}
