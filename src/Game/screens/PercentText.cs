using System.Globalization;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>Percentages as the panels show them, "0%" to "100%", kept so refreshing allocates nothing.</summary>
internal static class PercentText
{
    private static readonly string[] Texts = Build();

    /// <summary>The share <paramref name="share"/> (0 to 1) in whole percent; an exact half goes to the even neighbour.</summary>
    public static string Of(float share)
    {
        var percent = Math.Round(share * 100f, MidpointRounding.ToEven);
        return percent is >= 0 and <= 100 ? Texts[(int)percent] : double.IsNaN(percent) ? "0%" : ((long)percent).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static string[] Build()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return texts;
    }
}
