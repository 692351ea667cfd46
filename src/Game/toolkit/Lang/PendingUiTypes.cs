// placeholder until the engine's world sprites land
// Carries only the members the toolkit touches, so this file can be deleted once the real type is merged.
using Color = System.Drawing.Color;
using Sprite = Brindlecote.Engine.Rendering.Sprite;

namespace Brindlecote.Engine.UI;

/// <summary>A sprite drawn in the world.</summary>
public class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}
