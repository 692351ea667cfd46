using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Particles;

namespace Brindlecote.Particles;

/// <summary>
/// A scatter-and-collect flight that lives on a pooled emitter: its arguments and buffers stay
/// with the emitter, so a flight per gathered unit allocates nothing once the pool is warm.
/// </summary>
public sealed class ScatterAndCollectFlight : Component
{
    private readonly ScatterAndCollect flight = new();

    /// <summary>The flight's arguments, kept between flights; <see cref="Prepare"/> sizes the point arrays.</summary>
    public ScatterAndCollectArgs Args { get; } = new();

    public bool Flying => flight.Flying;

    /// <summary>Sizes the point arrays of <see cref="Args"/>, and the flight's particles, for <paramref name="count"/> particles.</summary>
    public ScatterAndCollectArgs Prepare(int count)
    {
        if (Args.scatterFromPositions.Length != count)
        {
            Args.scatterFromPositions = new Vector3[count];
            Args.scatterToPositions = new Vector3[count];
        }

        flight.Reserve(count);
        Args.particlesCount = count;
        return Args;
    }

    /// <summary>Flies the emitter on this object with <see cref="Args"/>.</summary>
    public void Fly()
    {
        if (GetComponent<ParticleSystem>() is { } fx)
        {
            flight.Begin(fx, Args);
        }
    }

    protected override void Update() => flight.Advance(Time.DeltaTime);

    protected override void OnDisable() => flight.Stop();
}
