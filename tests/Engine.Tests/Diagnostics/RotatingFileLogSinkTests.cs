/*
 * Checks that the file sink keeps only warnings and errors, rotates by size and survives a path it
 * cannot write to. Each test works in a temporary folder of its own and judges the sink by the
 * files it leaves there.
 */
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Tests.Support;

namespace Brindlecote.Engine.Tests.Diagnostics;

public sealed class RotatingFileLogSinkTests
{
    [Fact]
    public void WarningsAndErrorsAreKeptWithTheirTimeInAFewSmallFiles()
    {
        using var folder = new TempFolder();
        var path = folder.File("brindlecote.log");
        using (var sink = new RotatingFileLogSink(path, maxBytes: 400))
        {
            sink.Write(LogLevel.Debug, "a worker decided");
            sink.Write(LogLevel.Info, "screenshot written");
            sink.Write(LogLevel.Warning, "first");
            sink.Write(LogLevel.Error, "second");
            // Read while the sink is still open, so each line must reach the file without waiting
            // for disposal.
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z warning: first\n\S+ error: second\n$", File.ReadAllText(path));

            // Most lines take 81 bytes, so four fit into 400 and a hundred overflow the four files
            // kept; the oldest are dropped.
            for (var i = 0; i < 100; i++)
            {
                sink.Write(LogLevel.Error, $"line {i} " + new string('x', 40));
            }
        }

        Assert.Equal(
            ["brindlecote.log", "brindlecote.log.1", "brindlecote.log.2", "brindlecote.log.3"],
            folder.FileNames());
        Assert.All(folder.FileNames(), name => Assert.InRange(new FileInfo(folder.File(name)).Length, 1, 400));
        Assert.EndsWith("line 99 " + new string('x', 40) + "\n", File.ReadAllText(path), StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void ALogThatCannotBeWrittenIsGivenUpQuietly()
    {
        using var folder = new TempFolder();
        var path = folder.File("brindlecote.log");
        // A directory at the log's own path makes opening the file fail.
        Directory.CreateDirectory(path);
        using var sink = new RotatingFileLogSink(path);

        sink.Write(LogLevel.Error, "nowhere to go");
        sink.Write(LogLevel.Error, "still nowhere");

        Assert.Empty(Directory.GetFileSystemEntries(path));
    }
}
