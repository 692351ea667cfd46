/*
 * Covers quitting in two halves: QuitSignals turning a POSIX signal into a cancelled token, and
 * Program.Run turning a cancelled token into a saved game with status 0. No real signal is sent;
 * the first test hands contexts to Handle directly. The second cancels from inside the program's
 * own output, so the quit falls at a known point of play and not at a moment set by a timer.
 */
using System.Runtime.InteropServices;
using Brindlecote.App.Hosting;
using Brindlecote.App.Tests.Support;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.App.Tests;

/// <summary>A quit signal during play ends the run as a closed window does: saved, status 0.</summary>
public sealed class QuitTests : IDisposable
{
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("brindlecote-quit-").FullName;

    public void Dispose() => TempDataFolder.Delete(dataDirectory);

    /// <summary>Output that asks to quit once the soak has earned the coins given.</summary>
    private sealed class QuitAfterCoins(CancellationTokenSource quit, int coins) : StringWriter
    {
        /// <summary>
        /// The line is recorded before the quit is requested, so the output stays complete. The
        /// match is on the whole line: with 11 coins only "soak: played coins=11" triggers it.
        /// </summary>
        public override void WriteLine(string? value)
        {
            base.WriteLine(value);
            if (value == $"soak: played coins={coins}")
            {
                quit.Cancel();
            }
        }
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGHUP)]
    public void ASignalCancelsTheDefaultTerminationAndAsksToQuit(PosixSignal signal)
    {
        using var quit = new CancellationTokenSource();
        using var signals = new QuitSignals(quit);
        var context = new PosixSignalContext(signal);

        signals.Handle(context);

        Assert.True(context.Cancel);
        Assert.True(quit.IsCancellationRequested);
        Assert.Equal(signal, signals.Received);

        // Asked twice, it lets the signal end the process.
        var again = new PosixSignalContext(PosixSignal.SIGINT);
        // The source is already cancelled by now, so Cancel stays false and Received keeps the
        // first signal.
        signals.Handle(again);
        Assert.False(again.Cancel);
        Assert.Equal(signal, signals.Received);
    }

    [Fact]
    public void AQuitRequestedDuringPlaySavesTheLatestStateAndExitsZero()
    {
        using var quit = new CancellationTokenSource();
        var output = new QuitAfterCoins(quit, 11);
        var error = new StringWriter();

        var status = Program.Run(["--soak", "--data-dir", dataDirectory], output, error, quit.Token);

        Assert.Equal(Program.Ok, status);
        Assert.Contains("soak: loaded coins=10", output.ToString(), StringComparison.Ordinal);
        var saved = new EncryptedPreferenceStore(dataDirectory).GetString(DataStorer.Key);
        // The run loads 10 coins and quits on reaching 11, so finding 11 proves that the save was
        // made after the quit request and not left over from loading.
        Assert.Contains("{\"Type\":4,\"amount\":11,", saved, StringComparison.Ordinal);
    }
}
