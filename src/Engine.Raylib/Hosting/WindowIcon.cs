namespace Brindlecote.Engine.Raylib.Hosting;

/// <summary>A square picture for the window's icon: <see cref="Size"/>² pixels of RGBA, row by row from the top.</summary>
public sealed record WindowIcon(int Size, byte[] Pixels)
{
    /// <summary>A raylib view of the pixels; valid only while they are pinned.</summary>
    internal unsafe Raylib_cs.Image ToImage(byte* data)
    {
        if (Pixels.Length != Size * Size * 4)
        {
            throw new InvalidOperationException($"An icon of {Size}² pixels needs {Size * Size * 4} bytes, not {Pixels.Length}.");
        }

        return new Raylib_cs.Image
        {
            Data = data,
            Width = Size,
            Height = Size,
            Mipmaps = 1,
            Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        };
    }
}
