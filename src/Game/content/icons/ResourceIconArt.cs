/*
 * Turns a resource kind into raw pixels by layering shapes on an IconCanvas. Paint makes the
 * canvas, passes it to the painter for that kind and returns its bytes. Later fills blend over
 * earlier ones, so the painters work from back to front: shadow, body, details, and edge lines
 * over what they must cover. Coordinates are fixed pixel positions with y growing downwards, so a
 * different Size would crop the picture or leave empty space, not scale it.
 */
using System.Numerics;
using static Brindlecote.Idler.Content.IconCanvas;

namespace Brindlecote.Idler.Content;

/// <summary>
/// The pictures of the five resource kinds, painted at start-up. Each kind has its own shape as
/// well as its own colour (a log, a boulder, a stack of planks, a brick wall, a coin), so they can
/// be told apart without colour too.
/// </summary>
internal static class ResourceIconArt
{
    /// <summary>Edge of every icon in pixels.</summary>
    public const int Size = 64;

    private static readonly Vector4 Ink = Rgb(0x3a2a1e, 0.9f);

    /// <summary>The RGBA pixels of <paramref name="type"/>'s icon (row 0 at the top), <see cref="Size"/> square.</summary>
    public static byte[] Paint(ResourceType type)
    {
        // The canvas starts fully transparent, so a kind with no case below yields an empty
        // picture of the usual length, 64 * 64 * 4 = 16384 bytes, not an error.
        var c = new IconCanvas(Size, Size);
        switch (type)
        {
            case ResourceType.Wood:
                PaintLog(c);
                break;
            case ResourceType.Stone:
                PaintBoulder(c);
                break;
            case ResourceType.Planks:
                PaintPlanks(c);
                break;
            case ResourceType.Brick:
                PaintBricks(c);
                break;
            case ResourceType.Coins:
                PaintCoin(c);
                break;
        }

        return c.ToBytes();
    }

    private static void PaintLog(IconCanvas c)
    {
        // A log lying across, its cut end towards the viewer on the right.
        var body = RoundedRect(new Vector2(6, 20), new Vector2(50, 46), 6);
        c.Fill(Shadow(body), Rgb(0x000000, 0.25f));
        c.FillGradient(body, Rgb(0xa8703f), Rgb(0x6b4322), 20, 46);
        c.Fill(Segment(new Vector2(12, 27), new Vector2(40, 27), 1.2f), Rgb(0x5a3719, 0.7f));
        c.Fill(Segment(new Vector2(10, 37), new Vector2(34, 37), 1.2f), Rgb(0x5a3719, 0.7f));
        c.Outline(body, 2.5f, Ink);
        // Spans rows 20 to 46 like the body and reaches past its right edge at 50. It is filled
        // after the body's outline to hide that line where the cut face sits.
        var end = Ellipse(new Vector2(48, 33), new Vector2(10, 13));
        c.Fill(end, Rgb(0xe9c48c));
        c.Fill(Ring(new Vector2(48, 33), 4.5f, 6f), Rgb(0xb9884f));
        c.Fill(Ring(new Vector2(48, 33), 8.5f, 9.5f), Rgb(0xb9884f));
        c.Fill(Circle(new Vector2(48, 33), 1.8f), Rgb(0x9b6a37));
        c.Outline(end, 2.5f, Ink);
        c.Fill(Polygon(new Vector2(22, 14), new Vector2(30, 8), new Vector2(34, 12), new Vector2(26, 19)), Rgb(0x6fae3a));
        c.Outline(Polygon(new Vector2(22, 14), new Vector2(30, 8), new Vector2(34, 12), new Vector2(26, 19)), 2f, Ink);
        c.Fill(Segment(new Vector2(26, 19), new Vector2(26, 22), 1.2f), Ink);
    }

    private static void PaintBoulder(IconCanvas c)
    {
        // Polygon tells inside from outside by the turn at each edge, so the corners must stay
        // convex and in order around the rock.
        var rock = Polygon(
            new Vector2(8, 46),
            new Vector2(12, 26),
            new Vector2(26, 12),
            new Vector2(42, 14),
            new Vector2(56, 30),
            new Vector2(56, 48),
            new Vector2(46, 54),
            new Vector2(16, 54));
        c.Fill(Shadow(rock), Rgb(0x000000, 0.25f));
        c.FillGradient(rock, Rgb(0xb9bec4), Rgb(0x6d737b), 12, 54);
        // Facets catch the light from the upper left.
        c.Fill(Polygon(new Vector2(12, 26), new Vector2(26, 12), new Vector2(30, 24), new Vector2(18, 34)), Rgb(0xe2e6ea, 0.8f));
        // Shares the corner (30, 24) with the facet before it, and the two cracks below start at
        // this facet's corners. Move these points together.
        c.Fill(Polygon(new Vector2(42, 14), new Vector2(56, 30), new Vector2(44, 32), new Vector2(30, 24)), Rgb(0xcfd4d9, 0.7f));
        c.Fill(Segment(new Vector2(30, 24), new Vector2(34, 44), 1.1f), Rgb(0x4d535a, 0.6f));
        c.Fill(Segment(new Vector2(44, 32), new Vector2(50, 46), 1.1f), Rgb(0x4d535a, 0.6f));
        c.Outline(rock, 2.5f, Ink);
    }

