using System.Collections;
using Brindlecote.Engine.Routines;

namespace Brindlecote.Bench.Core;

/// <summary>
/// The routines of the routine benchmarks, shared by the engine's cases and the plain scheduler's
/// so that both resume the very same iterators. Each case has an iterator type of its own: a
/// profile-guided compiler then learns nothing in one case that would flatter either side in the
/// next, as a game with many kinds of routine would not let it.
/// </summary>
internal static class RoutineCases
{
    private static readonly WaitForSeconds LongScaled = new(1_000f);
    private static readonly WaitForSecondsRealtime LongReal = new(1_000f);
    private static readonly WaitForSeconds ShortScaled = new(0.1f);
    private static readonly WaitForSecondsRealtime ShortReal = new(0.15f);

    public const int Count = 100_000;

    /// <summary>
    /// Frames each side runs once its routines are started, before any warm-up: every routine has
    /// gone round its wait a few times and the code on both sides has had the time to be compiled
    /// in full, which the short warm-up of a CI run is too brief for.
    /// </summary>
    public const int SettleFrames = 500;

    /// <summary>Parked on long waits, half on each clock: a frame should cost next to nothing.</summary>
    public static IEnumerator Waiting(int index) => Repeat<WaitingCase>(index % 2 == 0 ? LongScaled : LongReal);

    /// <summary>Yields null: resumed every frame.</summary>
    public static IEnumerator Resuming() => Repeat<ResumingCase>(null);

    /// <summary>Round short scaled (0.1 s) and real (0.15 s) waits, as mining cycles and deliveries go.</summary>
    public static IEnumerator Cycling(int index) => Repeat<CyclingCase>(index % 2 == 0 ? ShortScaled : ShortReal);

    /// <summary>A routine that waits on the same thing over and over; one iterator type per case.</summary>
    private static IEnumerator Repeat<TCase>(object? wait)
        where TCase : struct
    {
        while (true)
        {
            yield return wait;
        }
    }

    private struct WaitingCase;

    private struct ResumingCase;

    private struct CyclingCase;
}
