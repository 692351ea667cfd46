using System.Runtime;

namespace Brindlecote.App.Hosting;

/// <summary>
/// Holds garbage collections off while the window's first frame is made. Start-up allocates some
/// tens of megabytes on two threads at once, and each collection on the way stops both; one
/// collection after the first frame does that work once.
/// </summary>
internal static class StartupCollections
{
    /// <summary>More than start-up allocates before its first frame (about 40 MB); past it, collections simply start again. Reserving it costs a millisecond or two.</summary>
    private const long Allowance = 64L * 1024 * 1024;

    private static bool holding;

    /// <summary>Stops collections until <see cref="Resume"/> or until the allowance is spent.</summary>
    public static void Hold()
    {
        holding = true;
        try
        {
            GC.TryStartNoGCRegion(Allowance);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // The runtime cannot promise that much (or a hold is on already): collect as usual.
        }
    }

    /// <summary>Collections and their pauses until the first <see cref="Resume"/> after <see cref="Hold"/>, for the start-up figures.</summary>
    public static (int Count, TimeSpan Paused) BeforeResume { get; private set; }

    /// <summary>Lets collections run again; nothing when none are held.</summary>
    public static void Resume()
    {
        if (!holding)
        {
            return;
        }

        holding = false;
        BeforeResume = (GC.CollectionCount(0), GC.GetTotalPauseDuration());
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return;
        }

        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The allowance ran out and a collection ended the hold on its own.
        }
    }
}
