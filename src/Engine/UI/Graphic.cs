namespace Brindlecote.Engine.UI;

/// <summary>Something an interface element draws: an image or a text label. Needs a <see cref="RectTransform"/> on its object.</summary>
public abstract class Graphic : Component
{
    /// <summary>The tint (a plain colour without a sprite), multiplied by the canvas groups' alpha.</summary>
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Whether the pointer can hit this graphic (and so be taken by the interface).</summary>
    public bool RaycastTarget { get; set; } = true;
}
