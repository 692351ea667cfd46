namespace Brindlecote.Engine.Raylib.Hosting;

/// <summary>The work time of each frame run (input to presented, pacing waits left out), in milliseconds.</summary>
public sealed class FrameTimes
{
    private readonly List<double> milliseconds = [];
    private readonly List<long> allocatedAt = [];
    private double updateSeconds;
    private double submitSeconds;
    private double presentSeconds;

    public int Count => milliseconds.Count;

    /// <summary>Seconds from process start until the first frame was presented, or null before it.</summary>
    public double? FirstFrameSeconds { get; internal set; }

    /// <summary>The first frame's update, draw submission and present, in milliseconds; zero before it.</summary>
    public (double UpdateMs, double SubmitMs, double PresentMs) FirstFrameStages { get; private set; }

    /// <summary>Mean milliseconds per frame spent on input and the scene's update stages.</summary>
    public double MeanUpdateMs => Count == 0 ? 0 : updateSeconds * 1000.0 / Count;

    /// <summary>Mean milliseconds per frame spent handing the scene to the GPU driver.</summary>
    public double MeanSubmitMs => Count == 0 ? 0 : submitSeconds * 1000.0 / Count;

    /// <summary>Mean milliseconds per frame spent presenting (with a software driver this is where pixels are drawn).</summary>
    public double MeanPresentMs => Count == 0 ? 0 : presentSeconds * 1000.0 / Count;

    /// <summary>Managed bytes allocated per frame on the main thread, averaged over the second half of the run (steady state).</summary>
    public double SteadyBytesPerFrame => allocatedAt.Count < 4 ? 0 : (double)(allocatedAt[^1] - allocatedAt[allocatedAt.Count / 2]) / (allocatedAt.Count - 1 - (allocatedAt.Count / 2));

    /// <summary>Frames run before the processor time is first read.</summary>
    public const int CpuWarmupFrames = 30;

    private TimeSpan cpuAtMark;
    private int frameAtMark = -1;

    /// <summary>
    /// Processor time of the whole process (every thread, the software rasteriser's too) per frame
    /// after the first <see cref="CpuWarmupFrames"/>, in milliseconds: the work a frame takes,
    /// whatever else the machine is busy with. Null for shorter runs.
    /// </summary>
    public double? CpuMsPerFrame { get; private set; }

    internal void MarkCpu(TimeSpan cpu, int frame)
    {
        cpuAtMark = cpu;
        frameAtMark = frame;
    }

    internal void EndCpu(TimeSpan cpu, int frame)
    {
        if (frameAtMark >= 0 && frame > frameAtMark)
        {
            CpuMsPerFrame = (cpu - cpuAtMark).TotalMilliseconds / (frame - frameAtMark);
        }
    }

    /// <summary>Makes room for <paramref name="frames"/> frames up front, so recording them allocates nothing.</summary>
    internal void Reserve(int frames)
    {
        milliseconds.EnsureCapacity(frames);
        allocatedAt.EnsureCapacity(frames);
    }

    internal void Add(double ms, long allocatedSoFar)
    {
        milliseconds.Add(ms);
        allocatedAt.Add(allocatedSoFar);
    }

    internal void AddStages(double update, double submit, double present)
    {
        if (Count == 0 && FirstFrameStages == default)
        {
            FirstFrameStages = (update * 1000.0, submit * 1000.0, present * 1000.0);
        }

        updateSeconds += update;
        submitSeconds += submit;
        presentSeconds += present;
    }

    /// <summary>The frame time below which <paramref name="fraction"/> of the frames lie (nearest rank), skipping <paramref name="warmup"/> frames.</summary>
    public double Percentile(double fraction, int warmup = 0)
    {
        var sorted = milliseconds.Skip(warmup).Order().ToArray();
        if (sorted.Length == 0)
        {
            return 0;
        }

        var rank = (int)System.Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[System.Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>The share of frames after <paramref name="warmup"/> that took at most <paramref name="budgetMs"/>.</summary>
    public double ShareWithin(double budgetMs, int warmup = 0)
    {
        var counted = milliseconds.Skip(warmup).ToArray();
        return counted.Length == 0 ? 1 : (double)counted.Count(t => t <= budgetMs) / counted.Length;
    }

    public double Mean(int warmup = 0)
    {
        var counted = milliseconds.Skip(warmup).ToArray();
        return counted.Length == 0 ? 0 : counted.Average();
    }
}
