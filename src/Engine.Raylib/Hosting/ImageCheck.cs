using Raylib_cs;

namespace Brindlecote.Engine.Raylib.Hosting;

/// <summary>Looks at a picture file without a window: the smoke test's proof that a screenshot shows something.</summary>
public static unsafe class ImageCheck
{
    /// <summary>Size and number of distinct colours of the image at <paramref name="path"/>, or null when it cannot be read.</summary>
    public static (int Width, int Height, int Colours)? Inspect(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            return null;
        }

        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = (uint*)image.Data;
            var colours = new HashSet<uint>();
            var count = image.Width * image.Height;
            for (var i = 0; i < count; i++)
            {
                colours.Add(pixels[i]);
            }

            return (image.Width, image.Height, colours.Count);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
