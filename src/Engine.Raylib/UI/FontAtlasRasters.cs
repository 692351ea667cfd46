using Raylib_cs;

namespace Brindlecote.Engine.Raylib.UI;

/// <summary>
/// Glyph atlases rasterised on worker threads. Rasterising needs no window, so it can run while
/// the window opens, and the atlas's first use only uploads the picture. The glyphs and their
/// packing are raylib's own, as <c>LoadFontEx</c> makes them. Taken atlases belong to the font
/// they became; <see cref="Dispose"/> frees the rest.
/// </summary>
public sealed class FontAtlasRasters : IDisposable
{
    /// <summary>The space raylib's <c>LoadFontEx</c> leaves round each glyph of a TrueType atlas.</summary>
    private const int GlyphPadding = 4;

    private readonly Dictionary<(string Path, int Size), Task<FontAtlasRaster?>> pending = [];

    private FontAtlasRasters()
    {
    }

    /// <summary>Starts rasterising every face in <paramref name="paths"/> at every one of <paramref name="sizes"/> (pixels) with <paramref name="codepoints"/>.</summary>
    public static FontAtlasRasters Start(IEnumerable<string> paths, IEnumerable<int> sizes, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(sizes);
        ArgumentNullException.ThrowIfNull(codepoints);
        var rasters = new FontAtlasRasters();
        var sizeList = sizes.ToList();
        foreach (var path in paths.Distinct())
        {
            var file = Task.Run(() => Read(path));
            foreach (var size in sizeList)
            {
                rasters.pending.TryAdd((path, size), Task.Run(async () => await file.ConfigureAwait(false) is { } data ? Rasterise(data, size, codepoints) : null));
            }
        }

        return rasters;
    }

    /// <summary>
    /// Turns the atlas of <paramref name="path"/> at <paramref name="size"/> into a font, waiting
    /// for its rasterising if need be; false when it was not asked for, already taken or failed.
    /// Needs the window (the atlas becomes a texture).
    /// </summary>
    internal bool TryTake(string path, int size, out Font font)
    {
        font = default;
        if (!pending.Remove((path, size), out var task) || task.GetAwaiter().GetResult() is not { } raster)
        {
            return false;
        }

        font = raster.ToFont();
        return true;
    }

    public void Dispose()
    {
        foreach (var task in pending.Values)
        {
            task.GetAwaiter().GetResult()?.Free();
        }

        pending.Clear();
    }

    private static byte[]? Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The font is loaded the usual way when it is first drawn, which reports the trouble.
            return null;
        }
    }

    private static unsafe FontAtlasRaster? Rasterise(byte[] data, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        return new FontAtlasRaster(glyphs, recs, atlas, codepoints.Length, size, GlyphPadding);
    }
}
