namespace Brindlecote.Engine.UI;

/// <summary>Glyph measures of the interface font, for laying out text. Sizes are font sizes in any unit; results are in the same unit.</summary>
public interface IFontMetrics
{
    /// <summary>Changes when the measures change (a font loaded), so cached layouts are redone.</summary>
    int Version { get; }

    /// <summary>Horizontal advance of one code point at <paramref name="fontSize"/>.</summary>
    float Advance(int codepoint, float fontSize, bool bold);

    /// <summary>Distance between the baselines of two lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
