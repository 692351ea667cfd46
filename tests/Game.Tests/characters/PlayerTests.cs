/*
 * Drives a player character through a simulated scene: the tests place objects, hold keys down,
 * advance time and then read positions, animator values, contacts or stored amounts. xUnit builds
 * a new instance of the class for every test case, so the scene field starts fresh and no key or
 * object carries over. Settings and prefab changes come before the player is created, because the
 * player and its camera are set up from them.
 */
using System.Numerics;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Input;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.characters;

public sealed class PlayerTests
{
    private readonly CharacterScene world = new();

    [Fact]
    public void InjectionWiresTheCharacterAndPutsTheCameraOnIt()
    {
        world.Settings.PlayerCameraLocalPositionOffset = new Vector3(0f, 12f, -9f);
        world.Settings.PlayerCameraLocalRotationOffset = new Vector3(45f, 0f, 0f);

        var player = world.Player(new Vector3(2f, 0f, 3f));

        Assert.Same(player.GetComponent<IdlerCharacterController>(), player.CharacterController);
        Assert.Same(player.GetComponent<CharacterInteractsWithWarehouseAction>(), player.CharacterInteractsWithWarehouseAction);
        Assert.Same(player.GameObject, world.Rig.Target);
        // The camera offsets are in place before any step; only the rig's own position, checked
        // below, is given a step to reach the player.
        Assert.Equal(new Vector3(0f, 12f, -9f), world.Rig.Camera!.Transform.LocalPosition);
        Assert.Equal(45f, world.Rig.Camera.Transform.LocalEulerAngles.X, 3);
        world.Step();
        Assert.True(Vector3.Distance(world.Rig.Transform.Position, player.Transform.Position) < 0.01f);
    }

    [Fact]
    public void TheStickMovesThePlayerAlongWorldAxesAndTheAnimatorFollowsTheMotion()
    {
        var player = world.Player(Vector3.Zero);
        var animator = player.GetComponent<Animator>()!;

        world.Input.SetKey(Key.D, true);
        world.RunFor(1f);

        var walked = player.Transform.Position;
        // One second from rest: the lower bound leaves room for getting up to speed, and the small
        // Z limit shows that D moves along X alone.
        Assert.InRange(walked.X, 8.5f, 10.1f);
        Assert.InRange(MathF.Abs(walked.Z), 0f, 0.05f);
        // The reading is a share of walking speed, so 1 is a full walk and 0 is rest.
        Assert.Equal(1f, animator.GetFloat("VelocityY"), 2);
        Assert.True(animator.GetBool("Moving"));
        Assert.Equal(1.5f, animator.GetFloat("VelocityMultiplier"));

        world.Input.SetKey(Key.D, false);
        world.Input.SetKey(Key.W, true);
        world.RunFor(1f);
        Assert.True(player.Transform.Position.Z > 8.5f, $"at {player.Transform.Position}");

        // Released: it slows to rest, and stops striding once below a twentieth of walking speed.
        world.Input.SetKey(Key.W, false);
        var stoppedStriding = false;
        Assert.True(world.StepUntil(
            () =>
            {
                var speed = player.CharacterController!.Motor!.Velocity.Length() / player.CharacterController.MaxStableMoveSpeed;
                stoppedStriding |= !animator.GetBool("Moving");
                // Comparison binds tighter than ==, so this reads Moving == (speed > 0.05). Within
                // 0.01 of the threshold either value passes: 0.055 is accepted with Moving true or
                // false, 0.08 only with true.
                Assert.True(animator.GetBool("Moving") == speed > 0.05f || Math.Abs(speed - 0.05f) < 0.01f);
                return speed < 0.001f;
            },
            1f));
        Assert.True(stoppedStriding);
        Assert.Equal(0f, animator.GetFloat("VelocityY"), 2);
        Assert.Equal(1.5f, animator.GetFloat("VelocityMultiplier"));
    }

    [Fact]
    public void FallingFasterThanWalkingReadsAboveOne()
    {
        var player = world.Player(new Vector3(0f, 30f, 0f));
        var animator = player.GetComponent<Animator>()!;

        world.RunFor(0.6f);

        // No key is pressed, so the reading comes from the fall alone; it counts vertical speed
        // and is not capped at 1.
        Assert.True(animator.GetFloat("VelocityY") > 1.2f, $"VelocityY {animator.GetFloat("VelocityY")}");
        Assert.True(animator.GetBool("Moving"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WalkingIntoAWarehouseReachesTheWarehouseActionThroughTheDispatcher(bool withoutExchangeAction)
    {
        if (withoutExchangeAction)
        {
            // A missing action is skipped, and the dispatcher still serves the others.
            world.Settings.PlayerPrefab!.GetComponent<CharacterExchangeAction>()!.Destroy();
        }

        var warehouse = world.Warehouse(new Vector3(0f, 0f, 8f));
        var player = world.Player(Vector3.Zero);
        Warehouse? touched = null;
        player.CharacterInteractsWithWarehouseAction!.OnStartContact += (_, w) => touched = w;

        world.Input.SetKey(Key.W, true);

        Assert.True(world.StepUntil(() => touched is not null, 2f));
        Assert.Same(warehouse, touched);
    }

    [Fact]
    public void ThePlayerGathersIntoTheSavedBackpackAndCollectsFromWarehouses()
    {
        var tree = world.Tree(new Vector3(1.5f, 0f, 0f));
        var warehouse = world.Warehouse(new Vector3(0f, 0f, 12f), woodAlready: 5);
        world.Player(Vector3.Zero);
        var backpack = world.Data.BackpackStorer;

        // The tree is within reach of the standing player, so no key is needed; 2 gathered leaves
        // 3 on the tree.
        Assert.True(world.StepUntil(() => backpack.WoodAmount == 2, 4f));
        Assert.Equal(3, tree.AvailableResourcesAmount);

        // Into the barn's open front: the player empties it.
        world.Input.SetKey(Key.W, true);
        Assert.True(world.StepUntil(() => CharacterScene.Stored(warehouse, ResourceType.Wood) == 0, 3f));
        // 2 gathered plus 5 from the barn is 7; one more piece may come off the tree before the
        // player walks out of reach, giving 8.
        Assert.InRange(backpack.WoodAmount, 7, 8);
        Assert.Equal(10, backpack.CoinsAmount);
    }

    [Fact]
    public void ThePlayerWalksThroughAWorkerStandingInTheWayAndTheWorkerStaysPut()
    {
        // A worker waiting where nothing of its kind is in reach stands still in the player's path.
        var worker = world.Factory.Create(AICharacterFactory.CharacterType.Logger, new Vector3(4f, 0f, 0f), Quaternion.Identity);
        var player = world.Player(Vector3.Zero);
        world.Step();

        world.Input.SetKey(Key.D, true);
        world.RunFor(1f);

        // The worker stands at X 4 on the straight path, so passing 8.5 with Z near 0 means the
        // player was neither stopped nor pushed aside.
        Assert.True(player.Transform.Position.X > 8.5f && MathF.Abs(player.Transform.Position.Z) < 0.05f, $"at {player.Transform.Position}");
        Assert.True(Vector3.Distance(worker.Transform.Position, new Vector3(4f, 0f, 0f)) < 0.01f, $"worker at {worker.Transform.Position}");
    }
}
