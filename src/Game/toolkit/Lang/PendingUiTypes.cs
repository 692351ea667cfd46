// placeholder until the engine UI lands
// The engine's UI primitives are being built elsewhere; these carry only the members the toolkit
// touches, so this file can be deleted once the real types are merged.
using System.Drawing;

namespace Brindlecote.Engine.UI;

/// <summary>A picture asset.</summary>
public class Sprite
{
    public string Name { get; set; } = "";
}

/// <summary>A UI image.</summary>
public class Image : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}

/// <summary>A text label.</summary>
public class TextLabel : Component
{
    public string Text { get; set; } = "";
}

/// <summary>A sprite drawn in the world.</summary>
public class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}
