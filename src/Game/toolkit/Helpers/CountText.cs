using System.Globalization;

namespace Brindlecote.Tools;

/// <summary>
/// The texts of small counts, each made once: a label rolling through the same numbers every
/// frame shows them again instead of making new ones.
/// </summary>
public static class CountText
{
    private static readonly string?[] Small = new string?[4096];

    public static string Of(int count) =>
        (uint)count < (uint)Small.Length
            ? Small[count] ??= count.ToString(CultureInfo.InvariantCulture)
            : count.ToString(CultureInfo.InvariantCulture);
}
