using System.Numerics;
using Brindlecote.Engine;

namespace Brindlecote.FrameworkUI;

/// <summary>One burst of interface particles: per particle its start and end point (in the particle system's space) and its start and end colour.</summary>
public sealed class ParticlesArgs
{
    /// <summary>Keeps the four arrays (shared, not copied); they should have the same length.</summary>
    public ParticlesArgs(Vector3[] startPos, Vector3[] endPos, Color32[] startColors, Color32[] endColors)
    {
        StartPos = startPos;
        EndPos = endPos;
        StartColors = startColors;
        EndColors = endColors;
    }

    public Vector3[] StartPos { get; }

    public Vector3[] EndPos { get; }

    public Color32[] StartColors { get; }

    public Color32[] EndColors { get; }

    public int ParticlesCount => StartPos.Length;
}
