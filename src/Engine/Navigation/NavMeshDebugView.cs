using System.Numerics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Navigation;

/// <summary>
/// A navigation mesh prepared for drawing: every polygon as a closed loop, and each edge once,
/// split into edges between polygons and edges on the mesh's border. Build it once per bake and
/// draw it every frame (or once with a duration).
/// </summary>
public sealed class NavMeshDebugView
{
    private readonly (Vector3 From, Vector3 To)[] innerEdges;
    private readonly (Vector3 From, Vector3 To)[] borderEdges;

    /// <param name="mesh">The mesh to show.</param>
    /// <param name="lift">Height in world units above the surface, so lines are not hidden in the ground.</param>
    public NavMeshDebugView(NavMesh mesh, float lift = 0.05f)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Loops = mesh.CreateOutlines(lift);
        var inner = new List<(Vector3, Vector3)>();
        var border = new List<(Vector3, Vector3)>();
        for (var p = 0; p < Loops.Length; p++)
        {
            var loop = Loops[p];
            for (var k = 0; k < loop.Length; k++)
            {
                var neighbor = mesh.GetPolygonNeighbor(p, k);
                if (neighbor < 0)
                {
                    border.Add((loop[k], loop[(k + 1) % loop.Length]));
                }
                else if (neighbor > p)
                {
                    inner.Add((loop[k], loop[(k + 1) % loop.Length]));
                }
            }
        }

        innerEdges = [.. inner];
        borderEdges = [.. border];
    }

    /// <summary>Each polygon's corners in order, lifted; the loop closes from the last corner to the first.</summary>
    public Vector3[][] Loops { get; }

    public int InnerEdgeCount => innerEdges.Length;

    public int BorderEdgeCount => borderEdges.Length;

    /// <summary>Adds the mesh's edges to the scene's debug lines.</summary>
    public void Draw(DebugLines lines, Color inner, Color border, float seconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(lines);
        foreach (var (from, to) in innerEdges)
        {
            lines.Line(from, to, inner, seconds);
        }

        foreach (var (from, to) in borderEdges)
        {
            lines.Line(from, to, border, seconds);
        }
    }
}
