namespace Brindlecote.Engine.Diagnostics;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel
{
    /// <summary>What a developer follows (a worker's every decision); shown only when asked for.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>A receiver of log entries (console, file, test capture).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>Whether entries of <paramref name="level"/> are written at all; a sink that says no spares the caller making them.</summary>
    bool Takes(LogLevel level) => true;
}

/// <summary>
/// The one logger of the engine and the game. Messages go to every global sink; a test may
/// additionally capture what its own thread logs with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = [];
    private static readonly Lock SinksLock = new();

    [ThreadStatic]
    private static LogCapture? capture;

    /// <summary>Adds a sink that receives every entry from every thread.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (SinksLock)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (SinksLock)
        {
            Sinks.Remove(sink);
        }
    }

    /// <summary>Starts capturing entries logged on the calling thread until the capture is disposed.</summary>
    public static LogCapture Capture() => new();

    /// <summary>
    /// Whether an entry of <paramref name="level"/> would reach anyone (a sink that takes it, or a
    /// capture): lines made for every decision are made only then.
    /// </summary>
    public static bool IsWanted(LogLevel level)
    {
        if (capture is not null)
        {
            return true;
        }

        lock (SinksLock)
        {
            foreach (var sink in Sinks)
            {
                if (sink.Takes(level))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        capture?.Add(level, message);
        lock (SinksLock)
        {
            foreach (var sink in Sinks)
            {
                sink.Write(level, message);
            }
        }
    }

    /// <summary>Entries logged on one thread while it is alive; captures nest.</summary>
    public sealed class LogCapture : IDisposable
    {
        private readonly LogCapture? outer;
        private readonly List<(LogLevel Level, string Message)> entries = [];

        internal LogCapture()
        {
            outer = capture;
            capture = this;
        }

        public IReadOnlyList<(LogLevel Level, string Message)> Entries => entries;

        public IEnumerable<string> Messages(LogLevel level) =>
            entries.Where(e => e.Level == level).Select(e => e.Message);

        internal void Add(LogLevel level, string message)
        {
            entries.Add((level, message));
            outer?.Add(level, message);
        }

        public void Dispose() => capture = outer;
    }
}
