/*
 * Checks how a warehouse stores, returns and hands out resources within the limits of its
 * catalogue, and how its panel shows them. Started builds one from catalogue entries, and the
 * tests compare the results of Take, Give and GiveAll with the stored amounts and with PanelTexts.
 * The catalogue fixes which kinds are accepted, their maximum and their order.
 */
using System.Numerics;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.world;

public sealed class WarehouseTests
{
    private readonly WorldScene world = new();

    /// <summary>
    /// The third argument, the lower bound, is 0 throughout, so an entry can be emptied fully.
    /// </summary>
    private static ClampResourceUnit Entry(ResourceType type, int amount, int max) => new(type, amount, 0, max);

    private Warehouse Started(params ClampResourceUnit[] catalogue)
    {
        var warehouse = world.Warehouse(WorldPrefabs.Warehouse(Vector3.Zero, catalogue));
        // One frame runs before the warehouse is handed over, so whatever is due on its first
        // frame has happened when a test starts.
        world.Host.Step();
        return warehouse;
    }

    private static List<string> PanelTexts(Warehouse warehouse) =>
        [.. warehouse.Canvas!.StoredResourcesView.Values.Select(e => $"{e.Data.Type} {e.AmountLabel!.Text}")];

    /// <summary>
    /// With 95 of 100 stored, an offer of 10 fills the last 5 places and 5 come back. A full
    /// warehouse returns the whole offer, and one with room returns an amount of 0 of the same
    /// kind.
    /// </summary>
    [Theory]
    [InlineData(95, 10, 100, 5)]
    [InlineData(100, 3, 100, 3)]
    [InlineData(10, 5, 15, 0)]
    public void TakeStoresWhatFitsAndReturnsTheExcess(int stored, int offered, int expectedStored, int expectedBack)
    {
        var warehouse = Started(Entry(ResourceType.Wood, stored, 100));
        var back = warehouse.Take(new ResourceUnit(ResourceType.Wood, offered));
        Assert.Equal(new ResourceUnit(ResourceType.Wood, expectedBack), back);
        Assert.Equal(expectedStored, warehouse.StoredResources[ResourceType.Wood].Amount);
        Assert.Equal([$"Wood {expectedStored}/100"], PanelTexts(warehouse));
    }

    [Fact]
    public void KindOutsideTheCatalogueIsHandedBackUntouched()
    {
        var warehouse = Started(Entry(ResourceType.Wood, 0, 20));
        var entry = warehouse.Canvas!.StoredResourcesView[ResourceType.Wood];
        Assert.Equal("0/20", entry.AmountLabel!.Text);
        Assert.Equal(0f, entry.Filler!.FillAmount);
        Assert.True(entry.GameObject.ActiveSelf);

        // The marker reveals a panel refresh: any rewrite of the label would put "0/20" back. A
        // refused kind must therefore leave the panel alone as well as the stock.
        entry.AmountLabel.Text = "marker";
        Assert.Equal(new ResourceUnit(ResourceType.Brick, 7), warehouse.Take(new ResourceUnit(ResourceType.Brick, 7)));
        Assert.False(warehouse.CanTake(new ResourceUnit(ResourceType.Brick, 1)));
        Assert.Equal(new ResourceUnit(ResourceType.Brick, 0), warehouse.Give(ResourceType.Brick));
        Assert.Equal("marker", entry.AmountLabel.Text);
    }

    [Fact]
    public void GiveAllEmptiesNonEmptyEntriesInCatalogueOrder()
    {
        var warehouse = Started(Entry(ResourceType.Wood, 30, 100), Entry(ResourceType.Stone, 0, 100), Entry(ResourceType.Planks, 4, 50));
        // Stone holds nothing and is left out of the result, yet its panel entry stays.
        Assert.Equal([new ResourceUnit(ResourceType.Wood, 30), new ResourceUnit(ResourceType.Planks, 4)], warehouse.GiveAll());
        Assert.Equal(["Wood 0/100", "Stone 0/100", "Planks 0/50"], PanelTexts(warehouse));

        var entry = warehouse.Canvas!.StoredResourcesView[ResourceType.Wood];
        entry.AmountLabel!.Text = "marker";
        // A second call finds nothing to give and must not redraw the panel, which the marker
        // would show.
        Assert.Empty(warehouse.GiveAll());
        Assert.Equal("marker", entry.AmountLabel.Text);
    }

    [Fact]
    public void NeededResourcesFollowTheAuthoredCatalogue()
    {
        var warehouse = Started(Entry(ResourceType.Wood, 100, 100), Entry(ResourceType.Stone, 0, 50));
        warehouse.Take(new ResourceUnit(ResourceType.Stone, 50));
        // The need is the maximum less the authored amount: 50 - 0 for stone, even though the
        // delivery has just filled it. Wood was authored full, so it is not listed.
        Assert.Equal([new ResourceUnit(ResourceType.Stone, 50)], warehouse.GetNeededResources());
        Assert.Equal([new ResourceUnit(ResourceType.Wood, 100), new ResourceUnit(ResourceType.Stone, 50)], warehouse.GetStoratedResources());
        Assert.Equal(new ResourceUnit(ResourceType.Stone, 50), warehouse.Give(ResourceType.Stone));
        // 99 is more than the maximum of 50, but CanTake still agrees, since Take would store a
        // part and return the rest.
        Assert.True(warehouse.CanTake(new ResourceUnit(ResourceType.Stone, 99)));
    }

    [Fact]
    public void KindListedTwiceKeepsTheFirstEntryAndSaysSoOnce()
    {
        using var log = Log.Capture();
        var warehouse = Started(Entry(ResourceType.Wood, 5, 10), Entry(ResourceType.Wood, 0, 99), Entry(ResourceType.Stone, 0, 10));

        Assert.Equal(["Wood 5/10", "Stone 0/10"], PanelTexts(warehouse));
        // The first wood entry counts, giving 10 - 5 = 5; the second would have given 99.
        Assert.Equal([new ResourceUnit(ResourceType.Wood, 5), new ResourceUnit(ResourceType.Stone, 10)], warehouse.GetNeededResources());
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("'Warehouse'", StringComparison.Ordinal));
    }

    [Fact]
    public void PanelKeepsTheOrientationItWasGivenAtSetUp()
    {
        var camera = world.Rig.Camera!;
        // The camera is turned before the warehouse is built, because the panel takes its
        // direction at set-up. Looking straight down gives a forward of -Y.
        camera.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var warehouse = Started(Entry(ResourceType.Wood, 0, 20));
        var forward = warehouse.Canvas!.Transform.Forward;
        Assert.True(Vector3.Distance(-Vector3.UnitY, forward) < 1e-4f);

        camera.Transform.LocalEulerAngles = new Vector3(30f, 45f, 0f);
        world.Host.Step(5);
        Assert.True(Vector3.Distance(forward, warehouse.Canvas.Transform.Forward) < 1e-6f);
    }
}
