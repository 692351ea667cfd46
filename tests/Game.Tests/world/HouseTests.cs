/*
 * Checks how a house takes deliveries, shows its progress, completes and comes back from a saved
 * record. A test builds a house through WorldScene, feeds it with Take or Deserialize, then reads
 * progress, needs, panel texts and material; world.Seconds moves time on where an animation
 * matters. Completions arrive through a static event, so the constructor subscribes Record,
 * Dispose removes it, and the tests filter the collected list by sender.
 */
using System.Numerics;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.world;

public sealed class HouseTests : IDisposable
{
    private readonly WorldScene world = new();
    /// <summary>
    /// The static event reports any house that completes, so an entry here need not come from the
    /// house under test.
    /// </summary>
    private readonly List<(object? Sender, bool Restored)> completions = [];

    /// <summary>
    /// xUnit makes a new instance for each test, so the handler is in place before the test body
    /// runs. Without the removal in Dispose, the static event would keep this instance alive and go
    /// on calling it during later tests.
    /// </summary>
    public HouseTests() => House.OnConstructionCompleted += Record;

    public void Dispose() => House.OnConstructionCompleted -= Record;

    private static ResourceUnit Planks(int n) => new(ResourceType.Planks, n);

    private static ResourceUnit Brick(int n) => new(ResourceType.Brick, n);

    /// <summary>
    /// The needs add up to 20 units, so each delivered unit is worth 5% of progress. With converts
    /// set, the house also carries a Warehouse component that stays disabled until completion.
    /// </summary>
    private House PlanksAndBrick(bool converts = false) =>
        world.House(WorldPrefabs.House(Vector3.Zero, [Planks(10), Brick(10)], new ResourceUnit(ResourceType.Coins, 80), convertsToWarehouse: converts));

    /// <summary>
    /// Needs a house that is already set up, as the material is read without a null check.
    /// </summary>
    private static float Cutoff(House house) => house.InProgressMaterial!.GetFloat(House.CutoffHeight);

    /// <summary>
    /// Hidden entries are left out, so the result is what a player would see, such as "Planks 5",
    /// in the order of the view.
    /// </summary>
    private static List<string> NeedTexts(House house) =>
        [.. house.Canvas!.RequiredResourcesView.Where(e => e.GameObject.ActiveSelf).Select(e => $"{e.Type} {e.AmountLabel!.Text}")];

    [Fact]
    public void DeliveryAdvancesProgressAndAnimatesTheCutoff()
    {
        var house = PlanksAndBrick();
        Assert.Equal(1.9f, Cutoff(house), 4);
        Assert.Same(house.InProgressMaterial, house.View!.Material);
        // The house must own its material: animating a shared one would move the cutoff of other
        // houses too. The last check of this test confirms that the shared material still holds
        // 1.9.
        Assert.NotSame(WorldModels.HouseInProgress, house.InProgressMaterial);

        house.Take(Planks(5));
        Assert.Equal(0.25f, house.Progress, 5);
        Assert.Equal("25%", house.Canvas!.BuildProgressFillerText!.Text);
        Assert.Equal(0.25f, house.Canvas.BuildProgressFiller!.FillAmount, 5);
        Assert.Equal(["Planks 5", "Brick 10"], NeedTexts(house));

        world.Seconds(0.5f);
        // Progress jumps at once, but the cutoff glides towards 1.9 + 5.6 × 0.25 = 3.3. Half a
        // second in, it must have left 1.9 without having arrived.
        Assert.InRange(Cutoff(house), 1.95f, 3.29f);
        world.Seconds(0.55f);
        Assert.Equal(3.3f, Cutoff(house), 4);
        Assert.Equal(1.9f, WorldModels.HouseInProgress.GetFloat(House.CutoffHeight), 4);
    }

