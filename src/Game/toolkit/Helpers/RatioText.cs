namespace Brindlecote.Tools;

/// <summary>
/// "amount/max" texts for stock labels. A stock of a size seen for the first time gets every text
/// from empty to full at once, so a label counting up and down (a warehouse filling over minutes)
/// never makes one in play; larger sizes keep each pair once it is made.
/// </summary>
public static class RatioText
{
    private const int MaxCached = 4096;

    /// <summary>The largest stock whose texts are all made at once (a thousand short strings).</summary>
    private const int MaxTabled = 1000;

    private static readonly Dictionary<int, string[]> Tables = [];
    private static readonly Dictionary<(int Amount, int Max), string> Cache = [];

    public static string Of(int amount, int max)
    {
        if (max is >= 0 and <= MaxTabled && amount >= 0 && amount <= max)
        {
            if (!Tables.TryGetValue(max, out var table))
            {
                table = new string[max + 1];
                for (var i = 0; i <= max; i++)
                {
                    table[i] = $"{i}/{max}";
                }

                Tables[max] = table;
            }

            return table[amount];
        }

        if (Cache.TryGetValue((amount, max), out var text))
        {
            return text;
        }

        text = $"{amount}/{max}";
        if (Cache.Count < MaxCached)
        {
            Cache[(amount, max)] = text;
        }

        return text;
    }
}
