/*
 * Runs workers made by the factory through simulated time and checks them from the outside: their
 * AI state, backpack and position, and the stock left in trees, rocks and warehouses. A test first
 * places its objects and adjusts the settings, then creates the worker so that it starts with
 * them, and steps the scene until a condition holds or a time limit runs out. The scene is an
 * instance field, and xUnit builds a new instance of the class per test, so tests do not share a
 * world.
 */
using System.Numerics;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Math;
using Brindlecote.Idler;
using CharacterType = Brindlecote.Idler.AICharacterFactory.CharacterType;

namespace Brindlecote.Game.Tests.characters;

public sealed class AICharacterTests
{
    private readonly CharacterScene world = new();

    /// <summary>
    /// Distance on the ground plane only; height is dropped, so a difference in Y between two
    /// objects does not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void LoggerGathersUntilFullCarriesItToTheWarehouseAndGoesBack()
    {
        var tree = world.Tree(new Vector3(9f, 0f, 2f), stock: 30);
        var warehouse = world.Warehouse(new Vector3(-9f, 0f, 4f));
        using var log = Log.Capture();
        var worker = world.Factory.Create(CharacterType.Logger, Vector3.Zero, Quaternion.Identity);
        var animator = worker.GetComponent<Animator>()!;
        world.Step();

        var seen = new List<AIState>();
        var walking = new List<(float VelocityY, bool Moving)>();
        var mining = new List<(float VelocityY, bool Moving)>();
        // Doubles as probe and stop condition: it runs whenever StepUntil tests the condition,
        // takes a sample, then returns done(). A state is added only when it differs from the last
        // one, so a hundred frames of walking leave one entry in seen.
        bool Watch(Func<bool> done)
        {
            if (seen.Count == 0 || seen[^1] != worker.State)
            {
                seen.Add(worker.State);
            }

            var sample = (animator.GetFloat("VelocityY"), animator.GetBool("Moving"));
            (worker.State == AIState.MiningResource ? mining : walking).Add(sample);
            Assert.Equal(1.5f, animator.GetFloat("VelocityMultiplier"));
            return done();
        }

        Assert.True(world.StepUntil(() => Watch(() => worker.BackpackStorer.WoodAmount == 10), 25f), $"states {string.Join(", ", seen)}");
        Assert.True(Flat(worker.Transform.Position, tree.Transform.Position) < 2.5f);
        Assert.Equal(AIState.CalculatePathToWarehouse, worker.State);

        Assert.True(world.StepUntil(() => Watch(() => CharacterScene.Stored(warehouse, ResourceType.Wood) == 10), 15f), $"states {string.Join(", ", seen)}");
        Assert.Equal(0, worker.BackpackStorer.WoodAmount);

        Assert.True(world.StepUntil(() => Watch(() => worker.State == AIState.MoveToResource), 4f));
        var before = Flat(worker.Transform.Position, tree.Transform.Position);
        // RunFor does not go through Watch, so seen stops growing here and the expected list below
        // can end at MoveToResource.
        world.RunFor(1f);
        Assert.True(Flat(worker.Transform.Position, tree.Transform.Position) < before - 4f, "the worker heads back to the tree");

        Assert.Equal(
            [AIState.Wait, AIState.CalculatePathToResource, AIState.MoveToResource, AIState.MiningResource, AIState.CalculatePathToWarehouse, AIState.MoveToWarehouse, AIState.Wait, AIState.CalculatePathToResource, AIState.MoveToResource],
            seen);

        // Striding while on the way, standing while chopping.
        Assert.Contains(walking, s => s.Moving && s.VelocityY > 0.95f);
        // The first ten samples are skipped because Moving may still be true just after the worker
        // arrives; from then on it must be false.
        Assert.All(mining.Skip(10), s => Assert.False(s.Moving));
        Assert.Equal(30 - 10, tree.AvailableResourcesAmount);
        Assert.Contains("[Logger] --- Character_OnMiningStarted", log.Messages(LogLevel.Debug));
        Assert.Contains("[Logger] --- Character_OnBeforeMiningIteration", log.Messages(LogLevel.Debug));
    }

    [Fact]
    public void WithNothingOfItsKindInReachTheWorkerStaysAndRetriesEverySecondTick()
    {
        // Each candidate fails for a different reason: the rock is the wrong kind, the first tree
        // stands 4 units beyond the wide search radius, and the second is emptied by Give.
        world.Rock(new Vector3(4f, 0f, 0f));
        world.Tree(new Vector3(0f, 0f, AICharacter.WideSearchRadius + 4f));
        var spent = world.Tree(new Vector3(-4f, 0f, 0f), stock: 1);
        spent.Give(1, null);
        var worker = world.Factory.Create(CharacterType.Logger, Vector3.Zero, Quaternion.Identity);

        // Sampled half-way between ticks.
        world.RunFor(0.5f);
        var ticks = new List<AIState>();
        // Samples fall at 1.5, 2.5 and so on up to 6.5 seconds, so a state that changes once a
        // second is read in its middle, away from the frame where it flips.
        for (var i = 0; i < 6; i++)
        {
            world.RunFor(1f);
            ticks.Add(worker.State);
        }

        Assert.Equal([AIState.CalculatePathToResource, AIState.Wait, AIState.CalculatePathToResource, AIState.Wait, AIState.CalculatePathToResource, AIState.Wait], ticks);
        Assert.True(Flat(worker.Transform.Position, Vector3.Zero) < 0.01f);
    }

