namespace Brindlecote.Engine.UI;

/// <summary>Measures used without a real font (headless runs): proportional widths close to a sans-serif face.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    /// <summary>The shared instance.</summary>
    public static readonly ApproximateFontMetrics Instance = new();

    public int Version => 0;

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        var em = codepoint switch
        {
            ' ' => 0.32f,
            '.' or ',' or ':' or ';' or '!' or '\'' or '|' or 'i' or 'l' or 'j' => 0.3f,
            'm' or 'w' or 'M' or 'W' => 0.85f,
            >= '0' and <= '9' => 0.64f,
            >= 'A' and <= 'Z' => 0.68f,
            _ => 0.58f,
        };
        return em * fontSize * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.17f;
}
