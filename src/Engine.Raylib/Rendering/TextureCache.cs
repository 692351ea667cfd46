using Brindlecote.Engine.Rendering;
using Raylib_cs;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine textures, for the scene renderer and the canvas drawer alike: uploaded
/// the first time they are asked for and again whenever the texture's version changes. Only valid
/// while the window is open.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU texture showing <paramref name="texture"/>'s current pixels and filter.</summary>
    public Texture2D Get(Texture texture)
    {
        if (entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    Raylib_cs.Raylib.UpdateTexture(entry.Gpu, pixels);
                }

                entry.Version = texture.Version;
            }

            if (entry.Filter != texture.Filter)
            {
                ApplyFilter(entry.Gpu, texture.Filter);
                entry.Filter = texture.Filter;
            }

            return entry.Gpu;
        }

        Texture2D gpu;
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

        ApplyFilter(gpu, texture.Filter);
        entries.Add(texture, new Entry { Gpu = gpu, Version = texture.Version, Filter = texture.Filter });
        return gpu;
    }

    /// <summary>Frees the GPU copy of <paramref name="texture"/> (it is uploaded again if asked for).</summary>
    public void Release(Texture texture)
    {
        if (entries.Remove(texture, out var entry))
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        }

        entries.Clear();
    }

    private static void ApplyFilter(Texture2D gpu, FilterMode filter) =>
        Raylib_cs.Raylib.SetTextureFilter(gpu, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public FilterMode Filter;
    }
}
