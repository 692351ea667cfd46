/*
 * Compares two RaylibUIFont instances, one fed with rasters started before the window opened and
 * one that loads its fonts in the window. For a range of sizes and weights it checks the atlas
 * figures, then each glyph's rectangle and metrics, then the texture bytes, and finally the
 * advances used for laying out text. Where no TrueType face is found, both must fall back to the
 * same texture.
 */
using Brindlecote.App.Tests.Support;
using Brindlecote.Engine.Raylib.Hosting;
using Brindlecote.Engine.Raylib.UI;

namespace Brindlecote.App.Tests.Rendering;

/// <summary>Atlases rasterised before the window opens draw exactly what raylib's own font loading draws.</summary>
[Trait("Category", "Render")]
public sealed class FontAtlasRenderTests
{
    [RenderFact]
    public unsafe void AtlasesRasterisedAheadMatchTheOnesLoadedInTheWindowGlyphForGlyphAndPixelForPixel()
    {
        // Started before the window exists, as the app does.
        var rasters = RaylibUIFont.StartRasterising();
        // Declared before the fonts, the window is disposed after them, so it is still open while
        // they are released.
        using var host = WindowHost.Open(new WindowOptions { Width = 320, Height = 200, Frames = 1, PaceFrames = false });
        Assert.NotNull(host);
        using var ahead = new RaylibUIFont(rasters);
        using var loaded = new RaylibUIFont();
        if (!loaded.HasTrueType)
        {
            // No TrueType face on this machine: nothing was rasterised and both draw the built-in font.
            Assert.Equal(loaded.AtlasFor(20f, false).Texture.Id, ahead.AtlasFor(20f, false).Texture.Id);
            return;
        }

        foreach (var (size, bold) in new[] { (13f, false), (20f, true), (28f, false), (40f, true), (80f, false), (80f, true), (100f, false) })
        {
            var a = ahead.AtlasFor(size, bold);
            var b = loaded.AtlasFor(size, bold);
            var what = $"{size} px{(bold ? " bold" : "")}";
            // Different texture ids show that two separate atlases are compared and not one shared
            // texture with itself.
            Assert.True(a.Texture.Id != b.Texture.Id, what);
            Assert.Equal((b.BaseSize, b.GlyphCount, b.GlyphPadding, b.Texture.Width, b.Texture.Height, b.Texture.Format), (a.BaseSize, a.GlyphCount, a.GlyphPadding, a.Texture.Width, a.Texture.Height, a.Texture.Format));
            for (var i = 0; i < a.GlyphCount; i++)
            {
                Assert.Equal(b.Recs[i], a.Recs[i]);
                Assert.Equal((b.Glyphs[i].Value, b.Glyphs[i].OffsetX, b.Glyphs[i].OffsetY, b.Glyphs[i].AdvanceX), (a.Glyphs[i].Value, a.Glyphs[i].OffsetX, a.Glyphs[i].OffsetY, a.Glyphs[i].AdvanceX));
            }

            var pixelsA = Raylib_cs.Raylib.LoadImageFromTexture(a.Texture);
            var pixelsB = Raylib_cs.Raylib.LoadImageFromTexture(b.Texture);
            try
            {
                // One length serves both images because the sizes and formats were asserted equal
                // above. The spans read raylib's own memory, so the images are unloaded only after
                // the comparison, even if it fails.
                var bytes = Raylib_cs.Raylib.GetPixelDataSize(pixelsB.Width, pixelsB.Height, pixelsB.Format);
                Assert.True(new ReadOnlySpan<byte>(pixelsA.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(pixelsB.Data, bytes)), what);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(pixelsA);
                Raylib_cs.Raylib.UnloadImage(pixelsB);
            }
        }

        // Runes yield whole code points, here Latin, Cyrillic, punctuation and a symbol; 24 is not
        // among the sizes compared above.
        foreach (var codepoint in "Ay—Ж✓?".EnumerateRunes())
        {
            Assert.Equal(loaded.Advance(codepoint.Value, 24f, bold: false), ahead.Advance(codepoint.Value, 24f, bold: false));
            Assert.Equal(loaded.Advance(codepoint.Value, 24f, bold: true), ahead.Advance(codepoint.Value, 24f, bold: true));
        }
    }
}
