using System.Numerics;
using Brindlecote.Engine.Rendering;
using static Brindlecote.Idler.Content.IconCanvas;

namespace Brindlecote.Idler.Content;

/// <summary>
/// The pictures the game's screens are drawn with, painted once per run: white rounded pieces
/// tinted by each image, the sound switch's two speakers, a gear, and the two upgrade tools.
/// </summary>
public sealed class ScreenArt
{
    private static readonly Lazy<ScreenArt> shared = new(() => new ScreenArt());

    private ScreenArt()
    {
        var panel = new Texture(64, 64, "Screen panel");
        panel.FillRoundedRect(0.5f, 0.5f, 63f, 63f, 22f, Color.White);
        Bleed(panel);
        Panel = new Sprite(panel) { Border = new Vector4(24f) };

        var pill = new Texture(64, 64, "Screen pill");
        pill.FillRoundedRect(0.5f, 0.5f, 63f, 63f, 31.5f, Color.White);
        Bleed(pill);
        Pill = new Sprite(pill) { Border = new Vector4(31f) };

        var circle = new Texture(128, 128, "Screen circle");
        circle.FillCircle(64f, 64f, 63f, Color.White);
        Bleed(circle);
        Circle = new Sprite(circle);

        SoundOn = new Sprite(Paint(128, c => Speaker(c, muted: false), "Sound on"));
        SoundOff = new Sprite(Paint(128, c => Speaker(c, muted: true), "Sound off"));
        Gear = new Sprite(Paint(128, PaintGear, "Gear"));
        Axe = new Sprite(Paint(128, PaintAxe, "Axe"));
        Pickaxe = new Sprite(Paint(128, PaintPickaxe, "Pickaxe"));
        Star = new Sprite(Paint(128, PaintStar, "Star"));
    }

    /// <summary>The run's one set of pictures.</summary>
    public static ScreenArt Shared => shared.Value;

    /// <summary>A rounded square, drawn sliced.</summary>
    public Sprite Panel { get; }

    /// <summary>A fully rounded bar, drawn sliced.</summary>
    public Sprite Pill { get; }

    public Sprite Circle { get; }

    public Sprite SoundOn { get; }

    public Sprite SoundOff { get; }

    public Sprite Gear { get; }

    /// <summary>The logger upgrade's picture.</summary>
    public Sprite Axe { get; }

    /// <summary>The miner upgrade's picture.</summary>
    public Sprite Pickaxe { get; }

    public Sprite Star { get; }

    /// <summary>The picture of an upgrade: an axe for the logger, a pickaxe for the miner.</summary>
    public Sprite UpgradeIcon(UpgradeType type) => type == UpgradeType.Miner ? Pickaxe : Axe;

    private static void Speaker(IconCanvas c, bool muted)
    {
        var white = Vector4.One;
        var body = Union(
            RoundedRect(new Vector2(14, 46), new Vector2(42, 82), 6),
            Polygon(new Vector2(34, 46), new Vector2(70, 18), new Vector2(70, 110), new Vector2(34, 82)));
        c.Fill(body, white);
        if (muted)
        {
            c.Fill(Segment(new Vector2(82, 44), new Vector2(116, 84), 7), new Vector4(1f, 0.35f, 0.35f, 1f));
            c.Fill(Segment(new Vector2(116, 44), new Vector2(82, 84), 7), new Vector4(1f, 0.35f, 0.35f, 1f));
            return;
        }

        // Two sound waves: arcs of rings cut to the right of the speaker.
        var right = Polygon(new Vector2(76, 0), new Vector2(128, 0), new Vector2(128, 128), new Vector2(76, 128));
        c.Fill(Intersect(Ring(new Vector2(66, 64), 18, 27), right), white);
        c.Fill(Intersect(Ring(new Vector2(66, 64), 36, 45), right), white);
    }

    private static void PaintGear(IconCanvas c)
    {
        var center = new Vector2(64, 64);
        Shape gear = Circle(center, 40);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            gear = Union(gear, Segment(center + (dir * 30), center + (dir * 52), 10));
        }

        c.Fill(gear, Vector4.One);
        c.Fill(Circle(center, 17), new Vector4(0, 0, 0, 0.55f));
    }

    private static void PaintAxe(IconCanvas c)
    {
        var handle = new Vector4(0.62f, 0.4f, 0.22f, 1f);
        var steel = new Vector4(0.82f, 0.86f, 0.9f, 1f);
        c.Fill(Segment(new Vector2(34, 112), new Vector2(86, 20), 7), handle);
        c.Fill(Polygon(new Vector2(70, 22), new Vector2(112, 14), new Vector2(118, 58), new Vector2(84, 48)), steel);
        c.Outline(Polygon(new Vector2(70, 22), new Vector2(112, 14), new Vector2(118, 58), new Vector2(84, 48)), 3, new Vector4(0.3f, 0.34f, 0.4f, 1f));
    }

    private static void PaintPickaxe(IconCanvas c)
    {
        var handle = new Vector4(0.62f, 0.4f, 0.22f, 1f);
        var steel = new Vector4(0.72f, 0.76f, 0.82f, 1f);
        c.Fill(Segment(new Vector2(30, 114), new Vector2(80, 34), 7), handle);
        var head = Intersect(Ring(new Vector2(70, 92), 58, 70), Polygon(new Vector2(0, 0), new Vector2(128, 0), new Vector2(128, 60), new Vector2(0, 60)));
        c.Fill(head, steel);
        c.Outline(head, 3, new Vector4(0.3f, 0.34f, 0.4f, 1f));
    }

    private static void PaintStar(IconCanvas c)
    {
        // Convex pieces only: the inner pentagon and one triangle per point.
        var outer = new Vector2[5];
        var inner = new Vector2[5];
        for (var i = 0; i < 5; i++)
        {
            var a = (i * MathF.Tau / 5f) - (MathF.PI / 2f);
            var b = a + (MathF.PI / 5f);
            outer[i] = new Vector2(64 + (MathF.Cos(a) * 60f), 68 + (MathF.Sin(a) * 60f));
            inner[i] = new Vector2(64 + (MathF.Cos(b) * 25f), 68 + (MathF.Sin(b) * 25f));
        }

        var star = Polygon(inner);
        for (var i = 0; i < 5; i++)
        {
            star = Union(star, Polygon(inner[(i + 4) % 5], outer[i], inner[i]));
        }

        c.Fill(star, Vector4.One);
    }

    /// <summary>A square texture of <paramref name="size"/> pixels painted by <paramref name="paint"/>, clear edges bled white.</summary>
    internal static Texture Paint(int size, Action<IconCanvas> paint, string name)
    {
        var canvas = new IconCanvas(size, size);
        paint(canvas);
        var texture = new Texture(size, size, name);
        canvas.ToBytes().CopyTo(texture.Pixels, 0);
        Bleed(texture);
        return texture;
    }

    /// <summary>Gives fully clear pixels a white colour, so filtering at the edges does not darken them.</summary>
    internal static void Bleed(Texture texture)
    {
        var pixels = texture.Pixels;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i + 3] == 0)
            {
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            }
        }

        texture.Apply();
    }
}
