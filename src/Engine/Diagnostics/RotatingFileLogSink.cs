using System.Globalization;
using System.Text;

namespace Brindlecote.Engine.Diagnostics;

/// <summary>
/// Warnings and errors, with their UTC time, appended to a small log file a player can attach to a
/// bug report. When the file would pass <see cref="MaxBytes"/> it becomes "&lt;file&gt;.1" (the older
/// ones move up to ".<see cref="KeptOldFiles"/>", the oldest is dropped) and a new one is begun.
/// </summary>
/// <remarks>A log that cannot be written is given up quietly: the logger cannot log its own failure.</remarks>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 256 * 1024;
    public const int KeptOldFiles = 3;

    private readonly Lock writeLock = new();
    private readonly long maxBytes;
    private FileStream? stream;
    private bool broken;

    /// <param name="path">The log file; its folder exists.</param>
    /// <param name="maxBytes">The size at which it is rotated, in bytes.</param>
    public RotatingFileLogSink(string path, long maxBytes = MaxBytes)
    {
        FilePath = Path.GetFullPath(path);
        this.maxBytes = maxBytes;
    }

    public string FilePath { get; }

    public bool Takes(LogLevel level) => level >= LogLevel.Warning;

    public void Write(LogLevel level, string message)
    {
        if (!Takes(level))
        {
            return;
        }

        var line = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{WallClock.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {(level == LogLevel.Error ? "error" : "warning")}: {message}\n"));
        lock (writeLock)
        {
            if (broken)
            {
                return;
            }

            try
            {
                stream ??= Open();
                if (stream.Length > 0 && stream.Length + line.Length > maxBytes)
                {
                    stream.Dispose();
                    stream = null;
                    Rotate();
                    stream = Open();
                }

                stream.Write(line);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                broken = true;
                stream?.Dispose();
                stream = null;
            }
        }
    }

    public void Dispose()
    {
        lock (writeLock)
        {
            stream?.Dispose();
            stream = null;
            broken = true;
        }
    }

    private FileStream Open()
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return new FileStream(FilePath, options);
    }

    private void Rotate()
    {
        File.Delete(OldFile(KeptOldFiles));
        for (var i = KeptOldFiles - 1; i >= 1; i--)
        {
            if (File.Exists(OldFile(i)))
            {
                File.Move(OldFile(i), OldFile(i + 1), overwrite: true);
            }
        }

        File.Move(FilePath, OldFile(1), overwrite: true);
    }

    private string OldFile(int generation) => string.Create(CultureInfo.InvariantCulture, $"{FilePath}.{generation}");
}
