/*
 * Checks the planned level as plain data, without building a scene. One test covers the shape of
 * the grid, another the mix of chunks in each ring, and the others weigh prices against house
 * rewards, so that a player can't run out of ways to pay for land. Changes to prices, rewards or
 * the trading post's rate have to keep these sums in balance.
 */
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.game;

public sealed class LevelLayoutTests
{
    /// <summary>
    /// Has to agree with the 10 coins a LevelScene starts with by default.
    /// </summary>
    private const int StartCoins = 10;

    [Fact]
    public void EveryChunkOfTheGridIsPlannedOnceWithTheCampFirstInTheMiddle()
    {
        // With an odd side the cells run from -half to half, so a side of 7 would give -3 to 3.
        // Side times side distinct places within that range leave no cell out.
        var half = LevelLayout.Side / 2;
        var places = LevelLayout.Chunks.Select(c => (c.X, c.Z)).ToList();

        Assert.Equal(LevelLayout.Side * LevelLayout.Side, places.Distinct().Count());
        Assert.All(places, p => Assert.True(Math.Abs(p.X) <= half && Math.Abs(p.Z) <= half, $"{p} lies outside the grid"));
        Assert.Equal(ChunkKind.Camp, LevelLayout.Chunks[0].Kind);
        Assert.Equal((0, 0), places[0]);
        Assert.Single(LevelLayout.Chunks, c => c.Kind == ChunkKind.Camp);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachRingMixesEveryKindAndItsHousesPayForItsLand(int ring)
    {
        var chunks = LevelLayout.Chunks.Where(c => c.Ring == ring).ToList();

        // Order sorts by enum value, so the expected kinds must be listed in that order.
        Assert.Equal([ChunkKind.Grove, ChunkKind.Quarry, ChunkKind.Homestead, ChunkKind.Depot], chunks.Select(c => c.Kind).Distinct().Order());
        Assert.All(chunks.Where(c => c.Kind == ChunkKind.Homestead), c => Assert.NotNull(c.House));
        // A chunk without a house adds its price but no reward.
        Assert.True(chunks.Sum(c => c.House?.Reward ?? 0) > chunks.Sum(c => c.Price));
        Assert.Contains(chunks, c => c.House is { ConvertsToWarehouse: true });
    }

    [Fact]
    public void TheLandAroundTheCampCanBeBoughtInAnyOrderFromWhatItsHousesPay()
    {
        var ring = LevelLayout.Chunks.Where(c => c.Ring == 1).ToList();
        // A zero X or Z means the chunk shares an edge with the camp.
        var beside = ring.Where(c => c.X == 0 || c.Z == 0).ToList();
        var homestead = Assert.Single(beside, c => c.Kind == ChunkKind.Homestead);

        // The sum of the prices is covered, not just the cheapest, which is why the order of
        // buying doesn't matter.
        Assert.True(beside.Sum(c => c.Price) <= StartCoins + LevelLayout.CampHouse.Reward);
        Assert.True(ring.Except(beside).Sum(c => c.Price) <= homestead.House!.Reward);

        // The camp's house needs nothing the camp cannot make.
        Assert.Equal(0, LevelLayout.CampHouse.Brick);
    }

    [Fact]
    public void EveryHousePaysMoreForItsGoodsThanTheTradingPostDoes()
    {
        var post = LevelLayout.TradingPost;
        // The cast avoids whole-number division: 3 coins for 2 planks would be 1.5 each, and a
        // house would then have to pay over 3 per unit.
        var perUnit = (double)post.Coins / post.InputValue;
        // OfType drops the chunks whose house is null.
        var houses = LevelLayout.Chunks.Select(c => c.House).OfType<HousePlan>().Append(LevelLayout.CampHouse);

        Assert.Equal(ResourceType.Planks, post.Input);
        Assert.All(houses, h => Assert.True((double)h.Reward / (h.Planks + h.Brick) > 2 * perUnit, $"a house of {h.Planks}+{h.Brick} pays {h.Reward}"));
    }
}
