using System.Globalization;

namespace Brindlecote.Tools;

/// <summary>
/// The texts of counts, each made once: a label rolling through the same numbers every frame
/// shows them again instead of making new ones. Counts are kept in blocks of 1,024 made as they
/// are first needed, up to about a million (coins stop at 99,999); larger ones are made each time.
/// </summary>
public static class CountText
{
    private const int BlockBits = 10;
    private const int BlockSize = 1 << BlockBits;

    private static readonly string?[]?[] Blocks = new string?[]?[1024];

    public static string Of(int count)
    {
        var block = count >> BlockBits;
        if ((uint)block >= (uint)Blocks.Length)
        {
            return count.ToString(CultureInfo.InvariantCulture);
        }

        // Main thread only; a race would at worst make one text twice.
        var texts = Blocks[block] ??= new string?[BlockSize];
        return texts[count & (BlockSize - 1)] ??= count.ToString(CultureInfo.InvariantCulture);
    }
}
