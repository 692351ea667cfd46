namespace Brindlecote.Engine.Tweening;

/// <summary>A small number per node type, so each runner finds its pool of that type in an array.</summary>
internal static class PoolSlot
{
    private static int next = -1;

    internal static int Next() => Interlocked.Increment(ref next);
}
