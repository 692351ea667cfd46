/*
 * Checks the stock of trees and rocks: giving, running out, refilling after a cooldown, and the
 * panel, model and collider that follow. WorldScene adds the giver and passes it the camera rig; a
 * test then calls Give, moves time with Seconds and reads the results. These givers start with
 * five units and begin to recover only once the last is gone. The refill also waits while a
 * character stands too near.
 */
using System.Numerics;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.world;

public sealed class ResourceGiverTests
{
    private readonly WorldScene world = new();

    [Fact]
    public void FiveGivesCountDownThePanelAndSpendTheTree()
    {
        // The 8 s cooldown outlasts the 1.65 s this test runs, so no refill can disturb the checks
        // on the falling tree.
        var tree = world.Giver(WorldPrefabs.Tree(Vector3.Zero, cooldown: 8f));
        var chopper = world.Character(new Vector3(0f, 0f, -1.2f)).AddComponent<CharacterMiningAction>();
        Assert.Equal("5/5", tree.CountValueView!.Text);
        Assert.False(tree.RecoveryLabel!.ActiveSelf);

        var texts = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            Assert.True(tree.CanGive(1));
            Assert.Equal(1, tree.Give(1, chopper));
            texts.Add(tree.CountValueView.Text);
            // The label shows from the first unit taken, although IsRecovering stays false while
            // some stock is left.
            Assert.True(tree.RecoveryLabel.ActiveSelf);
            // The first give leaves 4 of 5 units and a filler of 0.8; the fifth leaves 0.
            Assert.Equal((4 - i) / 5f, tree.CountFillerView!.FillAmount, 5);
        }

        Assert.Equal(["4/5", "3/5", "2/5", "1/5", "0/5"], texts);
        Assert.False(tree.CanGive(1));
        Assert.True(tree.IsRecovering);
        // The collider goes off with the last unit, before the fall has run.
        Assert.False(tree.Coll!.Enabled);

        // The tree tips over (a quarter turn set by the chopper's facing) and sinks, then is hidden
        // once its 1.5 s sequence has run.
        world.Seconds(0.45f);
        Assert.True(tree.Model!.Up.Y < 0.01f);
        world.Seconds(1.2f);
        Assert.False(tree.Model.GameObject.ActiveSelf);
    }

    /// <summary>
    /// In the first case 3 of the 5 units are gone, so a request for 3 yields the remaining 2. The
    /// last case asks an empty giver and gets 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 2, 0)]
    [InlineData(1, 2, 2, 2)]
    [InlineData(5, 1, 0, 0)]
    public void GiveTakesAtMostTheStock(int takenBefore, int request, int expected, int left)
    {
        var rock = world.Giver(WorldPrefabs.Rock(Vector3.Zero));
        rock.Give(takenBefore, null);

        Assert.Equal(expected, rock.Give(request, null));
        Assert.Equal(left, rock.AvailableResourcesAmount);
    }

    [Fact]
    public void SpentGiverWaitsForTheCharacterToLeaveThenRefillsAndRises()
    {
        var rock = world.Giver(WorldPrefabs.Rock(Vector3.Zero, cooldown: 1f));
        // At 0.8 from the rock this character holds up the refill; at 4, further down, it no
        // longer does.
        var character = world.Character(new Vector3(0.8f, 0f, 0f));
        rock.Give(5, null);
        world.Seconds(0.6f);
        Assert.False(rock.Model!.GameObject.ActiveSelf);

        // Only 0.6 s of the 1 s cooldown has passed, so it is too early to ask anyone to step
        // away.
        Assert.False(rock.StepAwaySign!.ActiveSelf);
        world.Seconds(3f);
        Assert.Equal(0, rock.AvailableResourcesAmount);
        Assert.True(rock.StepAwaySign.ActiveSelf, "a giver due to regrow says why it still waits");

        character.Transform.Position = new Vector3(4f, 0f, 0f);
        world.Seconds(0.25f);
        Assert.Equal(5, rock.AvailableResourcesAmount);
        Assert.False(rock.StepAwaySign.ActiveSelf);
        Assert.Equal("5/5", rock.CountValueView!.Text);
        Assert.False(rock.RecoveryLabel!.ActiveSelf);
        Assert.True(rock.Model.GameObject.ActiveSelf);
        // Stock and model are back, but the collider stays off during the rise and is on again
        // within the next 0.55 s.
        Assert.False(rock.Coll!.Enabled);

        world.Seconds(0.55f);
        Assert.True(rock.Coll.Enabled);
        Assert.Equal(0f, rock.Model.LocalPosition.Y, 4);
        Assert.False(rock.IsRecovering);
    }

    [Fact]
    public void RefillRunsOnRealTimeWhenTheGameIsSlowed()
    {
        var tree = world.Giver(WorldPrefabs.Tree(Vector3.Zero, cooldown: 2f));
        // At this scale the 2.3 s run below is only 0.23 s of game time, so a cooldown counted in
        // scaled time would be far from its 2 s.
        world.Scene.Time.TimeScale = 0.1f;
        tree.Give(5, null);

        world.Seconds(2.1f);
        Assert.Equal(0, tree.AvailableResourcesAmount);
        world.Seconds(0.2f);
        Assert.Equal(5, tree.AvailableResourcesAmount);

        // The tree grows back from below at once and stands up in its own (scaled) time.
        Assert.True(tree.Model!.GameObject.ActiveSelf);
        Assert.True(tree.Model.LocalPosition.Y < -2.5f);
    }

    [Fact]
    public void PartlyUsedGiverDoesNotRefill()
    {
        var tree = world.Giver(WorldPrefabs.Tree(Vector3.Zero, cooldown: 0.5f));
        tree.Give(2, null);
        // Six times the cooldown passes, so a timer started by a partial take would have shown
        // itself.
        world.Seconds(3f);
        Assert.Equal(3, tree.AvailableResourcesAmount);
        Assert.False(tree.IsRecovering);
    }

    [Fact]
    public void PanelFacesTheCameraOnceAndUsesIt()
    {
        var tree = world.Giver(WorldPrefabs.Tree(Vector3.Zero));
        var camera = world.Rig.Camera!;
        Assert.Same(camera, tree.Panel!.WorldCamera);
        Assert.True(Vector3.Distance(camera.Transform.Forward, tree.Panel.Transform.Forward) < 1e-4f);

        var before = tree.Panel.Transform.Rotation;
        // The panel took its direction from the camera at set-up, so turning the camera afterwards
        // must leave it as it was.
        camera.Transform.LocalEulerAngles = new Vector3(90f, 30f, 0f);
        world.Seconds(0.1f);
        Assert.Equal(before, tree.Panel.Transform.Rotation);
    }
}
