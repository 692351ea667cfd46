namespace Brindlecote.Engine.Routines;

/// <summary>
/// A handle to a timed routine: a C# iterator resumed by the frame loop. Yield <c>null</c> for the
/// next frame, <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, another iterator (run nested, at
/// once) or another <see cref="Routine"/> (wait for it to finish; yielding a handle boxes it).
/// The runner reuses the state behind a handle once its routine has ended, so a handle kept past
/// the end reads as ended and stopping it does nothing, whatever runs in that state since.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineRunner? runner;
    private readonly int slot;
    private readonly int generation;

    internal Routine(RoutineRunner runner, int slot, int generation)
    {
        this.runner = runner;
        this.slot = slot;
        this.generation = generation;
    }

    /// <summary>A routine that has already ended (returned when one cannot be started).</summary>
    public static Routine Finished => default;

    /// <summary>True from the start until the routine ends or is stopped.</summary>
    public bool IsRunning => runner is not null && runner.IsLive(slot, generation);

    /// <summary>The component that started the routine, while it runs; null once it has ended.</summary>
    public Component? Owner => IsRunning ? runner!.OwnerOf(slot) : null;

    internal RoutineRunner? Runner => runner;

    internal int Slot => slot;

    internal int Generation => generation;

    /// <summary>Stops the routine; a stale or finished handle does nothing.</summary>
    internal void Stop()
    {
        if (IsRunning)
        {
            runner!.Stop(slot);
        }
    }

    public static bool operator ==(Routine left, Routine right) => left.Equals(right);

    public static bool operator !=(Routine left, Routine right) => !left.Equals(right);

    public bool Equals(Routine other) => ReferenceEquals(runner, other.runner) && slot == other.slot && generation == other.generation;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(runner, slot, generation);
}
