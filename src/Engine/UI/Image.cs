using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour without one) over its rectangle, tinted by <see cref="Graphic.Color"/>
/// and the alpha of its canvas groups.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Stretched, nine-sliced or filled.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>How a filled image grows with <see cref="FillAmount"/>.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Which edge or quarter the fill starts from (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills run clockwise when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>
    /// The drawn fraction for <see cref="ImageType.Filled"/>, clamped to [0, 1]. A horizontal or
    /// vertical fill of a sprite with borders draws the filled part sliced, so a bar keeps its ends.
    /// </summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units per sprite pixel of a sliced image's borders (1: a border pixel is one unit).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }
}
