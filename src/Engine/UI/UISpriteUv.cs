using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.UI;

/// <summary>The texture coordinates of a sprite's rectangle (u right, v down from the top).</summary>
internal readonly record struct UISpriteUv(float U0, float V0, float U1, float V1)
{
    public static readonly UISpriteUv Full = new(0f, 0f, 1f, 1f);

    public static UISpriteUv Of(Sprite? sprite)
    {
        if (sprite is null)
        {
            return Full;
        }

        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        return new UISpriteUv(sprite.X / w, sprite.Y / h, (sprite.X + sprite.Width) / w, (sprite.Y + sprite.Height) / h);
    }

    /// <summary>The texture coordinate of a point given as fractions of the rectangle (y up).</summary>
    public System.Numerics.Vector2 At(float fx, float fy) => new(U0 + ((U1 - U0) * fx), V1 + ((V0 - V1) * fy));
}
