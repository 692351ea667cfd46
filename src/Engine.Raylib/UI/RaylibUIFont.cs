using Brindlecote.Engine.Raylib.Rendering;
using Brindlecote.Engine.UI;
using Raylib_cs;

namespace Brindlecote.Engine.Raylib.UI;

/// <summary>
/// The interface font: the system TrueType face (<see cref="SystemFont"/>, with its bold) when one is
/// installed, raylib's built-in pixel font otherwise. Glyph atlases are rasterised lazily per
/// pixel-size bucket, so text is drawn from an atlas close to its size on screen and stays sharp
/// at any window size. Layout measures come from one reference atlas and scale linearly, so the
/// layout does not depend on which atlas draws it. Needs the window (atlases are textures).
/// </summary>
public sealed unsafe class RaylibUIFont : IFontMetrics, IDisposable
{
    /// <summary>Atlas pixel sizes; text picks the smallest at least as large as it is drawn.</summary>
    private static readonly int[] Buckets = [14, 20, 28, 40, 56, 80, 112];

    private const int ReferenceSize = 80;
    private const int MaxCodepoint = 0x2800;

    private static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly int[] codepoints;
    private readonly Font?[] regular = new Font?[Buckets.Length];
    private readonly Font?[] bold = new Font?[Buckets.Length];
    private readonly float[] regularAdvance;
    private readonly float[] boldAdvance;
    private readonly int[] glyphIndex = new int[MaxCodepoint];
    private bool glyphTableValid = true;
    private readonly Font fallback;
    private readonly FontAtlasRasters? rasters;

    /// <param name="rasters">Atlases rasterised ahead by <see cref="StartRasterising"/>; the font owns them from now on.</param>
    public RaylibUIFont(FontAtlasRasters? rasters = null)
    {
        this.rasters = rasters;
        regularPath = SystemFont.FindPath();
        boldPath = BoldPath(regularPath);
        codepoints = CodePoints();
        fallback = Raylib_cs.Raylib.GetFontDefault();
        // Every TrueType atlas holds the code points in the order asked for.
        Array.Fill(glyphIndex, -1);
        for (var i = 0; i < codepoints.Length; i++)
        {
            if ((uint)codepoints[i] < MaxCodepoint)
            {
                glyphIndex[codepoints[i]] = i;
            }
        }

        regularAdvance = Advances(ReferenceFont(bold: false));
        boldAdvance = Advances(ReferenceFont(bold: true));
    }

    /// <summary>
    /// Starts rasterising, on worker threads, the atlases a first frame draws from (the sizes up to
    /// the reference one, both faces), so that the window's opening and the scene's building hide
    /// the work; hand the result to the constructor. Needs no window.
    /// </summary>
    public static FontAtlasRasters StartRasterising()
    {
        var regularPath = SystemFont.FindPath();
        string[] paths = regularPath is null ? [] : [regularPath, BoldPath(regularPath)!];
        return FontAtlasRasters.Start(paths, Buckets.Where(size => size <= ReferenceSize), CodePoints());
    }

    private static string? BoldPath(string? regularPath) => regularPath is null ? null : FirstExisting(BoldPaths) ?? regularPath;

    private static int[] CodePoints() => [.. SystemFont.CodePoints().Union([0x2605, 0x2715, 0x20BD])];

    /// <summary>Whether a TrueType face was found (else the built-in font draws).</summary>
    public bool HasTrueType => regularPath is not null;

    public int Version => 1;

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        var table = bold ? boldAdvance : regularAdvance;
        var em = (uint)codepoint < (uint)table.Length ? table[codepoint] : 0f;
        if (em <= 0f)
        {
            em = table['?'];
        }

        return em * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.17f;

    /// <summary>
    /// The index of <paramref name="codepoint"/>'s glyph in <paramref name="font"/> (one of this
    /// font's atlases), from a table: raylib's own lookup searches every glyph.
    /// </summary>
    public int GlyphIndex(Font font, int codepoint)
    {
        if (glyphTableValid && font.GlyphCount == codepoints.Length && (uint)codepoint < MaxCodepoint && regularPath is not null)
        {
            var index = glyphIndex[codepoint];
            if (index >= 0)
            {
                return index;
            }
        }

        return Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> with.</summary>
    public Font AtlasFor(float pixelSize, bool isBold)
    {
        if (regularPath is null)
        {
            return fallback;
        }

        var index = Buckets.Length - 1;
        for (var i = 0; i < Buckets.Length; i++)
        {
            if (Buckets[i] >= pixelSize * 0.95f)
            {
                index = i;
                break;
            }
        }

        var fonts = isBold ? bold : regular;
        if (fonts[index] is { } loaded)
        {
            return loaded;
        }

        var font = Load(isBold ? boldPath! : regularPath, Buckets[index]);
        fonts[index] = font;
        return font;
    }

    public void Dispose()
    {
        for (var i = 0; i < Buckets.Length; i++)
        {
            Unload(ref regular[i]);
            Unload(ref bold[i]);
        }

        rasters?.Dispose();
    }

    private void Unload(ref Font? font)
    {
        if (font is { } f && f.Texture.Id != fallback.Texture.Id)
        {
            Raylib_cs.Raylib.UnloadFont(f);
        }

        font = null;
    }

    private Font ReferenceFont(bool bold) => regularPath is null ? fallback : AtlasFor(ReferenceSize, bold);

    private Font Load(string path, int size)
    {
        if (rasters is null || !rasters.TryTake(path, size, out var font))
        {
            font = Raylib_cs.Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        }

        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            return fallback;
        }

        for (var i = 0; i < font.GlyphCount && glyphTableValid; i++)
        {
            glyphTableValid = i < codepoints.Length && font.Glyphs[i].Value == codepoints[i];
        }

        // Atlases are mostly drawn a little smaller than their size.
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Horizontal advance per unit of font size for every code point the atlas holds.</summary>
    private float[] Advances(Font font)
    {
        var table = new float[MaxCodepoint];
        var size = (float)font.BaseSize;
        var spacing = regularPath is null ? 1f : 0f; // the pixel font needs a pixel between letters
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            if ((uint)glyph.Value >= MaxCodepoint)
            {
                continue;
            }

            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
            table[glyph.Value] = (advance + spacing) / size;
        }

        return table;
    }

    private static string? FirstExisting(string[] paths)
    {
        foreach (var path in paths)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
