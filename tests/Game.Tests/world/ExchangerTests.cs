/*
 * Checks that an Exchanger turns wood from a backpack into planks at a fixed rate, and that its
 * panel and effect show the right icons. Sawmill builds one from the prefab, adds it to the test
 * world and then calls Construct with the rig and icons. The exchange tests pass it a Backpack and
 * read the amounts left afterwards.
 */
using System.Numerics;
using Brindlecote.Engine.Rendering;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.world;

public sealed class ExchangerTests
{
    private readonly WorldScene world = new();

    private static BackpackStorer Backpack(int wood, int planks = 0, int planksMax = 20) => new(
    [
        new ClampResourceUnit(ResourceType.Wood, wood, 0, 20),
        new ClampResourceUnit(ResourceType.Planks, planks, 0, planksMax),
    ]);

    private Exchanger Sawmill(int input = 3, int output = 1)
    {
        var exchanger = world.Add(WorldPrefabs.Exchanger(Vector3.Zero, ResourceType.Wood, input, ResourceType.Planks, output));
        exchanger.Construct(world.Rig, world.Icons);
        return exchanger;
    }

    [Fact]
    public void ExchangesWhileTheBackpackHoldsAWholeRate()
    {
        var exchanger = Sawmill();
        var backpack = Backpack(7);
        // The duration grows with the exact ratio of wood to rate, here 7 / 3, and is not rounded
        // down to the two whole exchanges.
        Assert.Equal(0.05f * 7f / 3f, exchanger.ExchangeDuration(backpack), 5);

        var exchanges = 0;
        // Wood goes 7, 4, 1, and the loop stops because 1 is less than the rate of 3.
        while (exchanger.CanExchange(backpack))
        {
            exchanger.Exchange(backpack);
            exchanges++;
        }

        Assert.Equal(2, exchanges);
        Assert.Equal(1, backpack.WoodAmount);
        Assert.Equal(2, backpack.PlanksAmount);
        Assert.Equal(0f, exchanger.ExchangeDuration(Backpack(0)));
    }

    [Fact]
    public void OutputBeyondCapacityIsLostButTheInputIsSpent()
    {
        var backpack = Backpack(5, planks: 19, planksMax: 20);
        // Adding 4 to 19 planks would make 23, but the amount stops at 20 and three are lost,
        // while the full 3 wood is still taken.
        Sawmill(output: 4).Exchange(backpack);
        Assert.Equal(2, backpack.WoodAmount);
        Assert.Equal(20, backpack.PlanksAmount);
    }

    [Fact]
    public void PanelShowsTheRateAndTheEffectFliesTheOutputIcon()
    {
        // Different input and output rates let the label check catch a swapped order.
        var exchanger = Sawmill(input: 2, output: 1);
        var panel = exchanger.GetComponentsInChildren<Brindlecote.Engine.UI.TextLabel>().Select(l => l.Text).ToList();
        Assert.Equal(["2", "1"], panel);
        var icons = exchanger.GetComponentsInChildren<Brindlecote.Engine.UI.Image>().Select(i => i.Sprite).ToList();
        Assert.Contains(world.Icons.woodIcon, icons);
        Assert.Contains(world.Icons.planksIcon, icons);

        var look = Assert.IsType<Material>(exchanger.GetExchangeFX()!.Look);
        Assert.Same(world.Icons.planksIcon!.Texture, look.MainTexture);

        // Each exchanger has its own copy: the shared starting look keeps no texture.
        var other = world.Add(WorldPrefabs.Exchanger(Vector3.One, ResourceType.Stone, 2, ResourceType.Brick, 1));
        other.Construct(world.Rig, world.Icons);
        Assert.Same(world.Icons.brickIcon!.Texture, ((Material)other.GetExchangeFX()!.Look!).MainTexture);
        // Checked again once the second exchanger is set up: a shared material would now carry the
        // brick texture.
        Assert.Same(world.Icons.planksIcon.Texture, look.MainTexture);
    }
}
