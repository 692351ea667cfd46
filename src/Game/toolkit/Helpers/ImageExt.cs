using Brindlecote.Engine.UI;

namespace Brindlecote.Tools;

public static class ImageExt
{
    /// <summary>Sets the alpha as 0…1, keeping red, green and blue.</summary>
    public static void SetAlpha(this Image image, float alpha) => image.SetAlpha(AlphaByte.From(alpha));

    /// <summary>Sets the 8-bit alpha, keeping red, green and blue.</summary>
    public static void SetAlpha(this Image image, byte alpha)
    {
        image.Color = image.Color.WithAlpha(alpha);
    }
}
