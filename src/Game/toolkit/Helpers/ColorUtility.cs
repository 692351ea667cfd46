using Brindlecote.Engine;

namespace Brindlecote.Tools;

/// <summary>
/// "#RRGGBB" and "#RRGGBBAA" texts of 8-bit colours. Parsing reads only the digits 1 to 9 and the
/// upper-case letters A to F; anything else, lower-case letters included, counts as 0.
/// </summary>
public static class ColorUtility
{
    public static string ColorToRGB(Color32 color) => $"#{color.R:X2}{color.G:X2}{color.B:X2}";

    public static string ColorToRGBA(Color32 color) => $"#{color.R:X2}{color.G:X2}{color.B:X2}{color.A:X2}";

    /// <summary>The colour of a 7-character "#RRGGBB" (character 0 is not examined), opaque; opaque black for any other length.</summary>
    public static Color32 RGBToColor(string hex)
    {
        if (hex.Length != 7)
        {
            return Color32.Black;
        }

        return new Color32(Channel(hex, 1), Channel(hex, 3), Channel(hex, 5));
    }

    /// <summary>The colour of a 9-character "#RRGGBBAA"; opaque black for any other length.</summary>
    public static Color32 RGBAToColor(string hex)
    {
        if (hex.Length != 9)
        {
            return Color32.Black;
        }

        return new Color32(Channel(hex, 1), Channel(hex, 3), Channel(hex, 5), Channel(hex, 7));
    }

    public static int ConvertHexCharToInt(char ch) => ch switch
    {
        >= '1' and <= '9' => ch - '0',
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => 0,
    };

    private static byte Channel(string hex, int index) => (byte)((ConvertHexCharToInt(hex[index]) * 16) + ConvertHexCharToInt(hex[index + 1]));
}
