/*
 * Checks drawing into a Texture, with soft edges, blending and the version that Apply raises, and
 * the range checks of pixels and sprites.
 */
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void ShapesBlendWithSoftEdgesAndApplyBumpsTheVersion()
    {
        var t = new Texture(16, 16, "Icon");
        t.Fill(Color.Clear);
        t.FillCircle(8f, 8f, 5.3f, new Color(1f, 0f, 0f));
        // Read after the drawing calls, so the difference below belongs to Apply alone.
        var version = t.Version;
        t.Apply();

        Assert.Equal(version + 1, t.Version);
        Assert.Equal(new Color(1f, 0f, 0f), t.GetPixel(8, 8));
        Assert.Equal(0f, t.GetPixel(0, 0).A);
        // The circle's edge lies at 8 + 5.3 = 13.3 and so crosses pixel 13, which gets partial
        // alpha.
        var edge = t.GetPixel(13, 8);
        Assert.InRange(edge.A, 0.1f, 0.9f);

        // Half-covered white over opaque red mixes, and stays opaque.
        t.BlendPixel(8, 8, Color.White, 0.5f);
        var mixed = t.GetPixel(8, 8);
        Assert.Equal(1f, mixed.A);
        Assert.InRange(mixed.G, 0.45f, 0.55f);
    }

    [Fact]
    public void OutOfRangeAccessNamesTheTextureAndSpritesMustFit()
    {
        var t = new Texture(4, 4, "Tiny");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(4, 0));
        Assert.Contains("Tiny", e.Message, StringComparison.Ordinal);
        // Unlike GetPixel, blending outside the texture is quietly ignored.
        t.BlendPixel(-1, 9, Color.White);
        // Starting at 2 with a width of 3 would end at 5 in a texture of 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(t, 2, 2, 3, 1));
        Assert.Equal(4, new Sprite(t).Width);
    }
}
