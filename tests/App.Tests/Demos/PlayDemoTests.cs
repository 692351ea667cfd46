using System.Numerics;
using Brindlecote.App.Demos;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Motor;
using Brindlecote.Idler;

namespace Brindlecote.App.Tests.Demos;

/// <summary>A walk through the camp: every action does its part in one run of the demo.</summary>
public sealed class PlayDemoTests
{
    private readonly HeadlessHost host = new(new Scene("play"));
    private readonly CharacterMotor motor;
    private readonly BackpackStorer backpack;

    public PlayDemoTests()
    {
        var demo = new PlayDemo();
        demo.Build(host.Scene);
        motor = host.Scene.FindComponent<CharacterMotor>()!;
        backpack = demo.Backpack!;
        host.Step();
    }

    private bool StandAt(Vector3 at, Func<bool> until, float seconds)
    {
        motor.SetPosition(at);
        return host.StepUntil(until, (int)(seconds * 60));
    }

    [Fact]
    public void ChopSawBuildBuyAndDeposit()
    {
        Assert.True(StandAt(new Vector3(-3f, 0f, -1.4f), () => backpack.WoodAmount == 5, 8f));
        Assert.True(StandAt(new Vector3(-1.8f, 0f, -3.2f), () => backpack.WoodAmount == 10, 8f));
        Assert.True(StandAt(new Vector3(-3.4f, 0f, 1.0f), () => backpack.PlanksAmount == 5, 3f));
        Assert.Equal(0, backpack.WoodAmount);

        Assert.True(StandAt(new Vector3(2.4f, 0f, -2.2f), () => backpack.StoneAmount == 5, 8f));

        var house = host.Scene.FindComponents<House>()[0];
        Assert.True(StandAt(new Vector3(3.2f, 0f, 0.4f), () => house.Status == ConstructionStatus.Completed, 4f));
        Assert.Equal(40, backpack.CoinsAmount);

        var depot = host.Scene.FindComponents<Chunk>().First(c => c.Name == "Chunk 1,0").TerraBlock!;
        Assert.True(StandAt(new Vector3(5.5f, 0f, 0f), () => depot.State == GroundState.Displayed, 3f));
        Assert.Equal(25, backpack.CoinsAmount);

        var warehouse = host.Scene.FindComponents<Warehouse>().First(w => w.IsActiveAndEnabled);
        Assert.True(StandAt(new Vector3(13f, 0f, -1f), () => backpack.StoneAmount == 0, 1f));
        Assert.InRange(warehouse.GetStoratedResources().First(u => u.Type == ResourceType.Stone).Amount, 5, 10);
        Assert.Equal(1, backpack.PlanksAmount);
        Assert.True(host.Scene.FindComponent<AudioManager>()!.BackgroundSource!.IsPlaying);
    }

    [Fact]
    public void WalkingIntoLandForSaleStopsAtItsEdgeAndPaysForIt()
    {
        var input = host.Scene.GetSystem<InputSystem>();
        var depot = host.Scene.FindComponents<Chunk>().First(c => c.Name == "Chunk 1,0").TerraBlock!;

        // Onto the pad in the middle of the edge.
        motor.SetPosition(new Vector3(0f, 0f, 0f));
        for (var t = 0f; t < 1.5f; t += host.FrameDelta)
        {
            input.BeginSample();
            input.SetKey(Key.D, true);
            host.Step();
        }

        Assert.InRange(motor.TransientPosition.X, 5.3f, 5.7f);
        Assert.True(depot.CurrentUnlockCost < depot.UnlockCost);
        Assert.True(backpack.CoinsAmount < 10);
    }
}