    [Fact]
    public void AWorkerWithoutAnEntryForItsKindHeadsForTheWarehouseAtOnce()
    {
        // This backpack has an entry for Stone only, so a Logger has nowhere to put Wood and the
        // tree 4 units away must not attract it.
        world.Settings.LoggerStartedBackpack = new BackpackStorer([new ClampResourceUnit(ResourceType.Stone, 0, 0, 10)]);
        world.Tree(new Vector3(4f, 0f, 0f));
        var worker = world.Factory.Create(CharacterType.Logger, Vector3.Zero, Quaternion.Identity);

        world.RunFor(1.5f);

        Assert.Equal(AIState.CalculatePathToWarehouse, worker.State);
    }

    [Fact]
    public void EachWorkerCarriesItsOwnCopyOfTheStartedBackpack()
    {
        world.Rock(new Vector3(3f, 0f, 0f), stock: 30);
        var first = world.Factory.Create(CharacterType.Miner, Vector3.Zero, Quaternion.Identity);
        // Stands 23 units from the rock against 3 for the first worker, so when the first gets its
        // Stone this one should still be empty unless they share a backpack.
        var second = world.Factory.Create(CharacterType.Miner, new Vector3(-20f, 0f, 0f), Quaternion.Identity);

        Assert.True(world.StepUntil(() => first.BackpackStorer.StoneAmount > 0, 8f));

        Assert.Equal(ResourceType.Stone, first.TargetResource);
        Assert.NotSame(first.BackpackStorer, second.BackpackStorer);
        Assert.Equal(0, second.BackpackStorer.StoneAmount);
        // NotSame alone would miss a shallow copy; the count in the settings staying at 0 shows
        // that the stored units are not shared either.
        Assert.Equal(0, world.Settings.MinerStartedBackpack.StoneAmount);
    }

    [Fact]
    public void CreatedWorkerStandsExactlyWhereAskedFromItsFirstFrame()
    {
        var at = new Vector3(6f, 0f, -3f);
        var facing = Math3D.Euler(0f, 120f, 0f);

        var worker = world.Factory.Create(CharacterType.Miner, at, facing);

        Assert.Equal(at, worker.Transform.Position);
        Assert.True(Quaternion.Dot(facing, worker.Transform.Rotation) > 0.9999f);
        world.Step();
        Assert.True(Vector3.Distance(at, worker.Transform.Position) < 0.01f, $"at {worker.Transform.Position}");
    }

    [Fact]
    public void AnEmptyHandedWorkerTouchingAWarehouseGoesBackToWorkInsteadOfStandingThere()
    {
        // It starts inside the barn: the contact begins with nothing to deliver.
        world.Warehouse(Vector3.Zero);
        var tree = world.Tree(new Vector3(0f, 0f, -12f));
        var worker = world.Factory.Create(CharacterType.Logger, new Vector3(0f, 0f, -1f), Quaternion.Identity);

        // Three frames are a twentieth of a second, so the state comes from the contact and not
        // from a once-a-second decision.
        world.Step(3);
        Assert.Equal(AIState.TakeToWarehouse, worker.State);

        Assert.True(world.StepUntil(() => worker.State == AIState.MiningResource, 8f), $"state {worker.State}");
        Assert.True(Flat(worker.Transform.Position, tree.Transform.Position) < 2.5f);
    }

    [Fact]
    public void AMinerOnItsWayToTheWarehousePastATreeStillGetsThere()
    {
        // Full of Stone from the start; the tree stands in its way and its Wood does not fit.
        world.Settings.MinerStartedBackpack = new BackpackStorer([new ClampResourceUnit(ResourceType.Stone, 10, 0, 10)]);
        var warehouse = world.Warehouse(new Vector3(0f, 0f, 14f));
        // Set 0.3 off the straight line to the warehouse and about a third of the way along it, so
        // the worker runs into it.
        var tree = world.Tree(new Vector3(0.3f, 0f, 5f));
        var worker = world.Factory.Create(CharacterType.Miner, Vector3.Zero, Quaternion.Identity);
        var chopped = false;
        worker.GetComponent<CharacterMiningAction>()!.OnMiningStarted += (_, _) => chopped = true;

        Assert.True(world.StepUntil(() => CharacterScene.Stored(warehouse, ResourceType.Stone) == 10, 25f), $"state {worker.State} at {worker.Transform.Position}");

        // Guards the scenario itself: had the worker missed the tree, the delivery above would
        // prove nothing.
        Assert.True(chopped, "the tree was in the way");
        Assert.True(tree.AvailableResourcesAmount < 5);
    }

    [Fact]
    public void AWorkerWhoseRunBeganBeforeItsWalkGoesOnOnceTheGiverIsSpent()
    {
        // It stands at the tree and a run begins while it is still deciding; the walk it then
        // sets out on ends at once, beside the tree it is chopping.
        var near = world.Tree(new Vector3(0f, 0f, 1.2f), stock: 3);
        // A stock of 3 does not fill a Logger, which carries 10 in the first test, so once the
        // near tree is empty it must go on to this one.
        var far = world.Tree(new Vector3(12f, 0f, 0f), stock: 30);
        var worker = world.Factory.Create(CharacterType.Logger, Vector3.Zero, Quaternion.Identity);
        var mining = worker.GetComponent<CharacterMiningAction>()!;
        Assert.True(world.StepUntil(() => mining.IsMining, 3f));
        // Forces the path decision while the mining run is still active, which gives the order
        // under test: run first, walk second.
        worker.UpdateAIState(AIState.CalculatePathToResource);
        Assert.True(world.StepUntil(() => worker.State == AIState.MoveToResource, 2f), $"state {worker.State}");

        Assert.True(world.StepUntil(() => near.AvailableResourcesAmount == 0, 10f));
        Assert.True(world.StepUntil(() => far.AvailableResourcesAmount < 30, 20f), $"state {worker.State} at {worker.Transform.Position}");
    }
}
