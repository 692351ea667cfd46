namespace Brindlecote.Engine.Hosting;

/// <summary>
/// Runs a scene without a window. Every frame advances a virtual real-time clock by the same fixed
/// delta, so real-time waits are as deterministic as scaled ones.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(Scene? scene = null, float frameDelta = DefaultDelta)
    {
        Scene = scene ?? new Scene();
        FrameDelta = frameDelta;
    }

    public Scene Scene { get; set; }

    /// <summary>Seconds of real time per frame.</summary>
    public float FrameDelta { get; set; }

    /// <summary>Called between the update stages and the end of each frame, where a window would render.</summary>
    public Action<Scene>? Render { get; set; }

    /// <summary>
    /// Leaves out the work only a viewer needs (the interface's draw lists and world panels), for
    /// runs that nobody watches and that go as fast as the machine allows.
    /// </summary>
    public static void PrepareForSpeed(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.GetSystem<UI.UISystem>().BuildsDrawLists = false;
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Scene.BeginFrame(FrameDelta);
        Render?.Invoke(Scene);
        Scene.EndFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        var frames = (int)MathF.Ceiling((seconds / FrameDelta) - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }
}
