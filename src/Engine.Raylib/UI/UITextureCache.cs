/*
 * Maps each engine texture object to one GPU texture and the version it was uploaded from. IdOf
 * compares versions on every call and replaces a stale copy, so callers should ask again for each
 * draw rather than keep an id. Entries stay until Dispose, and the raylib calls need an open
 * window.
 */
using Raylib_cs;
using EngineTexture = Brindlecote.Engine.Rendering.Texture;

namespace Brindlecote.Engine.Raylib.UI;

/// <summary>
/// GPU copies of the interface's textures: uploaded on first use, uploaded again when the
/// texture's <see cref="EngineTexture.Version"/> moves, with mipmaps so icons drawn smaller than
/// their pixels stay smooth.
/// </summary>
internal sealed unsafe class UITextureCache : IDisposable
{
    /// <summary>
    /// Keys compare by object identity, so two textures with equal contents get separate copies.
    /// </summary>
    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public uint IdOf(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                return entry.Gpu.Id;
            }

            // Freed before its entry is overwritten below, which would lose the only handle to it.
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        }

        var gpu = Upload(texture);
        entries[texture] = new Entry(gpu, texture.Version);
        return gpu.Id;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        }

        entries.Clear();
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        Texture2D gpu;
        // Pinned so the garbage collector cannot move the array while raylib reads it.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        if (texture.Filter == Rendering.FilterMode.Point)
        {
            Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        }
        else
        {
            // Mipmaps come first: raylib checks the level count written into gpu before it applies
            // trilinear filtering.
            Raylib_cs.Raylib.GenTextureMipmaps(ref gpu);
            Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }

        return gpu;
    }

    private readonly record struct Entry(Texture2D Gpu, int Version);
}
