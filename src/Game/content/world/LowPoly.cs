using System.Numerics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Idler.Content;

/// <summary>
/// Flat-shaded, vertex-coloured building blocks for the world's models. Every part is written into
/// one <see cref="MeshBuilder"/>, so a whole model is one mesh drawn with one shared material.
/// </summary>
internal sealed class LowPoly
{
    private readonly MeshBuilder builder = new();

    public Mesh Build(string name) => builder.Build(name);

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>, optionally turned about y around its centre.</summary>
    public LowPoly Box(Vector3 min, Vector3 max, Color color, float yawDegrees = 0f, bool bottom = false, bool top = true)
    {
        var c = (min + max) * 0.5f;
        var h = (max - min) * 0.5f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f));
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            if ((!bottom && n.Y < -0.5f) || (!top && n.Y > 0.5f))
            {
                continue;
            }

            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var fc = n * h;
            var du = u * h;
            var dv = v * h;
            Quad(
                c + Vector3.Transform(fc - du - dv, turn),
                c + Vector3.Transform(fc + du - dv, turn),
                c + Vector3.Transform(fc + du + dv, turn),
                c + Vector3.Transform(fc - du + dv, turn),
                Shade(color, n),
                c);
        }

        return this;
    }

    /// <summary>A prism along x: a gable roof from <paramref name="min"/> to <paramref name="max"/>, its ridge at max.y.</summary>
    public LowPoly Gable(Vector3 min, Vector3 max, Color roof, Color gable)
    {
        var midZ = (min.Z + max.Z) * 0.5f;
        var a = new Vector3(min.X, min.Y, min.Z);
        var b = new Vector3(max.X, min.Y, min.Z);
        var c = new Vector3(max.X, max.Y, midZ);
        var d = new Vector3(min.X, max.Y, midZ);
        var e = new Vector3(min.X, min.Y, max.Z);
        var f = new Vector3(max.X, min.Y, max.Z);
        var inside = new Vector3((min.X + max.X) * 0.5f, min.Y + ((max.Y - min.Y) * 0.3f), midZ);
        Quad(a, b, c, d, roof, inside);
        Quad(e, f, c, d, roof * 0.94f, inside);
        Triangle(a, e, d, gable, inside);
        Triangle(b, c, f, gable, inside);
        return this;
    }

    /// <summary>
    /// A hip roof over the rectangle <paramref name="min"/>–<paramref name="max"/> (eaves at min.y),
    /// its ridge along x at max.y, <paramref name="ridgeInset"/> in from each end. Each slope is laid
    /// in <paramref name="courses"/> rows of tiles, every row overlapping the one below by a small
    /// step, so the roof reads as tiled and sloped from any height; a cap runs along the ridge.
    /// </summary>
    public LowPoly HipRoof(Vector3 min, Vector3 max, float ridgeInset, int courses, Color roof, Color ridge)
    {
        var midZ = (min.Z + max.Z) * 0.5f;
        var inside = new Vector3((min.X + max.X) * 0.5f, min.Y, midZ);
        var r0 = new Vector3(min.X + ridgeInset, max.Y, midZ);
        var r1 = new Vector3(max.X - ridgeInset, max.Y, midZ);
        var a = new Vector3(min.X, min.Y, min.Z);
        var b = new Vector3(max.X, min.Y, min.Z);
        var c = new Vector3(max.X, min.Y, max.Z);
        var d = new Vector3(min.X, min.Y, max.Z);
        const float Step = 0.05f;
        for (var i = 0; i < courses; i++)
        {
            var t0 = (float)i / courses;
            var t1 = (float)(i + 1) / courses;
            var shade = i % 2 == 0 ? roof : roof * 0.9f;

            // Each row starts a little proud of the slope and ends on it: the lip shows as a line.
            var lip = new Vector3(0f, -Step, 0f);
            Course(a, b, r1, r0, t0, t1, shade, lip, inside);
            Course(c, d, r0, r1, t0, t1, shade * 0.94f, lip, inside);
            Course(b, c, r1, r1, t0, t1, shade * 0.97f, lip, inside);
            Course(d, a, r0, r0, t0, t1, shade * 0.97f, lip, inside);
        }

        Box(r0 - new Vector3(0.12f, 0.06f, 0.12f), r1 + new Vector3(0.12f, 0.1f, 0.12f), ridge);
        return this;
    }

    /// <summary>The band between <paramref name="t0"/> and <paramref name="t1"/> of the slope from the eave p–q up to the ridge points rq–rp.</summary>
    private void Course(Vector3 p, Vector3 q, Vector3 rq, Vector3 rp, float t0, float t1, Color color, Vector3 lip, Vector3 inside)
    {
        var lower = t0 == 0f ? Vector3.Zero : lip;
        var p0 = Vector3.Lerp(p, rp, t0) + lower;
        var q0 = Vector3.Lerp(q, rq, t0) + lower;
        var q1 = Vector3.Lerp(q, rq, t1);
        var p1 = Vector3.Lerp(p, rp, t1);
        if (Vector3.DistanceSquared(q1, p1) < 1e-8f)
        {
            Triangle(p0, q0, q1, color, inside);
        }
        else
        {
            Quad(p0, q0, q1, p1, color, inside);
        }
    }

    /// <summary>A prism of <paramref name="sides"/> sides (a cylinder when many) standing on <paramref name="baseCenter"/>.</summary>
    public LowPoly Prism(Vector3 baseCenter, float radius, float height, int sides, Color color, float topRadius = -1f, bool cap = true)
    {
        topRadius = topRadius < 0f ? radius : topRadius;
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            var q0 = baseCenter + new Vector3(MathF.Cos(a0) * topRadius, height, MathF.Sin(a0) * topRadius);
            var q1 = baseCenter + new Vector3(MathF.Cos(a1) * topRadius, height, MathF.Sin(a1) * topRadius);
            var inside = baseCenter + new Vector3(0f, height * 0.5f, 0f);
            Quad(p0, p1, q1, q0, color * (0.94f + (0.06f * (i % 2))), inside);
            if (cap && topRadius > 0f)
            {
                Triangle(baseCenter + new Vector3(0f, height, 0f), q1, q0, Shade(color, Vector3.UnitY), baseCenter);
            }
        }

        return this;
    }

    /// <summary>A cone of <paramref name="sides"/> sides, its base at <paramref name="baseCenter"/>, with a colour per side for a faceted look.</summary>
    public LowPoly Cone(Vector3 baseCenter, float radius, float height, int sides, Color color, float twistDegrees = 0f, bool underside = false)
    {
        var tip = baseCenter + new Vector3(0f, height, 0f);
        var twist = twistDegrees * (MathF.PI / 180f);
        for (var i = 0; i < sides; i++)
        {
            var a0 = twist + (i * MathF.Tau / sides);
            var a1 = twist + ((i + 1) * MathF.Tau / sides);
            var p0 = baseCenter + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            var tint = 0.92f + (0.08f * (i % 2));
            var inside = baseCenter + new Vector3(0f, height * 0.3f, 0f);
            Triangle(p0, p1, tip, color * tint, inside);
            if (underside)
            {
                Triangle(p1, p0, baseCenter, color * 0.7f, tip);
            }
        }

        return this;
    }

    /// <summary>A lumpy, flat-shaded boulder: a sphere of <paramref name="radii"/> pushed in and out by a fixed pattern.</summary>
    public LowPoly Boulder(Vector3 center, Vector3 radii, Color color, int seed, int slices = 7, int stacks = 5)
    {
        var points = new Vector3[(stacks + 1) * slices];
        for (var s = 0; s <= stacks; s++)
        {
            var phi = s * MathF.PI / stacks;
            for (var i = 0; i < slices; i++)
            {
                var theta = (i + (s % 2 * 0.5f)) * MathF.Tau / slices;
                var bump = 0.82f + (0.3f * Hash(seed, s, i));
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = dir * radii * (s == 0 || s == stacks ? 1f : bump);

                // Flattened underneath so the rock sits on the ground.
                p.Y = MathF.Max(p.Y, -radii.Y * 0.35f);
                points[(s * slices) + i] = center + p;
            }
        }

        // The flattened underside faces the ground and is never seen: it is left out.
        var floor = center.Y - (radii.Y * 0.35f);
        bool OnFloor(Vector3 a, Vector3 b, Vector3 c) => MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) <= floor + 1e-4f;

        for (var s = 0; s < stacks; s++)
        {
            for (var i = 0; i < slices; i++)
            {
                var a = points[(s * slices) + i];
                var b = points[(s * slices) + ((i + 1) % slices)];
                var c = points[((s + 1) * slices) + ((i + 1) % slices)];
                var d = points[((s + 1) * slices) + i];
                var tint = 0.9f + (0.15f * Hash(seed + 7, s, i));
                if (!OnFloor(a, b, c))
                {
                    Triangle(a, c, b, color * tint, center);
                }

                if (!OnFloor(a, d, c))
                {
                    Triangle(a, d, c, color * tint, center);
                }
            }
        }

        return this;
    }

    /// <summary>A flat quad a-b-c-d (in order around its edge) facing away from <paramref name="inside"/>.</summary>
    public LowPoly Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
    {
        var n = Outward(Normal(a, b, c), (a + b + c + d) * 0.25f, inside);
        var i0 = builder.AddVertex(a, n, new Vector2(0f, 1f), color);
        var i1 = builder.AddVertex(b, n, new Vector2(1f, 1f), color);
        var i2 = builder.AddVertex(c, n, new Vector2(1f, 0f), color);
        var i3 = builder.AddVertex(d, n, new Vector2(0f, 0f), color);
        builder.AddQuad(i0, i1, i2, i3);
        return this;
    }

    /// <summary>A flat quad facing straight up (ground, boards).</summary>
    public LowPoly Floor(Vector3 min, Vector3 max, float y, Color color) =>
        Quad(new Vector3(min.X, y, min.Z), new Vector3(max.X, y, min.Z), new Vector3(max.X, y, max.Z), new Vector3(min.X, y, max.Z), color, new Vector3((min.X + max.X) * 0.5f, y - 1f, (min.Z + max.Z) * 0.5f));

    /// <summary>A flat triangle facing away from <paramref name="inside"/>.</summary>
    public LowPoly Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
    {
        // Poles and flattened bottoms fold whole triangles to a line; they would cost vertices
        // and show nothing.
        if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-10f)
        {
            return this;
        }

        var n = Outward(Normal(a, b, c), (a + b + c) / 3f, inside);
        var i0 = builder.AddVertex(a, n, new Vector2(0f, 1f), color);
        var i1 = builder.AddVertex(b, n, new Vector2(1f, 1f), color);
        var i2 = builder.AddVertex(c, n, new Vector2(0.5f, 0f), color);
        builder.AddTriangle(i0, i1, i2);
        return this;
    }

    /// <summary>Lifts each colour a little on upward faces: the light does the rest.</summary>
    private static Color Shade(Color color, Vector3 normal) => normal.Y > 0.5f ? Mix(color, 1.06f) : color;

    private static Color Mix(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);

    private static float Hash(int seed, int a, int b)
    {
        var h = (uint)((seed * 73856093) ^ (a * 19349663) ^ (b * 83492791));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }

    private static Vector3 Outward(Vector3 n, Vector3 faceCenter, Vector3 inside) =>
        Vector3.Dot(n, faceCenter - inside) < 0f ? -n : n;

    private static Vector3 Normal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        return length > 1e-9f ? n / length : Vector3.UnitY;
    }
}
