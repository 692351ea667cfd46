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
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static double mainAtMs = -1;
    private static int mainThread;

    /// <summary>Called first thing in Main: the runtime's own start is the time from process start to here.</summary>
    public static void MainEntered()
    {
        Clock.Restart();
        mainThread = Environment.CurrentManagedThreadId;
        mainAtMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    /// <summary>Times the section from now until the returned scope is disposed.</summary>
    public static Scope Section(string name) => new(name, NowMs());

    /// <summary>Adds a section measured elsewhere that ended just now.</summary>
    public static void Add(string name, TimeSpan length)
    {
        var end = NowMs();
        Record(name, end - length.TotalMilliseconds, end);
    }

    private static double NowMs() => mainAtMs < 0 ? 0 : mainAtMs + Clock.Elapsed.TotalMilliseconds;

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
            if (mainAtMs < 0)
            {
                return;
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Start-up, ms after process start: runtime until Main {mainAtMs:0}"));
            foreach (var (name, start, end, background) in Sections.OrderBy(s => s.StartMs))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {start,6:0}–{end,-6:0} {end - start,6:0.0} ms  {name}{(background ? " (beside the main thread)" : string.Empty)}"));
            }
        }
    }

    /// <summary>An open section; disposing it records the section.</summary>
    public readonly struct Scope(string name, double startMs) : IDisposable
    {
        public void Dispose() => Record(name, startMs, NowMs());
    }
}
