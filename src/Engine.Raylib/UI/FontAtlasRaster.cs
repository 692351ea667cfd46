using Raylib_cs;

namespace Brindlecote.Engine.Raylib.UI;

/// <summary>One glyph atlas on the processor side (see <see cref="FontAtlasRasters"/>): the glyphs, their places in the picture and the picture, all in raylib's memory.</summary>
internal sealed unsafe class FontAtlasRaster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size, int padding)
{
    /// <summary>Uploads the picture (needs the window); the font owns the glyphs and places from now on.</summary>
    public Font ToFont()
    {
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = padding,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib_cs.Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>Frees an atlas that never became a font.</summary>
    public void Free()
    {
        Raylib_cs.Raylib.UnloadImage(atlas);
        Raylib_cs.Raylib.UnloadFontData(glyphs, count);
        Raylib_cs.Raylib.MemFree(recs);
    }
}
