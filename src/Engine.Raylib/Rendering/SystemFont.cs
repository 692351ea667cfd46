using Raylib_cs;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// A readable font for the window: DejaVu Sans when the system has it (Debian's
/// fonts-dejavu-core), else raylib's built-in pixel font. Glyphs beyond ASCII are loaded for
/// the game's languages (Cyrillic, dashes, check marks), which raylib would otherwise show as "?".
/// </summary>
public static unsafe class SystemFont
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
    ];

    /// <summary>The path of the font file used, or null for the built-in font.</summary>
    public static string? FindPath() => Candidates.FirstOrDefault(File.Exists);

    /// <summary>Loads the font rasterised at <paramref name="pixelSize"/>; unload it with <c>UnloadFont</c> unless it is the built-in one.</summary>
    public static Font Load(int pixelSize)
    {
        if (FindPath() is not { } path)
        {
            return Raylib_cs.Raylib.GetFontDefault();
        }

        var codepoints = CodePoints();
        var font = Raylib_cs.Raylib.LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Space to tilde, Latin-1, Cyrillic, and a few marks the interface uses.</summary>
    public static int[] CodePoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        for (var c = 0x400; c <= 0x45F; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x00D7]);
        return [.. list];
    }
}
