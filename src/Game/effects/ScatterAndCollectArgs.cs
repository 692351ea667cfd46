using System.Numerics;
using Brindlecote.Engine;

namespace Brindlecote.Particles;

/// <summary>Particles thrown from their start points onto landing points, then gathered into a collector.</summary>
public sealed class ScatterAndCollectArgs
{
    public Vector3[] scatterFromPositions = [];
    public Vector3[] scatterToPositions = [];
    public Transform? collectTo;
    public Vector3 collectToOffset;
    public int particlesCount;
    public float scatterPhaseDuration;
    public float delayBetweenPhases;
    public float collectPhaseDuration;

    /// <summary>Kept for symmetry with the sequential flight; the scatter-and-collect flight does not read it.</summary>
    public bool stopEmit;
}