    [Fact]
    public void LastDeliveryCompletesOnceAndLaterDeliveriesAreIgnored()
    {
        var house = PlanksAndBrick();
        house.Take(Planks(10));
        house.Take(Brick(4));
        // Only 6 bricks are still missing here; the other 44 must not push the need below zero or
        // progress above 1.
        house.Take(Brick(50));

        Assert.Equal(ConstructionStatus.Completed, house.Status);
        Assert.Equal(1f, house.Progress);
        // The false flag marks a completion by delivery, as opposed to one replayed by a restore.
        Assert.Equal([(house, false)], completions.Where(c => c.Sender == house));
        Assert.False(house.Props!.ActiveSelf);
        Assert.False(house.Canvas!.GameObject.ActiveSelf);
        Assert.Same(house.CompletedMaterial, house.View!.Material);
        Assert.Equal([Planks(0), Brick(0)], house.CurrentRequiredResources);

        house.Take(Planks(3));
        Assert.Single(completions, c => c.Sender == house);
        Assert.Equal([Planks(0), Brick(0)], house.CurrentRequiredResources);
    }

    [Fact]
    public void KindNotNeededChangesNothingButStillRefreshes()
    {
        var house = PlanksAndBrick();
        house.Take(new ResourceUnit(ResourceType.Wood, 5));
        Assert.False(house.CanTake(new ResourceUnit(ResourceType.Wood, 1)));
        // A needed kind is accepted even with an amount of zero, while wood is refused because no
        // entry asks for it.
        Assert.True(house.CanTake(Planks(0)));
        Assert.Equal(0f, house.Progress);
        Assert.Equal("0%", house.Canvas!.BuildProgressFillerText!.Text);
    }

    /// <summary>
    /// Out of 8 planks, 1 is 12.5% and 3 is 37.5%. Halves go to the even neighbour, hence 12 and
    /// 38; rounding them up would give 13 in the first case.
    /// </summary>
    [Theory]
    [InlineData(1, "12%")]
    [InlineData(3, "38%")]
    [InlineData(4, "50%")]
    [InlineData(8, "100%")]
    public void PercentageRoundsHalvesToEven(int delivered, string text)
    {
        var house = world.House(WorldPrefabs.House(Vector3.Zero, [Planks(8)], default));
        house.Take(Planks(delivered));
        Assert.Equal(text, house.Canvas!.BuildProgressFillerText!.Text);
    }

    [Fact]
    public void EntriesWithNothingMissingAreHidden()
    {
        var house = world.House(WorldPrefabs.House(Vector3.Zero, [Planks(2), Brick(0), new ResourceUnit(ResourceType.Stone, 3)], default));
        Assert.Equal(["Planks 2", "Stone 3"], NeedTexts(house));
        house.Take(Planks(2));
        Assert.Equal(["Stone 3"], NeedTexts(house));

        // The planks entry was hidden by the delivery and must reappear, so visibility has to
        // follow the restored amounts and not only ever switch off.
        house.Deserialize(new House.Serializable { status = ConstructionStatus.InProcess, currentRequiredResources = [Planks(1), Brick(0), new ResourceUnit(ResourceType.Stone, 3)] });
        Assert.Equal(["Planks 1", "Stone 3"], NeedTexts(house));
    }

    [Fact]
    public void RestoringInProgressSetsTheCutoffAtOnceWithoutEvent()
    {
        var house = PlanksAndBrick();
        // 8 of 20 units missing agrees with a progress of 0.6, which puts the cutoff at 1.9 + 5.6
        // × 0.6 = 5.26.
        house.Deserialize(new House.Serializable { status = ConstructionStatus.InProcess, progress = 0.6f, currentRequiredResources = [Planks(4), Brick(4)] });

        Assert.Equal(1.9f + (5.6f * 0.6f), Cutoff(house), 4);
        Assert.Same(house.InProgressMaterial, house.View!.Material);
        Assert.Equal("60%", house.Canvas!.BuildProgressFillerText!.Text);
        Assert.DoesNotContain(completions, c => c.Sender == house);
        // The value was right before any frame ran; holding still for half a second shows that no
        // animation is moving it.
        world.Seconds(0.5f);
        Assert.Equal(1.9f + (5.6f * 0.6f), Cutoff(house), 4);
    }

