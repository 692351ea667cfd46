namespace Brindlecote.Tools;

/// <summary>
/// "amount/max" texts for stock labels, made once per pair: a label that counts up and down every
/// few seconds then shows the same few strings again instead of making new ones.
/// </summary>
public static class RatioText
{
    private const int MaxCached = 4096;
    private static readonly Dictionary<(int Amount, int Max), string> Cache = [];

    public static string Of(int amount, int max)
    {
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
