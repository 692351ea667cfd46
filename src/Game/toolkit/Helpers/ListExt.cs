namespace Brindlecote.Tools;

public static class ListExt
{
    /// <summary>Shuffles <paramref name="list"/> in place (Fisher-Yates from the end), drawing from <paramref name="random"/> (the scene's).</summary>
    public static void Shuffle<T>(this IList<T> list, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>A new list of the items in order of first appearance, each value once.</summary>
    public static List<T> RemoveDuplicates<T>(this IEnumerable<T> items)
    {
        var seen = new HashSet<T>();
        var result = new List<T>();
        foreach (var item in items)
        {
            if (seen.Add(item))
            {
                result.Add(item);
            }
        }

        return result;
    }
}
