using System.Runtime.InteropServices;

namespace Brindlecote.App.Hosting;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a quit request: the default termination is cancelled, so
/// the main loop finishes its frame, saves and exits 0 as when the window is closed. A second
/// signal is left to its default, so a game that hangs can still be stopped from the terminal.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly CancellationTokenSource quit;
    private readonly List<PosixSignalRegistration> registrations = [];

    /// <param name="quit">Cancelled on the first signal.</param>
    public QuitSignals(CancellationTokenSource quit)
    {
        this.quit = quit;
        foreach (var signal in Handled)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows knows only some of them; the window's close button still saves.
            }
        }
    }

    /// <summary>The signal that asked to quit; null until one came.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>What a registered signal does; called on the runtime's signal thread.</summary>
    internal void Handle(PosixSignalContext context)
    {
        if (Received is not null)
        {
            return;
        }

        context.Cancel = true;
        Received = context.Signal;
        quit.Cancel();
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
    }
}
