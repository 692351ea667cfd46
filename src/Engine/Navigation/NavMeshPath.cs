using System.Numerics;

namespace Brindlecote.Engine.Navigation;

/// <summary>
/// The result of a path query, meant to be kept and reused: a query writes its corners into the
/// path's own buffer, which grows only when a longer path comes along.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] corners = new Vector3[16];
    private int count;

    public NavMeshPathStatus Status { get; private set; } = NavMeshPathStatus.Invalid;

    public int CornerCount => count;

    /// <summary>The corners from start to end, valid until the next query into this path.</summary>
    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, count);

    /// <summary>A new array of the corners (the one allocation a caller pays to keep them).</summary>
    public Vector3[] GetCorners() => Corners.ToArray();

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Span<Vector3> results)
    {
        var n = System.Math.Min(results.Length, count);
        Corners[..n].CopyTo(results);
        return n;
    }

    /// <summary>Length of the polyline through the corners, in world units.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < count; i++)
            {
                length += Vector3.Distance(corners[i - 1], corners[i]);
            }

            return length;
        }
    }

    public void ClearCorners()
    {
        count = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    internal void Begin() => count = 0;

    internal void Add(Vector3 corner)
    {
        if (count > 0 && Vector3.DistanceSquared(corners[count - 1], corner) < 1e-10f)
        {
            return;
        }

        if (count == corners.Length)
        {
            Array.Resize(ref corners, corners.Length * 2);
        }

        corners[count++] = corner;
    }

    /// <summary>Adds the end point even when it coincides with the last corner, so every found path has a start and an end.</summary>
    internal void AddEnd(Vector3 corner)
    {
        if (count >= 2 && Vector3.DistanceSquared(corners[count - 1], corner) < 1e-10f)
        {
            return;
        }

        if (count == corners.Length)
        {
            Array.Resize(ref corners, corners.Length * 2);
        }

        corners[count++] = corner;
    }

    internal void Finish(NavMeshPathStatus status) => Status = status;
}
