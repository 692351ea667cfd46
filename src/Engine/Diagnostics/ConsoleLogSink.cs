namespace Brindlecote.Engine.Diagnostics;

/// <summary>Writes entries from <see cref="MinimumLevel"/> up to standard error with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The least severe level written; debug lines are left out unless asked for.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public bool Takes(LogLevel level) => level >= MinimumLevel;

    public void Write(LogLevel level, string message)
    {
        if (!Takes(level))
        {
            return;
        }

        var prefix = level switch
        {
            LogLevel.Error => "error: ",
            LogLevel.Warning => "warning: ",
            LogLevel.Debug => "debug: ",
            _ => "",
        };
#pragma warning disable RS0030 // the sink the host installs: the one place the log reaches the console
        Console.Error.WriteLine(prefix + message);
#pragma warning restore RS0030
    }
}
