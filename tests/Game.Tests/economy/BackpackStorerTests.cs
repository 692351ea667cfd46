/*
 * Pins down how a backpack of clamped resource entries reads, writes, notifies, copies and saves.
 * Two helpers serve the tests: one makes a small backpack, the other records its notices and has
 * to be attached before the writes. A write goes to the first entry of its kind, is clamped to
 * that entry's bounds and raises OnAmountChanged with the amount stored.
 */
using Brindlecote.Engine.Serialization;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.economy;

public sealed class BackpackStorerTests
{
    /// <summary>
    /// Wood sits one below its limit of 10, coins have the default bounds, and stone has no entry,
    /// which the missing-kind test relies on.
    /// </summary>
    private static BackpackStorer Backpack() => new(
    [
        new ClampResourceUnit(ResourceType.Wood, 9, 0, 10),
        new ClampResourceUnit(ResourceType.Coins, 50),
    ]);

    private static List<ResourceUnit> Record(BackpackStorer backpack)
    {
        var notices = new List<ResourceUnit>();
        backpack.OnAmountChanged += (sender, unit) =>
        {
            Assert.Same(backpack, sender);
            notices.Add(unit);
        };
        return notices;
    }

    [Fact]
    public void KindWithoutEntryReadsZeroAndIgnoresWrites()
    {
        var backpack = Backpack();
        var notices = Record(backpack);

        backpack.SetResourceAmount(ResourceType.Stone, 5);

        Assert.Equal(0, backpack.GetResourceAmount(ResourceType.Stone));
        Assert.Equal(default, backpack.GetResource(ResourceType.Stone));
        // A missing kind comes back as the default value, so its Max of 0 also says that there is
        // no room.
        Assert.Equal(0, backpack.GetResource(ResourceType.Stone).Max);
        Assert.Empty(notices);
    }

    [Fact]
    public void EverySuccessfulWriteNoticesTheClampedAmount()
    {
        var backpack = Backpack();
        var notices = Record(backpack);

        backpack.SetResourceAmount(ResourceType.Wood, 12);
        backpack.SetResourceAmount(ResourceType.Wood, 10);
        backpack.SetResourceAmount(ResourceType.Wood, -5);
        // Adding nothing is still a write: it stores 0 again and raises the fourth notice, just as
        // writing 10 over 10 raised the second.
        backpack.WoodAmount += 0;

        Assert.Equal(
        [
            new ResourceUnit(ResourceType.Wood, 10),
            new ResourceUnit(ResourceType.Wood, 10),
            new ResourceUnit(ResourceType.Wood, 0),
            new ResourceUnit(ResourceType.Wood, 0),
        ],
            notices);
        Assert.Equal(0, backpack.WoodAmount);
    }

    [Fact]
    public void CopyConstructorMakesAnIndependentBackpackWithoutSubscribers()
    {
        var source = Backpack();
        var sourceNotices = Record(source);

        var copy = new BackpackStorer(source);
        var copyNotices = Record(copy);
        copy.WoodAmount = 1;
        copy.CoinsAmount = 0;

        Assert.Equal(9, source.WoodAmount);
        Assert.Equal(50, source.CoinsAmount);
        Assert.Empty(sourceNotices);
        // One notice for each of the two writes to the copy, and none on the source, whose
        // subscriber was not carried over.
        Assert.Equal(2, copyNotices.Count);
    }

    [Fact]
    public void ArrayConstructorCopiesTheArray()
    {
        var entries = new[] { new ClampResourceUnit(ResourceType.Brick, 3, 0, 5) };
        var backpack = new BackpackStorer(entries);

        // Had the backpack kept the caller's array, this write of 5 and the write of 1 below would
        // land in the same entry and overwrite each other.
        entries[0].Amount = 5;
        backpack.BrickAmount = 1;

        Assert.Equal(5, entries[0].Amount);
        Assert.Equal(1, backpack.BrickAmount);
    }

    [Fact]
    public void ReturnedEntryIsACopy()
    {
        var backpack = Backpack();

        var wood = backpack.GetResource(ResourceType.Wood);
        wood.Amount = 0;

        Assert.Equal(9, backpack.WoodAmount);
    }

    [Fact]
    public void DuplicateKindUsesTheFirstEntry()
    {
        var backpack = new BackpackStorer(
        [
            new ClampResourceUnit(ResourceType.Stone, 1, 0, 5),
            new ClampResourceUnit(ResourceType.Stone, 2, 0, 50),
        ]);

        backpack.StoneAmount = 20;

        // 20 is cut to the first entry's limit of 5, although the second would have room for it;
        // the second keeps its 2.
        Assert.Equal(5, backpack.StoneAmount);
        Assert.Equal(2, backpack.Resources[1].Amount);
    }

    public static TheoryData<ResourceType, Func<BackpackStorer, int>, Action<BackpackStorer, int>> NamedProperties => new()
    {
        { ResourceType.Coins, b => b.CoinsAmount, (b, v) => b.CoinsAmount = v },
        { ResourceType.Wood, b => b.WoodAmount, (b, v) => b.WoodAmount = v },
        { ResourceType.Stone, b => b.StoneAmount, (b, v) => b.StoneAmount = v },
        { ResourceType.Brick, b => b.BrickAmount, (b, v) => b.BrickAmount = v },
        { ResourceType.Planks, b => b.PlanksAmount, (b, v) => b.PlanksAmount = v },
    };

    [Theory]
    [MemberData(nameof(NamedProperties))]
    public void NamedPropertiesReadAndWriteTheirKind(ResourceType type, Func<BackpackStorer, int> get, Action<BackpackStorer, int> set)
    {
        // Every kind starts at 1, so a property wired to the wrong kind shows up as a 42 in the
        // wrong place.
        var all = Enum.GetValues<ResourceType>().Select(t => new ClampResourceUnit(t, 1, 0, 100)).ToArray();
        var backpack = new BackpackStorer(all);

        set(backpack, 42);

        Assert.Equal(42, get(backpack));
        foreach (var other in Enum.GetValues<ResourceType>())
        {
            Assert.Equal(other == type ? 42 : 1, backpack.GetResourceAmount(other));
        }
    }

    [Fact]
    public void SavedFormUsesTheStoredMemberNamesAndReadsBack()
    {
        var json = JsonFields.ToJson(Backpack());
        // Kinds are saved as their enum numbers, here 2 for wood and 4 for coins, so renumbering
        // the enum would change what existing saves mean.
        Assert.Equal("""{"resources":[{"Type":2,"amount":9,"min":0,"max":10},{"Type":4,"amount":50,"min":0,"max":2147483647}]}""", json);

        var back = JsonFields.FromJson<BackpackStorer>(json)!;
        Assert.Equal(9, back.GetResourceAmount(ResourceType.Wood));
        Assert.Equal("""{"Type":3,"Amount":3}""", JsonFields.ToJson(new ResourceUnit(ResourceType.Planks, 3)));
    }
}
