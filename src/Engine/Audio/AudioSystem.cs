namespace Brindlecote.Engine.Audio;

/// <summary>Advances the playing sources of a scene on real time and forwards them to the output.</summary>
public sealed class AudioSystem : SceneSystem
{
    private readonly List<AudioSource> playing = [];

    /// <summary>The backend; silent until the host sets a real one.</summary>
    public IAudioOutput Output { get; set; } = SilentAudioOutput.Instance;

    internal void Track(AudioSource source)
    {
        if (!playing.Contains(source))
        {
            playing.Add(source);
        }
    }

    protected internal override void FrameUpdate(float deltaTime)
    {
        var real = Scene.Time.UnscaledDeltaTime;
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var source = playing[i];
            source.Advance(real);
            if (!source.IsPlaying)
            {
                playing.RemoveAt(i);
            }
        }

        Output.Update();
    }
}
