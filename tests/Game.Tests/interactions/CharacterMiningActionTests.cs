/*
 * Exercises the mining run that starts when the character stands at a tree or rock. A run raises a
 * started event, then a before and an after event around each unit taken, and finally an ended
 * event. Record turns these into a timed log whose order and gaps the tests check against the clip
 * length. Others compare the giver's stock with the backpack, or count overlapping runs while the
 * character walks between two trees.
 */
using System.Numerics;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.interactions;

public sealed class CharacterMiningActionTests
{
    /// <summary>
    /// Has to be called before the first step, or the start of the run is missed. The list is
    /// returned at once and keeps growing as the scene is stepped, so callers can poll it.
    /// </summary>
    private static List<(string Event, double Time)> Record(InteractionScene world)
    {
        var log = new List<(string, double)>();
        var mining = world.Mining;
        mining.OnMiningStarted += (_, _) => log.Add(("started", world.Scene.Time.Time));
        mining.OnBeforeMiningIteration += (_, _) => log.Add(("before", world.Scene.Time.Time));
        mining.OnAfterMiningIteration += (_, _) => log.Add(("after", world.Scene.Time.Time));
        mining.OnMiningEnded += (_, _) => log.Add(("ended", world.Scene.Time.Time));
        return log;
    }

    [Fact]
    public void AFullTreeGivesFiveUnitsInFiveCyclesAndFalls()
    {
        var world = new InteractionScene(withAudio: true);
        var tree = world.Tree(InteractionScene.Near);
        var log = Record(world);
        var axeSeenWhileMining = false;
        // Sampled while a unit is being taken, because the axe and the flag are both off again
        // once the run has ended.
        world.Mining.OnAfterMiningIteration += (_, _) => axeSeenWhileMining = world.Axe.ActiveSelf && world.Animator.GetBool("MiningWood");

        world.RunFor(7f);

        Assert.Equal(5, world.Backpack.WoodAmount);
        Assert.False(tree.CanGive(1));
        Assert.False(tree.Coll!.Enabled);
        Assert.Equal(["started", "before", "after", "before", "after", "before", "after", "before", "after", "before", "after", "ended"], log.Select(e => e.Event));

        // The unit comes in the first frame past half of the "Chop-Diagonal" clip; cycles follow on.
        var frame = 1.0 / 60;
        // The first cycle begins one frame after the start, with half a frame of tolerance on
        // either side.
        Assert.InRange(log[1].Time - log[0].Time, frame * 0.5, frame * 1.5);
        for (var cycle = 0; cycle < 5; cycle++)
        {
            // Entry 0 is the start, so cycle c has its before at 1 + 2c and its after at 2 + 2c.
            // For cycle 1 these are entries 3 and 4.
            var half = log[2 + (2 * cycle)].Time - log[1 + (2 * cycle)].Time;
            Assert.InRange(half, InteractionScene.WoodCycle / 2, (InteractionScene.WoodCycle / 2) + frame + 1e-6);
        }

        for (var cycle = 1; cycle < 5; cycle++)
        {
            // Runs from one before to the next, entry 3 minus entry 1 for cycle 1, and so spans a
            // full clip.
            var length = log[1 + (2 * cycle)].Time - log[-1 + (2 * cycle)].Time;
            Assert.InRange(length, InteractionScene.WoodCycle - 1e-6, InteractionScene.WoodCycle + frame + 1e-6);
        }

        Assert.True(axeSeenWhileMining);
        Assert.False(world.Animator.GetBool("MiningWood"));
        Assert.False(world.Axe.ActiveSelf);
        Assert.False(world.Mining.IsMining);
        Assert.Contains(world.Audio!.Sources, s => s.Clip?.Name == "wood");
    }

    [Fact]
    public void LeavingBeforeHalfWayTakesNothingAndEndsTheRunAtTheNextFrame()
    {
        var world = new InteractionScene();
        var rock = world.Rock(InteractionScene.Near);
        var log = Record(world);
        Assert.True(world.StepUntil(() => log.Count > 0 && log[^1].Event == "before"));
        // Must stay short of half the clip, or a unit would be taken before the character leaves.
        world.RunFor(0.3f);
        Assert.True(world.Animator.GetBool("MiningStone"));
        Assert.True(world.Pickaxe.ActiveSelf);

        world.MoveTo(InteractionScene.Far);
        world.RunFor(1f);

        // No after is logged, yet ended still comes, so listeners can rely on it to close a run
        // that was cut short.
        Assert.Equal(["started", "before", "ended"], log.Select(e => e.Event));
        Assert.Equal(0, world.Backpack.StoneAmount);
        Assert.Equal(5, rock.AvailableResourcesAmount);
        Assert.False(world.Animator.GetBool("MiningStone"));
        Assert.False(world.Pickaxe.ActiveSelf);
    }

    [Fact]
    public void AFullBackpackEntryStillCostsTheGiverAUnitPerCycle()
    {
        // The wood entry starts at its maximum of 2, so nothing can be added. Two cycles still
        // lower the tree's stock from 5 to 3.
        var world = new InteractionScene(backpack: [new ClampResourceUnit(ResourceType.Wood, 2, 0, 2)]);
        var tree = world.Tree(InteractionScene.Near);
        world.RunFor(2.5f);

        Assert.Equal(2, world.Backpack.WoodAmount);
        Assert.Equal(3, tree.AvailableResourcesAmount);
    }

    [Fact]
    public void WalkingFromOneGiverToAnotherNeverMinesBothAtOnce()
    {
        var world = new InteractionScene();
        // The large stock keeps either tree from running out over the twelve rounds, which would
        // end a run for another reason.
        var first = world.Tree(InteractionScene.Near, stock: 100);
        var second = world.Tree(new Vector3(3.5f, 0f, 0f), stock: 100);
        var running = 0;
        var most = 0;
        // Keeps the peak number of open runs. If a new run started before the old one reported its
        // end, running would reach 2 and most would hold on to it.
        world.Mining.OnMiningStarted += (_, _) => most = Math.Max(most, ++running);
        world.Mining.OnMiningEnded += (_, _) => running--;

        // Leave the first tree at every frame offset against the 0.2 s watch, to meet the frame in
        // which the old run winds down as the watch looks for work (a physics step in every frame).
        world.Host.FrameDelta = world.Scene.Time.FixedDeltaTime;
        for (var offset = 0; offset < 12; offset++)
        {
            world.MoveTo(Vector3.Zero);
            Assert.True(world.StepUntil(() => world.Mining.MiningResource == first));
            world.Step(offset);
            world.MoveTo(new Vector3(2.6f, 0f, 0f));
            Assert.True(world.StepUntil(() => world.Mining.MiningResource == second));
        }

        Assert.Equal(1, most);
    }
}