    [Fact]
    public void InitializeTwiceKeepsTheFirstNeedsAndMaterials()
    {
        var house = PlanksAndBrick();
        var needs = house.CurrentRequiredResources;
        var material = house.InProgressMaterial;
        house.Take(Planks(1));
        // Were the needs rebuilt here, the plank already delivered would be lost and the 9 would
        // go back to 10.
        house.Initialize();
        Assert.Same(needs, house.CurrentRequiredResources);
        Assert.Same(material, house.InProgressMaterial);
        Assert.Equal(Planks(9), house.CurrentRequiredResources[0]);
    }

    [Fact]
    public void RestoredCompletedHouseRaisesTheRestoreFlagAndConverts()
    {
        var house = PlanksAndBrick(converts: true);
        // This second convertible house is there because both can hear the static event, yet only
        // the one that completed may turn into a warehouse.
        var other = PlanksAndBrick(converts: true);
        var warehouse = house.GetComponent<Warehouse>()!;
        Assert.False(warehouse.Enabled);

        house.Deserialize(new House.Serializable { status = ConstructionStatus.Completed, progress = 1f, currentRequiredResources = [Planks(0), Brick(0)] });

        Assert.Equal([(house, true)], completions.Where(c => c.Sender == house));
        Assert.Equal("Warehouse", house.GameObject.Tag);
        Assert.Equal("Warehouse", house.Coll!.GameObject.Tag);
        Assert.True(warehouse.Enabled);
        // The House component can still be found at this point; its removal has taken effect once
        // the next step has run.
        Assert.Same(house, house.GetComponent<House>());

        world.Host.Step();
        Assert.Null(house.GameObject.GetComponent<House>());
        Assert.Null(house.GameObject.GetComponent<ConvertToWarehouse>());
        Assert.True(warehouse.Canvas!.GameObject.ActiveSelf);
        Assert.Equal(2, warehouse.Canvas.StoredResourcesView.Count);

        // The removed house still gives its saved record; the other house ignored the completion.
        var record = house.Serialize();
        Assert.Equal(ConstructionStatus.Completed, record.status);
        Assert.Equal(1f, record.progress);
        Assert.NotNull(other.GetComponent<House>());
        Assert.Equal("Untagged", other.GameObject.Tag);
    }

    [Fact]
    public void SaveRecordThatDoesNotMatchTheNeedsIsMatchedByKind()
    {
        var house = PlanksAndBrick();
        using var log = Log.Capture();
        // The record lists only brick. Its 3 replaces the authored 10, while planks, absent from
        // the record, keep their 10. Matching by position would have put the brick entry in the
        // planks slot.
        house.Deserialize(new House.Serializable { status = ConstructionStatus.InProcess, progress = 0.5f, currentRequiredResources = [Brick(3)] });

        Assert.Equal([Planks(10), Brick(3)], house.CurrentRequiredResources);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("'House'", StringComparison.Ordinal));
        house.Take(Planks(10));
        Assert.Equal(["Brick 3"], NeedTexts(house));
    }

    [Fact]
    public void HouseNeedingNothingStaysUnbuiltAndSaysSoOnce()
    {
        // Capture opens before the house is built, so that a warning given during set-up is
        // counted too.
        using var log = Log.Capture();
        var house = world.House(WorldPrefabs.House(Vector3.Zero, [Planks(0)], default));
        house.Take(Planks(1));
        house.Take(Planks(1));
        // With a total need of zero there is no ratio to form, so progress stays at 0 and the
        // house does not count as finished.
        Assert.Equal(0f, house.Progress);
        Assert.Equal(ConstructionStatus.InProcess, house.Status);
        Assert.Equal("0%", house.Canvas!.BuildProgressFillerText!.Text);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("needs nothing", StringComparison.Ordinal));
    }

    private void Record(object? sender, HouseEventArgs e) => completions.Add((sender, e.IsCalledFromSerializableMethod));
}
