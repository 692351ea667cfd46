using System.Numerics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.UI;

/// <summary>
/// Adds quads for one element to the draw list. Positions given to it are in the element's
/// local units (pivot at the origin, y up); it maps them to the draw list's space.
/// </summary>
public readonly struct UIMeshBuilder
{
    private readonly UISystem system;
    private readonly Canvas canvas;
    private readonly Matrix3x2 toSpace;

    internal UIMeshBuilder(UISystem system, Canvas canvas, in UIRect rect, in Matrix3x2 toSpace, float alpha)
    {
        this.system = system;
        this.canvas = canvas;
        this.toSpace = toSpace;
        Rect = rect;
        Alpha = alpha;
    }

    /// <summary>The element's rectangle in its local units.</summary>
    public UIRect Rect { get; }

    /// <summary>The product of the canvas groups' alpha above the element.</summary>
    public float Alpha { get; }

    /// <summary>The canvas being built.</summary>
    public Canvas Canvas => canvas;

    /// <summary>Maps the element's local units to the draw list's space.</summary>
    public Matrix3x2 ToSpace => toSpace;

    /// <summary><paramref name="color"/> with the groups' alpha applied.</summary>
    public Color32 Tint(Color32 color) => UISystem.Tint(color, Alpha);

    /// <summary>An axis-aligned rectangle of local units showing the whole sprite (or a plain colour); the colour is used as given.</summary>
    public void AddQuad(Sprite? sprite, in UIRect rect, Color32 color) => AddQuad(sprite, rect, UISpriteUv.Of(sprite), color);

    /// <summary>A square or rectangle centred at <paramref name="center"/>, turned by <paramref name="rotationDegrees"/> counter-clockwise; the colour is used as given.</summary>
    public void AddQuad(Sprite? sprite, Vector2 center, Vector2 halfSize, float rotationDegrees, Color32 color)
    {
        var uv = UISpriteUv.Of(sprite);
        Vector2 ax = new(halfSize.X, 0f), ay = new(0f, halfSize.Y);
        if (rotationDegrees != 0f)
        {
            var r = rotationDegrees * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(r);
            ax = new Vector2(cos * halfSize.X, sin * halfSize.X);
            ay = new Vector2(-sin * halfSize.Y, cos * halfSize.Y);
        }

        var v = system.Scratch(4);
        v[0] = Vertex(center - ax - ay, uv.At(0f, 0f), color);
        v[1] = Vertex(center - ax + ay, uv.At(0f, 1f), color);
        v[2] = Vertex(center + ax + ay, uv.At(1f, 1f), color);
        v[3] = Vertex(center + ax - ay, uv.At(1f, 0f), color);
        system.DrawList.AddQuads(canvas, sprite?.Texture, v);
    }

    /// <summary>Quads (four corners each, in order around the quad) in local units; copied and mapped.</summary>
    public void AddQuads(Sprite? sprite, ReadOnlySpan<UIVertex> localVertices)
    {
        var v = system.Scratch(localVertices.Length & ~3);
        for (var i = 0; i < v.Length; i++)
        {
            var src = localVertices[i];
            v[i] = new UIVertex(Vector2.Transform(src.Position, toSpace), src.Uv, src.Color);
        }

        system.DrawList.AddQuads(canvas, sprite?.Texture, v);
    }

    /// <summary>Triangles (three corners each) in local units; each goes as a quad with its last corner twice.</summary>
    public void AddTriangles(Sprite? sprite, ReadOnlySpan<UIVertex> localVertices)
    {
        var triangles = localVertices.Length / 3;
        var v = system.Scratch(triangles * 4);
        for (var t = 0; t < triangles; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                var src = localVertices[(t * 3) + k];
                v[(t * 4) + k] = new UIVertex(Vector2.Transform(src.Position, toSpace), src.Uv, src.Color);
            }

            v[(t * 4) + 3] = v[(t * 4) + 2];
        }

        system.DrawList.AddQuads(canvas, sprite?.Texture, v);
    }

    internal void AddQuad(Sprite? sprite, in UIRect rect, in UISpriteUv uv, Color32 color)
    {
        var v = system.Scratch(4);
        WriteQuad(v, rect, uv.U0, uv.V1, uv.U1, uv.V0, color);
        system.DrawList.AddQuads(canvas, sprite?.Texture, v);
    }

    /// <summary>Nine slices: corners keep their size, edges stretch one way, the middle both.</summary>
    internal void AddSliced(Sprite sprite, in UISpriteUv uv, Color32 color, float unitsPerPixel) => AddSliced(sprite, uv, color, unitsPerPixel, Rect);

    /// <summary>Nine slices over <paramref name="rect"/> (local units).</summary>
    internal void AddSliced(Sprite sprite, in UISpriteUv uv, Color32 color, float unitsPerPixel, UIRect rect)
    {
        var border = sprite.Border; // left, bottom, right, top in pixels
        var k = unitsPerPixel > 0f ? unitsPerPixel : 1f;
        float l = border.X * k, b = border.Y * k, r = border.Z * k, t = border.W * k;

        // Borders larger than the rectangle shrink in proportion, as they would on a small button.
        var fitX = l + r > rect.Width && l + r > 0f ? rect.Width / (l + r) : 1f;
        var fitY = b + t > rect.Height && b + t > 0f ? rect.Height / (b + t) : 1f;
        l *= fitX;
        r *= fitX;
        b *= fitY;
        t *= fitY;

        Span<float> xs = [rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + b, rect.YMax - t, rect.YMax];
        float w = sprite.Width, h = sprite.Height;
        Span<float> us = [uv.U0, uv.U0 + ((uv.U1 - uv.U0) * (border.X / w)), uv.U1 - ((uv.U1 - uv.U0) * (border.Z / w)), uv.U1];

        // v runs down from the top: the bottom row of slices takes the bottom of the sprite.
        Span<float> vs = [uv.V1, uv.V1 - ((uv.V1 - uv.V0) * (border.Y / h)), uv.V0 + ((uv.V1 - uv.V0) * (border.W / h)), uv.V0];

        var v = system.Scratch(36);
        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0f || ys[row + 1] - ys[row] <= 0f)
                {
                    continue;
                }

                WriteQuad(v.Slice(n, 4), new UIRect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]), us[col], vs[row], us[col + 1], vs[row + 1], color);
                n += 4;
            }
        }

        system.DrawList.AddQuads(canvas, sprite?.Texture, v[..n]);
    }

    internal void AddFilled(Sprite? sprite, in UISpriteUv uv, Color32 color, FillMethod method, int origin, bool clockwise, float amount)
    {
        if (amount <= 0f)
        {
            return;
        }

        var rect = Rect;
        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    var w = rect.Width * amount;
                    var x = origin == 1 ? rect.XMax - w : rect.XMin;
                    var f0 = (x - rect.XMin) / rect.Width;
                    var f1 = f0 + amount;
                    var part = new UIRect(x, rect.YMin, w, rect.Height);
                    AddQuad(sprite, part, new UISpriteUv(uv.U0 + ((uv.U1 - uv.U0) * f0), uv.V0, uv.U0 + ((uv.U1 - uv.U0) * f1), uv.V1), color);
                    break;
                }

            case FillMethod.Vertical:
                {
                    var h = rect.Height * amount;
                    var y = origin == 1 ? rect.YMax - h : rect.YMin;
                    var f0 = (y - rect.YMin) / rect.Height;
                    var f1 = f0 + amount;

                    // Fractions count up from the bottom, v down from the top.
                    var part = new UIRect(rect.XMin, y, rect.Width, h);
                    AddQuad(sprite, part, new UISpriteUv(uv.U0, uv.V1 + ((uv.V0 - uv.V1) * f1), uv.U1, uv.V1 + ((uv.V0 - uv.V1) * f0)), color);
                    break;
                }

            default:
                AddRadial(sprite, uv, color, origin, clockwise, amount);
                break;
        }
    }

    /// <summary>The part of the rectangle swept by a hand turning <paramref name="amount"/> of a full turn from the origin edge.</summary>
    private void AddRadial(Sprite? sprite, in UISpriteUv uv, Color32 color, int origin, bool clockwise, float amount)
    {
        var rect = Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var center = new Vector2(rect.XMin + (rect.Width * 0.5f), rect.YMin + (rect.Height * 0.5f));
        var half = new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        var baseAngle = (origin & 3) * (MathF.PI * 0.5f); // clockwise from the top
        var sweep = amount * MathF.Tau;

        // Angles (from the start, in the sweep's direction) where the outline turns a corner.
        Span<float> stops = stackalloc float[6];
        var count = 0;
        stops[count++] = 0f;
        Span<Vector2> corners = [new(half.X, half.Y), new(half.X, -half.Y), new(-half.X, -half.Y), new(-half.X, half.Y)];
        foreach (var corner in corners)
        {
            var angle = MathF.Atan2(corner.X, corner.Y); // clockwise from the top
            var relative = Wrap(clockwise ? angle - baseAngle : baseAngle - angle);
            if (relative > 0f && relative < sweep)
            {
                stops[count++] = relative;
            }
        }

        stops[count++] = sweep;
        stops[..count].Sort();

        // A fan of triangles from the centre, each sent as a quad with its last corner twice.
        var v = system.Scratch((count - 1) * 4);
        var centreVertex = Vertex(center, uv.At(0.5f, 0.5f), color);
        var previous = RadialEdge(center, half, uv, color, clockwise ? baseAngle + stops[0] : baseAngle - stops[0]);
        for (var i = 1; i < count; i++)
        {
            var next = RadialEdge(center, half, uv, color, clockwise ? baseAngle + stops[i] : baseAngle - stops[i]);
            v[((i - 1) * 4) + 0] = centreVertex;
            v[((i - 1) * 4) + 1] = clockwise ? previous : next;
            v[((i - 1) * 4) + 2] = clockwise ? next : previous;
            v[((i - 1) * 4) + 3] = v[((i - 1) * 4) + 2];
            previous = next;
        }

        system.DrawList.AddQuads(canvas, sprite?.Texture, v);

        static float Wrap(float a)
        {
            a %= MathF.Tau;
            return a < 0f ? a + MathF.Tau : a;
        }
    }

    /// <summary>The point where the ray from the centre at <paramref name="angle"/> (clockwise from the top) leaves the rectangle.</summary>
    private UIVertex RadialEdge(Vector2 center, Vector2 half, in UISpriteUv uv, Color32 color, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var dir = new Vector2(sin, cos);
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        var local = dir * MathF.Min(tx, ty);
        return Vertex(center + local, uv.At((local.X + half.X) / (half.X * 2f), (local.Y + half.Y) / (half.Y * 2f)), color);
    }

    private UIVertex Vertex(Vector2 local, Vector2 uv, Color32 color) => new(Vector2.Transform(local, toSpace), uv, color);

    /// <summary>The quad over <paramref name="rect"/>: (u0, vBottom) at the lower-left to (u1, vTop) at the upper-right.</summary>
    private void WriteQuad(Span<UIVertex> v, in UIRect rect, float u0, float vBottom, float u1, float vTop, Color32 color)
    {
        v[0] = Vertex(new Vector2(rect.XMin, rect.YMin), new Vector2(u0, vBottom), color);
        v[1] = Vertex(new Vector2(rect.XMin, rect.YMax), new Vector2(u0, vTop), color);
        v[2] = Vertex(new Vector2(rect.XMax, rect.YMax), new Vector2(u1, vTop), color);
        v[3] = Vertex(new Vector2(rect.XMax, rect.YMin), new Vector2(u1, vBottom), color);
    }
}
