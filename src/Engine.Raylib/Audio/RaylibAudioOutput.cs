using Brindlecote.Engine.Audio;
using Brindlecote.Engine.Diagnostics;
using Raylib_cs;

namespace Brindlecote.Engine.Raylib.Audio;

/// <summary>
/// Makes the engine's audio sources audible through raylib. Each clip is uploaded once as a sound;
/// each source plays through its own alias of it so sources overlap freely. Raylib sounds cannot
/// loop, so looping sources are restarted here when their sound runs out.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> uploaded = [];
    private readonly List<AudioSource> looping = [];
    private readonly Dictionary<AudioSource, (AudioClip Clip, Sound Alias)> voices = [];

    private RaylibAudioOutput()
    {
    }

    /// <summary>Opens the sound device; null when there is none (the caller keeps the silent output).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        if (SurelyNoSoundOnLinux())
        {
            Log.Info("No audio device found: the game runs silently.");
            return null;
        }

        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device found: the game runs silently.");
            return null;
        }

        return new RaylibAudioOutput();
    }

    // Asking ALSA for a device on a machine with no sound card and no sound server fills the
    // terminal with its complaints before failing; when the kernel lists no card and no
    // PulseAudio or PipeWire socket exists, there is nothing to find, so we do not ask.
    private static bool SurelyNoSoundOnLinux()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            const string Cards = "/proc/asound/cards";
            var noCard = !File.Exists(Cards) || File.ReadAllText(Cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
            if (!noCard)
            {
                return false;
            }

            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            var server = Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }
                || (runtime is { Length: > 0 } && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
            return !server;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Started(AudioSource source)
    {
        if (source.Clip is null)
        {
            return;
        }

        var alias = VoiceFor(source, source.Clip);
        Apply(source, alias);
        Raylib_cs.Raylib.PlaySound(alias);
        if (source.Loop && !looping.Contains(source))
        {
            looping.Add(source);
        }
    }

    public void Stopped(AudioSource source)
    {
        looping.Remove(source);
        if (voices.TryGetValue(source, out var voice))
        {
            Raylib_cs.Raylib.StopSound(voice.Alias);
        }
    }

    public void Changed(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            Apply(source, voice.Alias);
        }
    }

    public void Update()
    {
        for (var i = looping.Count - 1; i >= 0; i--)
        {
            var source = looping[i];
            if (!source.IsPlaying || !source.Loop)
            {
                looping.RemoveAt(i);
                continue;
            }

            if (voices.TryGetValue(source, out var voice) && !Raylib_cs.Raylib.IsSoundPlaying(voice.Alias))
            {
                Raylib_cs.Raylib.PlaySound(voice.Alias);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (_, voice) in voices)
        {
            Raylib_cs.Raylib.UnloadSoundAlias(voice.Alias);
        }

        foreach (var sound in uploaded.Values)
        {
            Raylib_cs.Raylib.UnloadSound(sound);
        }

        voices.Clear();
        uploaded.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private static void Apply(AudioSource source, Sound alias)
    {
        Raylib_cs.Raylib.SetSoundVolume(alias, source.Mute ? 0f : source.Volume);
        Raylib_cs.Raylib.SetSoundPitch(alias, MathF.Max(0.01f, source.Pitch));
    }

    private Sound VoiceFor(AudioSource source, AudioClip clip)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            if (voice.Clip == clip)
            {
                return voice.Alias;
            }

            Raylib_cs.Raylib.StopSound(voice.Alias);
            Raylib_cs.Raylib.UnloadSoundAlias(voice.Alias);
        }

        var alias = Raylib_cs.Raylib.LoadSoundAlias(Upload(clip));
        voices[source] = (clip, alias);
        return alias;
    }

    private unsafe Sound Upload(AudioClip clip)
    {
        if (uploaded.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)(System.Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }

        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // Raylib copies the samples, so the pinned buffer may go.
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }

        uploaded[clip] = sound;
        return sound;
    }
}
