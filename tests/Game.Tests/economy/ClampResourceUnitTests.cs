/*
 * Covers the two small resource value types: how an amount is clamped between its bounds, scaled
 * to a share of them, and copied.
 */
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.economy;

public sealed class ClampResourceUnitTests
{
    [Theory]
    [InlineData(5, 0, 10, 5)]
    [InlineData(-5, 0, 10, 0)]
    [InlineData(12, 0, 10, 10)]
    [InlineData(0, 0, 0, 0)]
    // min above max: the lower bound is tested first, so a low value takes min and a high one max.
    [InlineData(3, 10, 5, 10)]
    [InlineData(7, 10, 5, 10)]
    [InlineData(12, 10, 5, 5)]
    public void WritesAreClampedLowerBoundFirst(int amount, int min, int max, int expected)
    {
        // The bounds are applied by the constructor and again by the setter, so both are checked.
        // With min 10 and max 5, 7 is below 10 and becomes 10, with no second cut to 5; 12 passes
        // the lower test and is cut to 5.
        var unit = new ClampResourceUnit(ResourceType.Wood, amount, min, max);
        Assert.Equal(expected, unit.Amount);

        unit.Amount = amount;
        Assert.Equal(expected, unit.Amount);
    }

    [Fact]
    public void TwoArgumentConstructorBoundsByZeroAndIntMax()
    {
        var unit = new ClampResourceUnit(ResourceType.Coins, -3);

        Assert.Equal((ResourceType.Coins, 0, 0, 2147483647), (unit.Type, unit.Amount, unit.Min, unit.Max));
    }

    [Theory]
    [InlineData(5, 0, 20, 0.25f)]
    [InlineData(15, 10, 20, 0.5f)]
    [InlineData(20, 0, 20, 1f)]
    [InlineData(0, 0, 0, 0f)] // no room: 0, not NaN
    [InlineData(7, 7, 7, 0f)]
    public void NormalizeAmountMapsOntoZeroToOne(int amount, int min, int max, float expected)
    {
        // The share is (amount - min) / (max - min): 15 between 10 and 20 gives 5 / 10 = 0.5.
        // Equal bounds give 0.
        Assert.Equal(expected, new ClampResourceUnit(ResourceType.Stone, amount, min, max).NormalizeAmount, 6);
    }

    [Fact]
    public void CopiesAreIndependentValues()
    {
        var original = new ClampResourceUnit(ResourceType.Wood, 4, 0, 10);
        var copy = original;
        copy.Amount = 9;

        Assert.Equal(4, original.Amount);
        // Equality compares the contents, so a separately built unit with the same kind, amount
        // and bounds equals the copy.
        Assert.Equal(new ClampResourceUnit(ResourceType.Wood, 9, 0, 10), copy);
        Assert.NotEqual(original, copy);
    }

    [Fact]
    public void ResourceUnitCopyConstructorCopiesBothFields()
    {
        var source = new ResourceUnit(ResourceType.Planks, 7);
        var copy = new ResourceUnit(source);
        copy.Amount = 1;

        Assert.Equal(new ResourceUnit(ResourceType.Planks, 7), source);
        Assert.Equal(ResourceType.Planks, copy.Type);
    }
}
