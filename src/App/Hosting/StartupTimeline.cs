using System.Diagnostics;
using System.Globalization;

namespace Brindlecote.App.Hosting;

/// <summary>
/// What the app did before its first frame, for <c>--stats</c>: named sections timed from process
/// start, on whichever thread ran them (the scene is built beside the window's opening).
/// </summary>
internal static class StartupTimeline
{
    private static readonly Lock Gate = new();
    private static readonly List<(string Name, double StartMs, double EndMs, bool Background)> Sections = [];
    private static readonly Stopwatch Clock = new();
    private static DateTime mainAt;
    private static int mainThread;

    /// <summary>
    /// Called first thing in Main: the runtime's own start is the time from process start to here
    /// (asked of the system only when written: that costs milliseconds).
    /// </summary>
    public static void MainEntered()
    {
        Clock.Restart();
        mainAt = DateTime.Now;
        mainThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>Times the section from now until the returned scope is disposed.</summary>
    public static Scope Section(string name) => new(name, NowMs());

    /// <summary>Milliseconds since Main began.</summary>
    private static double NowMs() => Clock.Elapsed.TotalMilliseconds;

    private static void Record(string name, double start, double end)
    {
        lock (Gate)
        {
            Sections.Add((name, start, end, Environment.CurrentManagedThreadId != mainThread));
        }
    }

    /// <summary>One line per section in the order they began, times in milliseconds after process start.</summary>
    public static void Write(TextWriter output)
    {
        lock (Gate)
        {
            if (!Clock.IsRunning)
            {
                return;
            }

            var mainAtMs = (mainAt - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Start-up, ms after process start: runtime until Main {mainAtMs:0}"));
            foreach (var (name, start, end, background) in Sections.OrderBy(s => s.StartMs))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {mainAtMs + start,6:0}–{mainAtMs + end,-6:0} {end - start,6:0.0} ms  {name}{(background ? " (beside the main thread)" : string.Empty)}"));
            }
        }
    }

    /// <summary>An open section; disposing it records the section.</summary>
    public readonly struct Scope(string name, double startMs) : IDisposable
    {
        public void Dispose() => Record(name, startMs, NowMs());
    }
}