    private static void PaintPlanks(IconCanvas c)
    {
        // Three boards stacked, each offset, with grain and nail heads.
        for (var i = 0; i < 3; i++)
        {
            // Boards start at rows 14, 27 and 40 and are 11 high, which leaves gaps of 2 pixels
            // that their 2 pixel outlines fill.
            var y = 14 + (i * 13);
            var x = 6 + (i % 2 * 6);
            var board = RoundedRect(new Vector2(x, y), new Vector2(x + 46, y + 11), 2.5f);
            c.Fill(Shadow(board), Rgb(0x000000, 0.2f));
            c.FillGradient(board, Rgb(0xf0c27a), Rgb(0xc78f45), y, y + 11);
            c.Fill(Segment(new Vector2(x + 6, y + 4), new Vector2(x + 28, y + 4), 0.8f), Rgb(0x9c6a2e, 0.6f));
            c.Fill(Segment(new Vector2(x + 18, y + 7.5f), new Vector2(x + 40, y + 7.5f), 0.8f), Rgb(0x9c6a2e, 0.6f));
            c.Fill(Circle(new Vector2(x + 4, y + 5.5f), 1.4f), Rgb(0x5c5c66));
            c.Fill(Circle(new Vector2(x + 42, y + 5.5f), 1.4f), Rgb(0x5c5c66));
            c.Outline(board, 2f, Ink);
        }
    }

    private static void PaintBricks(IconCanvas c)
    {
        var wall = RoundedRect(new Vector2(6, 14), new Vector2(58, 52), 3);
        c.Fill(Shadow(wall), Rgb(0x000000, 0.25f));
        // This pale fill stays visible as the mortar, because the bricks leave 2 pixels between
        // them.
        c.Fill(wall, Rgb(0xe8dccb));
        for (var row = 0; row < 3; row++)
        {
            var y = 16 + (row * 12);
            // Odd rows start half a 24 pixel step to the left, so the joints don't line up from
            // row to row.
            var offset = row % 2 == 0 ? 0 : -12;
            for (var x = 8 + offset; x < 58; x += 24)
            {
                var x0 = Math.Max(8, x);
                var x1 = Math.Min(56, x + 22);
                // Drops slivers left by clipping to 8..56. An even row gives 8..30 and 32..54,
                // then x = 56 has width 0 and is skipped; an odd row gives 8..18, 20..42 and
                // 44..56.
                if (x1 - x0 < 6)
                {
                    continue;
                }

                var brick = RoundedRect(new Vector2(x0, y), new Vector2(x1, y + 10), 1.5f);
                c.FillGradient(brick, Rgb(0xd8643a), Rgb(0xa23e22), y, y + 10);
                c.Fill(Segment(new Vector2(x0 + 2, y + 2.5f), new Vector2(x1 - 3, y + 2.5f), 0.8f), Rgb(0xf08a5d, 0.7f));
            }
        }

        c.Outline(wall, 2.5f, Ink);
    }

    private static void PaintCoin(IconCanvas c)
    {
        var center = new Vector2(32, 32);
        c.Fill(Shadow(Circle(center, 25)), Rgb(0x000000, 0.25f));
        c.FillGradient(Circle(center, 25), Rgb(0xffe27a), Rgb(0xd99a16), 7, 57);
        c.Fill(Ring(center, 17, 20), Rgb(0xb77a0c, 0.8f));
        c.FillGradient(Circle(center, 16), Rgb(0xffd24a), Rgb(0xf0b323), 16, 48);
        // A five-pointed star stamped in the middle.
        var star = new Vector2[10];
        for (var i = 0; i < star.Length; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards, and steps by 36
            // degrees. Even points are tips at radius 11, odd ones notches at 4.6.
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var radius = i % 2 == 0 ? 11f : 4.6f;
            star[i] = center + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }

        for (var i = 0; i < 5; i++)
        {
            // A star is not convex, so Polygon can't take it whole; each pass fills one convex
            // kite of centre, notch, tip, notch. Adding 9 rather than subtracting 1 keeps the
            // index from going negative: i = 0 uses points 9, 0 and 1.
            c.Fill(Polygon(center, star[((i * 2) + 9) % 10], star[i * 2], star[(i * 2) + 1]), Rgb(0xb77a0c));
        }

        c.Fill(Segment(new Vector2(18, 20), new Vector2(24, 14), 2f), Rgb(0xffffff, 0.6f));
        c.Outline(Circle(center, 25), 2.5f, Ink);
    }

    /// <summary>
    /// Sampling 2 left and 3 up moves the shape 2 right and 3 down. It must be filled before its
    /// shape, which then covers all but the offset rim.
    /// </summary>
    private static Shape Shadow(Shape shape) => p => shape(p - new Vector2(2f, 3f));

    /// <summary>
    /// Reads hex as red, green, blue from the high byte down: 0xd8643a gives 216, 100 and 58, each
    /// divided by 255. Alpha is separate and not multiplied in, as Fill expects.
    /// </summary>
    private static Vector4 Rgb(int hex, float alpha = 1f) =>
        new(((hex >> 16) & 0xff) / 255f, ((hex >> 8) & 0xff) / 255f, (hex & 0xff) / 255f, alpha);
}
