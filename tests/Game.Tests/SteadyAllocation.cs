namespace Brindlecote.Game.Tests;

/// <summary>What doing the same thing again costs the collector, once its first runs have warmed what it needs.</summary>
internal static class SteadyAllocation
{
    /// <summary>Managed bytes the calling thread allocates over <paramref name="measured"/> runs of <paramref name="run"/> that follow <paramref name="warm"/> runs.</summary>
    public static long Of(Action run, int warm = 2, int measured = 2)
    {
        for (var i = 0; i < warm; i++)
        {
            run();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++)
        {
            run();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
