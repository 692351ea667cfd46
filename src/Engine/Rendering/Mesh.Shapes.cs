using System.Numerics;

namespace Brindlecote.Engine.Rendering;

/// <summary>The procedural shapes. Every shape is centred on its origin, its height along +y.</summary>
public sealed partial class Mesh
{
    /// <summary>A box of <paramref name="size"/> world units with flat faces (24 vertices).</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes across the face, chosen so that u runs rightwards as seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var center = n * h;
            var du = u * h;
            var dv = v * h;
            var i0 = b.AddVertex(center - du - dv, n, new Vector2(0f, 1f));
            var i1 = b.AddVertex(center + du - dv, n, new Vector2(1f, 1f));
            var i2 = b.AddVertex(center + du + dv, n, new Vector2(1f, 0f));
            var i3 = b.AddVertex(center - du + dv, n, new Vector2(0f, 0f));
            b.AddQuad(i0, i1, i2, i3);
        }

        return b.Build("Box");
    }

    /// <summary>A box of one unit on each side.</summary>
    public static Mesh CreateBox() => CreateBox(Vector3.One);

    /// <summary>A sphere of <paramref name="radius"/> with <paramref name="slices"/> around and <paramref name="stacks"/> from pole to pole.</summary>
    public static Mesh CreateSphere(float radius = 0.5f, int slices = 16, int stacks = 10)
    {
        slices = System.Math.Max(3, slices);
        stacks = System.Math.Max(2, stacks);
        var b = new MeshBuilder();
        AddSphereBand(b, radius, slices, stacks, 0, stacks, 0f);
        return b.Build("Sphere");
    }

    /// <summary>
    /// A capsule <paramref name="height"/> tall overall (caps included) with <paramref name="radius"/>;
    /// a height under twice the radius gives a sphere.
    /// </summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int slices = 16, int capStacks = 5)
    {
        slices = System.Math.Max(3, slices);
        capStacks = System.Math.Max(1, capStacks);
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        var b = new MeshBuilder();

        // Upper cap, the straight band, lower cap: a sphere cut at its equator with the halves moved apart.
        var stacks = capStacks * 2;
        AddSphereBand(b, radius, slices, stacks, 0, capStacks, half);
        AddSphereBand(b, radius, slices, stacks, capStacks, stacks, -half);
        if (half > 0f)
        {
            var start = b.VertexCount;
            for (var s = 0; s <= slices; s++)
            {
                var a = s * MathF.Tau / slices;
                var n = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                var u = (float)s / slices;
                b.AddVertex((n * radius) + new Vector3(0f, half, 0f), n, new Vector2(u, 0.5f - (half / height)));
                b.AddVertex((n * radius) - new Vector3(0f, half, 0f), n, new Vector2(u, 0.5f + (half / height)));
            }

            for (var s = 0; s < slices; s++)
            {
                var i = start + (s * 2);
                b.AddQuad(i, i + 2, i + 3, i + 1);
            }
        }

        return b.Build("Capsule");
    }

    /// <summary>A cylinder of <paramref name="radius"/> and <paramref name="height"/> with flat caps.</summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        segments = System.Math.Max(3, segments);
        var b = new MeshBuilder();
        var h = height * 0.5f;
        var start = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var a = s * MathF.Tau / segments;
            var n = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var u = (float)s / segments;
            b.AddVertex((n * radius) + new Vector3(0f, h, 0f), n, new Vector2(u, 0f));
            b.AddVertex((n * radius) - new Vector3(0f, h, 0f), n, new Vector2(u, 1f));
        }

        for (var s = 0; s < segments; s++)
        {
            var i = start + (s * 2);
            b.AddQuad(i, i + 2, i + 3, i + 1);
        }

        AddDisc(b, radius, h, Vector3.UnitY, segments);
        AddDisc(b, radius, -h, -Vector3.UnitY, segments);
        return b.Build("Cylinder");
    }

    /// <summary>A cone standing on a disc of <paramref name="radius"/>, its tip <paramref name="height"/> above the base.</summary>
    public static Mesh CreateCone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        segments = System.Math.Max(3, segments);
        var b = new MeshBuilder();
        var h = height * 0.5f;

        // The slant normal leans outwards by the angle of the side.
        var slope = radius / MathF.Max(height, 1e-6f);
        for (var s = 0; s < segments; s++)
        {
            var a0 = s * MathF.Tau / segments;
            var a1 = (s + 1) * MathF.Tau / segments;
            var am = (a0 + a1) * 0.5f;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var dm = new Vector3(MathF.Sin(am), 0f, MathF.Cos(am));
            var n0 = Vector3.Normalize(d0 + new Vector3(0f, slope, 0f));
            var n1 = Vector3.Normalize(d1 + new Vector3(0f, slope, 0f));
            var nm = Vector3.Normalize(dm + new Vector3(0f, slope, 0f));
            var i0 = b.AddVertex((d0 * radius) - new Vector3(0f, h, 0f), n0, new Vector2((float)s / segments, 1f));
            var i1 = b.AddVertex((d1 * radius) - new Vector3(0f, h, 0f), n1, new Vector2((float)(s + 1) / segments, 1f));
            var tip = b.AddVertex(new Vector3(0f, h, 0f), nm, new Vector2((s + 0.5f) / segments, 0f));
            b.AddTriangle(i0, i1, tip);
        }

        AddDisc(b, radius, -h, -Vector3.UnitY, segments);
        return b.Build("Cone");
    }

    /// <summary>
    /// A flat rectangle in the x-z plane facing +y, <paramref name="width"/> along x and
    /// <paramref name="depth"/> along z, cut into <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells.
    /// </summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = System.Math.Max(1, cellsX);
        cellsZ = System.Math.Max(1, cellsZ);
        var b = new MeshBuilder();
        for (var z = 0; z <= cellsZ; z++)
        {
            for (var x = 0; x <= cellsX; x++)
            {
                var u = (float)x / cellsX;
                var v = (float)z / cellsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, 1f - v));
            }
        }

        var row = cellsX + 1;
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var i = (z * row) + x;
                b.AddQuad(i, i + 1, i + row + 1, i + row);
            }
        }

        return b.Build("Plane");
    }

    /// <summary>Rows <paramref name="fromStack"/> to <paramref name="toStack"/> of a sphere's latitude bands, raised by <paramref name="yOffset"/>.</summary>
    private static void AddSphereBand(MeshBuilder b, float radius, int slices, int stacks, int fromStack, int toStack, float yOffset)
    {
        var start = b.VertexCount;
        for (var t = fromStack; t <= toStack; t++)
        {
            var polar = t * MathF.PI / stacks;
            var y = MathF.Cos(polar);
            var ring = MathF.Sin(polar);
            for (var s = 0; s <= slices; s++)
            {
                var a = s * MathF.Tau / slices;
                var n = new Vector3(ring * MathF.Sin(a), y, ring * MathF.Cos(a));
                b.AddVertex((n * radius) + new Vector3(0f, yOffset, 0f), n, new Vector2((float)s / slices, (float)t / stacks));
            }
        }

        var row = slices + 1;
        for (var t = 0; t < toStack - fromStack; t++)
        {
            for (var s = 0; s < slices; s++)
            {
                var i = start + (t * row) + s;
                var atPole = fromStack + t == 0 || fromStack + t + 1 == stacks;
                if (atPole && fromStack + t == 0)
                {
                    b.AddTriangle(i, i + row, i + row + 1);
                }
                else if (atPole)
                {
                    b.AddTriangle(i, i + row, i + 1);
                }
                else
                {
                    b.AddQuad(i, i + row, i + row + 1, i + 1);
                }
            }
        }
    }

    private static void AddDisc(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        var center = b.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var s = 0; s < segments; s++)
        {
            var a = s * MathF.Tau / segments;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            b.AddVertex((d * radius) + new Vector3(0f, y, 0f), normal, new Vector2(0.5f + (d.X * 0.5f), 0.5f - (d.Z * 0.5f)));
        }

        for (var s = 0; s < segments; s++)
        {
            b.AddTriangle(center, first + s, first + ((s + 1) % segments));
        }
    }
}
