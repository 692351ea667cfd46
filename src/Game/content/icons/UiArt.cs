using System.Numerics;
using static Brindlecote.Idler.Content.IconCanvas;

namespace Brindlecote.Idler.Content;

/// <summary>The plain pieces the world panels are drawn with: white shapes, tinted by each image.</summary>
internal static class UiArt
{
    /// <summary>Edge of the rounded panel piece; its nine-slice border is <see cref="PanelBorder"/>.</summary>
    public const int PanelSize = 32;

    public const int PanelBorder = 12;

    /// <summary>A white rounded square with soft edges, to be drawn sliced.</summary>
    public static byte[] RoundedPanel()
    {
        var c = new IconCanvas(PanelSize, PanelSize);
        c.Fill(RoundedRect(new Vector2(0.5f, 0.5f), new Vector2(PanelSize - 0.5f, PanelSize - 0.5f), PanelBorder - 1), Vector4.One);
        return c.ToBytes();
    }

    /// <summary>A white arrow pointing right, for "this becomes that".</summary>
    public static byte[] Arrow(int size)
    {
        var c = new IconCanvas(size, size);
        var s = size / 32f;
        c.Fill(RoundedRect(new Vector2(4, 13) * s, new Vector2(20, 19) * s, 2 * s), Vector4.One);
        c.Fill(Polygon(new Vector2(17, 6) * s, new Vector2(29, 16) * s, new Vector2(17, 26) * s), Vector4.One);
        return c.ToBytes();
    }

    /// <summary>A white padlock, for the price sign of locked land.</summary>
    public static byte[] Padlock(int size)
    {
        var c = new IconCanvas(size, size);
        var s = size / 32f;
        c.Fill(Ring(new Vector2(16, 13) * s, 5 * s, 8.5f * s), Vector4.One);
        c.Fill(RoundedRect(new Vector2(6, 13) * s, new Vector2(26, 29) * s, 3 * s), Vector4.One);
        c.Fill(Circle(new Vector2(16, 20) * s, 2.3f * s), new Vector4(0, 0, 0, 0.55f));
        c.Fill(RoundedRect(new Vector2(15, 20) * s, new Vector2(17, 25) * s, 1 * s), new Vector4(0, 0, 0, 0.55f));
        return c.ToBytes();
    }
}
