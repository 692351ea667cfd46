/*
 * Checks the camp's actions by putting the character where each one should start and stepping the
 * scene until the expected result appears. Each test gets its own scene from the constructor, and
 * the backpack is the main evidence of what happened. EveryActionDoesItsPart chooses a target and
 * a finish condition per stage, then StandBeside moves the character into that target's action
 * trigger. The land sale is also tested by really walking there.
 */
using System.Numerics;
using Brindlecote.App.Demos;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Motor;
using Brindlecote.Engine.Physics;
using Brindlecote.Idler;

namespace Brindlecote.App.Tests.Demos;

/// <summary>Each action of the camp does its part when the character stands beside the thing it works with.</summary>
public sealed class PlayDemoTests
{
    /// <summary>
    /// The reference point for choosing the nearest target and the near side of its trigger.
    /// </summary>
    private static readonly Vector3 Spawn = new(0f, 0f, -2f);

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

    /// <summary>
    /// Each name needs a case in the switch below; "deposit" is the one handled by the default
    /// branch, so an unknown name would get the deposit set-up.
    /// </summary>
    public static TheoryData<string> Stages => ["chop", "saw", "mine", "build", "buy", "deposit"];

    [Theory]
    [MemberData(nameof(Stages))]
    public void EveryActionDoesItsPart(string stage)
    {
        var house = Open<House>().Single();
        var depot = Block("Chunk 1,0");
        Component target;
        Func<bool> done;
        // The conditions are closures that read live state every frame. They compare exact
        // amounts, so a stage that overshoots in a single frame does not pass.
        switch (stage)
        {
            case "chop":
                target = Nearest(Open<WoodGiver>());
                done = () => backpack.WoodAmount == 5;
                break;
            case "saw":
                backpack.SetResourceAmount(ResourceType.Wood, 10);
                target = Open<Exchanger>().Single(e => e.Output == ResourceType.Planks);
                // Ten wood must become five planks, two for one, with none left over.
                done = () => backpack.PlanksAmount == 5 && backpack.WoodAmount == 0;
                break;
            case "mine":
                target = Nearest(Open<StoneGiver>());
                done = () => backpack.StoneAmount == 5;
                break;
            case "build":
                backpack.SetResourceAmount(ResourceType.Planks, 4);
                target = house;
                // The backpack starts with 10 coins, so the total proves the reward was paid once
                // on top of them.
                done = () => house.Status == ConstructionStatus.Completed && backpack.CoinsAmount == 10 + house.BuildingReward.Amount;
                break;
            case "buy":
                backpack.SetResourceAmount(ResourceType.Coins, 40);
                target = depot;
                // The price must be taken in full and no more from the 40 coins.
                done = () => depot.State == GroundState.Displayed && backpack.CoinsAmount == 40 - depot.UnlockCost;
                break;
            default:
                // The land must be opened and stepped first, because Open finds only active
                // objects and the warehouse stands on it.
                depot.UpdateState(GroundState.Displayed);
                host.Step();
                backpack.SetResourceAmount(ResourceType.Stone, 5);
                // The plank is a control: the warehouse does not keep that kind, so it must still
                // be in the backpack afterwards.
                backpack.SetResourceAmount(ResourceType.Planks, 1);
                target = Open<Warehouse>().Single();
                done = () => backpack.StoneAmount == 0;
                break;
        }

        StandBeside(target);
        // The limit is 600 frames, 10 s at 60 frames a second; stepping ends as soon as the
        // condition holds.
        Assert.True(host.StepUntil(done, 10 * 60), $"{stage}: the action did not finish in 10 s");
        if (stage == "deposit")
        {
            var stored = ((Warehouse)target).GetStoratedResources();
            // Exactly 5 also shows that the warehouse held no stone before the delivery.
            Assert.Equal(5, stored.Single(u => u.Type == ResourceType.Stone).Amount);
            Assert.Equal(1, backpack.PlanksAmount);
        }
    }

    [Fact]
    public void TheTunePlaysFromTheStart()
    {
        host.Step(10);
        Assert.True(host.Scene.FindComponent<AudioManager>()!.BackgroundSource!.IsPlaying);
    }

    [Fact]
    public void WalkingIntoLandForSaleStopsAtItsEdgeAndPaysForIt()
    {
        var input = host.Scene.GetSystem<InputSystem>();
        var depot = Block("Chunk 1,0");

        // Onto the pad in the middle of the edge.
        motor.SetPosition(new Vector3(0f, 0f, 0f));
        // A new sample is opened each frame and the key set again before the step that reads it.
        for (var t = 0f; t < 1.5f; t += host.FrameDelta)
        {
            input.BeginSample();
            input.SetKey(Key.D, true);
            host.Step();
        }

        // The wall of the closed land stops the character at the camp's edge, halfway to the depot's middle.
        var edge = (Block("Chunk 0,0").Transform.Position.X + depot.Transform.Position.X) / 2f;
        // The character's centre stays 0.3 to 0.7 short of the border, so it neither enters the
        // closed land nor stops early.
        Assert.InRange(motor.TransientPosition.X, edge - 0.7f, edge - 0.3f);
        // A part payment is enough here: the remaining price and the starting 10 coins must both
        // have gone down.
        Assert.True(depot.CurrentUnlockCost < depot.UnlockCost);
        Assert.True(backpack.CoinsAmount < 10);
    }

    /// <summary>
    /// Leaves out objects that are inactive themselves or under an inactive parent, such as those
    /// on land not yet opened.
    /// </summary>
    private List<T> Open<T>()
        where T : Component => host.Scene.FindComponents<T>().Where(c => c.GameObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// Single makes a missing or repeated chunk name fail at once instead of testing the wrong
    /// block.
    /// </summary>
    private GroundBlock Block(string chunk) => host.Scene.FindComponents<Chunk>().Single(c => c.Name == chunk).TerraBlock!;

    private static T Nearest<T>(List<T> candidates)
        where T : Component => candidates.MinBy(c => Vector3.Distance(c.Transform.Position, Spawn))!;

    // Just inside the edge of the target's action trigger, on the side that faces the spawn.
    private void StandBeside(Component target)
    {
        // A target can have several colliders; only triggers on the Action layer count, and of
        // those the one closest to the spawn.
        var trigger = target.GameObject.GetComponentsInChildren<Collider>()
            .Where(c => c.IsTrigger && c.Layer == Layers.NameToLayer("Action"))
            .MinBy(c => Vector3.Distance(c.ClosestPoint(Spawn), Spawn))!;
        var edge = trigger.ClosestPoint(Spawn);
        var inward = trigger.Bounds.Center - edge;
        inward.Y = 0f;
        // Moves 0.3 inward from the edge so the character is within the trigger: with the edge at
        // x = 2 and the centre at x = 4 it stands at x = 2.3. When edge and centre coincide on the
        // ground plane there is no direction, and normalizing a zero vector would give NaN, so no
        // offset is added.
        var at = edge + (inward.LengthSquared() > 0f ? Vector3.Normalize(inward) * 0.3f : Vector3.Zero);
        motor.SetPosition(new Vector3(at.X, 0f, at.Z));
    }
}
