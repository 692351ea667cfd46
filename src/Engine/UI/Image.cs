using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour without one) over its rectangle, tinted by <see cref="Graphic.Color"/>
/// and the alpha of its canvas groups.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private Sprite? sprite;
    private ImageType type = ImageType.Simple;
    private FillMethod fillMethod = FillMethod.Horizontal;
    private int fillOrigin;
    private bool fillClockwise = true;
    private float pixelsPerUnitMultiplier = 1f;
    private bool preserveAspect;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set => Set(ref sprite, value);
    }

    /// <summary>Stretched, nine-sliced or filled.</summary>
    public ImageType Type
    {
        get => type;
        set => Set(ref type, value);
    }

    /// <summary>How a filled image grows with <see cref="FillAmount"/>.</summary>
    public FillMethod FillMethod
    {
        get => fillMethod;
        set => Set(ref fillMethod, value);
    }

    /// <summary>Which edge or quarter the fill starts from (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => Set(ref fillOrigin, value);
    }

    /// <summary>Radial fills run clockwise when set.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set => Set(ref fillClockwise, value);
    }

    /// <summary>
    /// The drawn fraction for <see cref="ImageType.Filled"/>, clamped to [0, 1]. A horizontal or
    /// vertical fill of a sprite with borders draws the filled part sliced, so a bar keeps its ends.
    /// </summary>
    public float FillAmount
    {
        get => fillAmount;
        set => Set(ref fillAmount, float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Canvas units per sprite pixel of a sliced image's borders (1: a border pixel is one unit).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set => Set(ref pixelsPerUnitMultiplier, value);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => Set(ref preserveAspect, value);
    }
}
