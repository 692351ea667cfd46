using Brindlecote.Engine.Rendering;

namespace Brindlecote.Tools;

public static class SpriteRendererExt
{
    /// <summary>Sets the alpha as 0…1, keeping red, green and blue.</summary>
    public static void SetAlpha(this SpriteRenderer renderer, float a) => renderer.SetColorAlpha(AlphaByte.From(a));

    /// <summary>Sets the 8-bit alpha, keeping red, green and blue.</summary>
    public static void SetColorAlpha(this SpriteRenderer renderer, byte a) => renderer.Color = renderer.Color.WithAlpha(a);
}
