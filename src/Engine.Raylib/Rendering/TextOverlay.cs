using System.Numerics;
using Raylib_cs;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// Lines of text drawn on the screen over the scene, anchored to a corner or the top centre, on
/// a soft shadow so they read on any background. For captions and tool read-outs; the game's
/// interface draws through its canvases instead.
/// </summary>
public sealed class TextOverlay : IRenderOverlay, IDisposable
{
    private readonly List<string> lines = [];
    private Font font;
    private bool fontLoaded;

    /// <summary>Font height in pixels.</summary>
    public float Size { get; init; } = 28f;

    public TextAnchor Anchor { get; init; } = TextAnchor.TopCentre;

    /// <summary>Distance from the anchored window edges in pixels.</summary>
    public float Margin { get; init; } = 24f;

    public Brindlecote.Engine.Rendering.Color Color { get; set; } = Brindlecote.Engine.Rendering.Color.White;

    public int Order { get; init; } = 100;

    /// <summary>Whether a rounded, darkened panel is drawn behind the lines.</summary>
    public bool Backdrop { get; init; }

    /// <summary>Replaces the lines shown.</summary>
    public void SetLines(params ReadOnlySpan<string> text)
    {
        lines.Clear();
        foreach (var line in text)
        {
            lines.Add(line);
        }
    }

    public void DrawScreen(RenderContext context)
    {
        if (lines.Count == 0)
        {
            return;
        }

        if (!fontLoaded)
        {
            font = SystemFont.Load((int)MathF.Ceiling(Size));
            fontLoaded = true;
        }

        var spacing = Size / 20f;
        var lineHeight = Size * 1.2f;
        var y = Anchor is TextAnchor.BottomLeft ? context.Height - Margin - (lines.Count * lineHeight) : Margin;
        var colour = RaylibSpace.ToRaylib(Color);
        var shadow = new Raylib_cs.Color(0, 0, 0, (int)(colour.A * 0.55f));
        if (Backdrop)
        {
            var widest = 0f;
            foreach (var line in lines)
            {
                widest = MathF.Max(widest, Raylib_cs.Raylib.MeasureTextEx(font, line, Size, spacing).X);
            }

            var pad = Size * 0.45f;
            var left = Anchor switch
            {
                TextAnchor.TopCentre => (context.Width - widest) * 0.5f,
                TextAnchor.TopRight => context.Width - Margin - widest,
                _ => Margin,
            };
            var panel = new Rectangle(left - pad, y - (pad * 0.6f), widest + (pad * 2f), (lines.Count * lineHeight) + (pad * 0.8f));
            Raylib_cs.Raylib.DrawRectangleRounded(panel, 0.35f, 8, new Raylib_cs.Color(24, 32, 40, 150));
        }

        foreach (var line in lines)
        {
            var width = Raylib_cs.Raylib.MeasureTextEx(font, line, Size, spacing).X;
            var x = Anchor switch
            {
                TextAnchor.TopCentre => (context.Width - width) * 0.5f,
                TextAnchor.TopRight => context.Width - Margin - width,
                _ => Margin,
            };
            Raylib_cs.Raylib.DrawTextEx(font, line, new Vector2(x + 2f, y + 2f), Size, spacing, shadow);
            Raylib_cs.Raylib.DrawTextEx(font, line, new Vector2(x, y), Size, spacing, colour);
            y += lineHeight;
        }
    }

    public void Dispose()
    {
        if (fontLoaded && font.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            Raylib_cs.Raylib.UnloadFont(font);
        }

        fontLoaded = false;
    }
}
