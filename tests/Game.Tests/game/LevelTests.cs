/*
 * Plays the default level in a headless scene and checks its land, workers, navigation, saves and
 * recovery from falls. A test builds a LevelScene, pays for blocks, changes upgrades, moves the
 * player or holds a key, then runs the host where time has to pass and reads the result. Land goes
 * from Hidden to Locked to Displayed: paying in full opens a block and puts its hidden neighbours
 * up for sale, while restoring a save sets the states without that second effect. Several tests
 * build a second scene from the first one's record and compare the two.
 */
using System.Numerics;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Navigation;
using Brindlecote.Engine.Physics;
using Brindlecote.Engine.Serialization;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.game;

public sealed class LevelTests
{
    /// <summary>
    /// The columns are the logger and miner upgrade levels, then the workers expected of each.
    /// Level 3 still means one worker, because later levels raise what is carried and not the
    /// headcount.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(3, 0, 1, 0)]
    [InlineData(1, 2, 1, 1)]
    public void StartPlacesThePlayerAndHiresOneWorkerPerBoughtUpgrade(int loggerLevel, int minerLevel, int loggers, int miners)
    {
        var level = new LevelScene(loggerLevel, minerLevel);

        Assert.True(Vector3.Distance(DefaultLevel.PlayerSpawn, level.Player.Transform.Position) < 0.01f);
        Assert.Equal(loggers, level.Workers.Count(w => w.Name.StartsWith("Logger", StringComparison.Ordinal) && Near(w, DefaultLevel.LoggerSpawn)));
        Assert.Equal(miners, level.Workers.Count(w => w.Name.StartsWith("Miner", StringComparison.Ordinal) && Near(w, DefaultLevel.MinerSpawn)));
        // The total catches a worker that has another name or stands away from its spawn, which
        // the two counts above would miss.
        Assert.Equal(loggers + miners, level.Workers.Count);
    }

    [Fact]
    public void TheFirstLevelOfAnUpgradeHiresAtOnceAndEachLaterLevelLetsTheWorkerCarryMore()
    {
        var level = new LevelScene();
        var logger = level.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Logger)!;
        // The most the worker's own backpack holds of the resource it gathers: 10 at level 1, then
        // 5 more for each of the next two levels.
        int Carries(AICharacter worker) => worker.BackpackStorer.GetResource(worker.TargetResource).Max;

        logger.Level = 1;
        // No step is run after the level is set, so the hiring has to happen within the assignment
        // itself.
        var hired = Assert.Single(level.Workers);
        Assert.True(Near(hired, DefaultLevel.LoggerSpawn));
        Assert.Equal(10, Carries(hired));

        logger.Level = 2;
        Assert.Equal(15, Carries(hired));
        logger.Level = 3;
        // Same instance as before: an upgrade changes the worker already there and doesn't replace
        // it.
        Assert.Same(hired, Assert.Single(level.Workers));
        Assert.Equal(20, Carries(hired));

        level.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level = 1;
        Assert.Equal(2, level.Workers.Count);

        // A save with the logger at level 3 hires one who carries as much.
        var restored = new LevelScene(loggerLevel: 3);
        Assert.Equal(20, Carries(Assert.Single(restored.Workers)));
    }

    [Fact]
    public void AFreshLevelShowsTheCampOpenAndItsFourNeighboursForSale()
    {
        var level = new LevelScene();

        var states = level.States();
        Assert.Equal(GroundState.Displayed, states["Chunk 0,0"]);
        // Sorted by name, so the check doesn't hang on the order of the dictionary.
        Assert.Equal(["Chunk -1,0", "Chunk 0,-1", "Chunk 0,1", "Chunk 1,0"], states.Where(s => s.Value == GroundState.Locked).Select(s => s.Key).Order());
        Assert.Equal(LevelLayout.Side * LevelLayout.Side, states.Count);
        // Nothing is paid off yet, so what is still owed equals the full price.
        Assert.All(level.Level.GroundBlocks, b => Assert.Equal(b.UnlockCost, b.CurrentUnlockCost));
        Assert.Equal("10", level.Block(0, 1).UnlockCostView!.Text);

        // Standing at the spawn the player touches nothing: no coin is paid, nothing is gathered.
        level.Host.RunFor(2f);
        Assert.Equal(states, level.States());
        Assert.Equal(10, level.DataStorer.BackpackStorer.CoinsAmount);
        // Coins are left out because the player starts with 10 of them.
        Assert.All(level.DataStorer.BackpackStorer.Resources.ToArray(), r => Assert.True(r.Type == ResourceType.Coins || r.Amount == 0));
    }

    [Fact]
    public void OpeningABlockPutsItsHiddenAxisNeighboursUpForSaleAndDropsItsBorder()
    {
        var level = new LevelScene();
        var before = level.States();
        var grove = level.Block(0, 1);

        grove.PayToUnlock(grove.CurrentUnlockCost);

        // Pairs each changed block's old state with its new one. The camp is a neighbour of the
        // grove too, but it was open already and so isn't in the list; a diagonal chunk appearing
        // here would fail the test.
        var changed = level.States().Where(s => s.Value != before[s.Key]).Select(s => (s.Key, before[s.Key], s.Value)).Order().ToList();
        Assert.Equal(
            [
                ("Chunk -1,1", GroundState.Hidden, GroundState.Locked),
                ("Chunk 0,1", GroundState.Locked, GroundState.Displayed),
                ("Chunk 0,2", GroundState.Hidden, GroundState.Locked),
                ("Chunk 1,1", GroundState.Hidden, GroundState.Locked),
            ],
            changed);
        Assert.False(level.Contents.Borders.Walls.Single(w => w.Block == grove).Shape.Enabled);
        // Only the opened block's wall may go; land not yet open keeps its own.
        Assert.All(level.Contents.Borders.Walls.Where(w => w.Block.State != GroundState.Displayed), w => Assert.True(w.Shape.Enabled));

        // A ray at the edge of the level finds nothing beyond it.
        var edge = level.Block(0, 2);
        // Chunk 0,2 has to be opened first, since that is what puts 0,3 up for sale.
        edge.PayToUnlock(edge.CurrentUnlockCost);
        var rim = level.Block(0, 3);
        rim.PayToUnlock(rim.CurrentUnlockCost);
        // Getting this far shows that opening the rim, with no chunk on its far side, doesn't
        // throw.
        Assert.Equal(GroundState.Displayed, rim.State);
    }

    [Fact]
    public void OneBakeCoversTheWholeLevelAndTheWaysFollowTheLandAsItOpens()
    {
        var level = new LevelScene();
        var navigation = level.Contents.Navigation;
        // Kept to compare by reference at the end, which shows that opening land didn't bake a new
        // mesh.
        var baked = navigation.NavMesh;
        Assert.NotNull(baked);
        var path = new NavMeshPath();
        var inGrove = DefaultLevel.ChunkCentre(0, 1) + new Vector3(-3f, 0f, 0f);

        // Closed land is off the mesh while its wall stands: no way leads into it.
        Assert.False(navigation.CalculatePath(DefaultLevel.PlayerSpawn, inGrove, path));
        // The result is ignored on purpose: the question is where the way stops, and its last
        // corner must lie at least 0.39 short of the camp's edge.
        navigation.CalculatePath(DefaultLevel.PlayerSpawn, DefaultLevel.ChunkCentre(0, 1) + new Vector3(-3f, 0f, -5f), path);
        Assert.True(path.Corners[^1].Z <= (DefaultLevel.Tile * 0.5f) - 0.39f, $"the way ends at {path.Corners[^1]}, inside the closed grove");

        var grove = level.Block(0, 1);
        grove.PayToUnlock(grove.CurrentUnlockCost);
        // Opened land has to be walkable after a single step.
        level.Host.Step();

        // Opened, it joins the mesh that was baked at the start; buildings still stand in the way.
        Assert.True(navigation.CalculatePath(DefaultLevel.PlayerSpawn, inGrove, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.True(navigation.CalculatePath(new Vector3(3.1f, 0f, -1f), new Vector3(-3f, 0f, 7.5f), path));
        // A straight way has two corners, its start and its end; a third means it bends around
        // something.
        Assert.True(path.CornerCount > 2);
        Assert.Same(baked, navigation.NavMesh);
    }

    /// <summary>
    /// Each row gives the neighbour's chunk offset, a starting spot inside the camp and the key
    /// that walks towards that neighbour.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0.3f, 1.0f, Key.W)]
    [InlineData(1, 0, 1.0f, -0.6f, Key.D)]
    [InlineData(0, -1, 0f, -2.4f, Key.S)]
    [InlineData(-1, 0, -3.5f, -0.7f, Key.A)]
    public void EachWayOutOfTheCampLeadsToLandForSaleThatHoldsThePlayerUntilPaid(int x, int z, float fromX, float fromZ, Key key)
    {
        var level = new LevelScene(coins: 25);
        var block = level.Block(x, z);
        var price = block.CurrentUnlockCost;
        var heading = new Vector3(x, 0f, z);
        var edge = DefaultLevel.Tile * 0.5f;
        level.MovePlayer(new Vector3(fromX, 0f, fromZ));
        level.Host.Step();
        // Distance from the level's middle along the walking direction, positive whichever way
        // that is: at X = -3.5 with heading (-1, 0, 0) it gives 3.5, so one comparison with the
        // edge serves all four rows.
        float Reach() => Vector3.Dot(level.Player.Transform.Position, heading);

        level.Input.SetKey(key, true);
        // The key stays down throughout. 600 steps of 1/60 allow ten seconds for reaching the
        // border and paying.
        Assert.True(level.Host.StepUntil(() => block.State == GroundState.Displayed, 600), $"stuck at {level.Player.Transform.Position}");
        Assert.True(Reach() < edge, $"the player passed the border to {level.Player.Transform.Position}");
        // The walk costs exactly the block's price, with no coin taken beyond it.
        Assert.Equal(25 - price, level.DataStorer.BackpackStorer.CoinsAmount);

        level.Host.RunFor(1f);
        // With the key still held, a second is enough to cross once the wall is gone.
        Assert.True(Reach() > edge, $"the border still holds the player at {level.Player.Transform.Position}");
    }

    [Fact]
    public void ANeighbourBehindAnotherShapeStaysHidden()
    {
        var level = new LevelScene();

        // Something standing in the ray's way, between the grove and the chunk beyond it.
        var blocker = level.Scene.CreateObject("Blocker");
        // Set at the reveal depth below the ground, 3 units past the grove's centre on the way to
        // chunk 0,2.
        blocker.Transform.Position = DefaultLevel.ChunkCentre(0, 1) + new Vector3(0f, -DefaultLevel.RevealDepth, 3f);
        blocker.AddComponent<BoxCollider>().Size = Vector3.One;
        // Gives the new collider a step in the scene before the payment sets off the search for
        // neighbours.
        level.Host.Step();

        var grove = level.Block(0, 1);
        grove.PayToUnlock(grove.CurrentUnlockCost);

        Assert.Equal(GroundState.Hidden, level.Block(0, 2).State);
        // The side neighbours are still found, so a blocked direction doesn't stop the others.
        Assert.Equal(GroundState.Locked, level.Block(1, 1).State);
        Assert.Equal(GroundState.Locked, level.Block(-1, 1).State);
    }

    [Fact]
    public void ASaveRestoresThroughTheDocumentAsItWasAndRevealsNothing()
    {
        var played = new LevelScene();
        var grove = played.Block(0, 1);
        grove.PayToUnlock(grove.CurrentUnlockCost);
        // Part payment: 4 of 25 leaves the 21 expected after the restore, both as a number and on
        // the sign.
        played.Block(1, 1).PayToUnlock(4);
        var camp = played.Level.Houses[0];
        camp.Take(new ResourceUnit(ResourceType.Planks, 1));
        camp.Take(new ResourceUnit(ResourceType.Planks, 1));
        played.MovePlayer(new Vector3(2f, 0f, 9f));
        // Taken after the blocks, the house and the player's position have all changed, so the
        // record holds each of them.
        var json = JsonFields.ToJson(played.Level.Serialize());

        var restored = new LevelScene(record: JsonFields.FromJson<Level.Serializable>(json));

        // Saving the restored level must give the same text, which also covers fields the checks
        // below don't name.
        Assert.Equal(json, JsonFields.ToJson(restored.Level.Serialize()));
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 9f), restored.Player.Transform.Position) < 0.01f);
        Assert.Equal(played.States(), restored.States());
        Assert.Equal(21, restored.Block(1, 1).CurrentUnlockCost);
        Assert.Equal("21", restored.Block(1, 1).UnlockCostView!.Text);
        Assert.Equal(camp.Progress, restored.Level.Houses[0].Progress);

        // The wall has to follow the restored state, although nobody paid for the block in this
        // scene.
        Assert.False(restored.Contents.Borders.Walls.Single(w => w.Block == restored.Block(0, 1)).Shape.Enabled);
    }

    [Fact]
    public void ABlockRestoredOpenLeavesItsHiddenNeighboursHidden()
    {
        var fresh = new LevelScene();
        var record = fresh.Level.Serialize();
        // The record keeps the blocks in the level's order, so the index found here also finds the
        // block's entry.
        var grove = fresh.Level.GroundBlocks.ToList().IndexOf(fresh.Block(0, 1));
        // An open block among hidden neighbours doesn't arise from paying, which would put them up
        // for sale. That makes a reveal during the restore visible.
        record.GroundBlocks[grove] = new GroundBlock.Serializable { state = GroundState.Displayed };

        var restored = new LevelScene(record: record);

        Assert.Equal(GroundState.Displayed, restored.Block(0, 1).State);
        Assert.Equal(GroundState.Hidden, restored.Block(0, 2).State);
        Assert.Equal(GroundState.Hidden, restored.Block(1, 1).State);
        Assert.Equal(GroundState.Hidden, restored.Block(-1, 1).State);
    }

    /// <summary>
    /// A record 10 entries short, and one 5 entries too long.
    /// </summary>
    [Theory]
    [InlineData(-10)]
    [InlineData(5)]
    public void ARecordOfAnotherLengthRestoresWhatItHasAndTheRestKeepsItsAuthoredState(int extra)
    {
        var played = new LevelScene();
        foreach (var block in played.Level.GroundBlocks)
        {
            // Opening all the land makes a restored block easy to tell from one left in its
            // authored state.
            block.UpdateState(GroundState.Displayed);
        }

        var record = played.Level.Serialize();
        var blocks = record.GroundBlocks.Length + extra;
        // With -10, Take drops the last ten and Max keeps the count of additions at 0. With 5,
        // Take returns all there are and five surplus entries follow.
        record.GroundBlocks = [.. record.GroundBlocks.Take(blocks), .. Enumerable.Range(0, Math.Max(extra, 0)).Select(_ => new GroundBlock.Serializable { state = GroundState.Locked, currentUnlockCost = 1 })];
        // Take gives an empty list for a negative count, so few houses are no problem; a larger
        // count just returns them all.
        record.Houses = [.. record.Houses.Take(record.Houses.Length + extra)];
        var authored = new LevelScene().States();

        // Capture begins after the other scenes are built, so warnings come from the restoring
        // one.
        using var log = Log.Capture();
        var restored = new LevelScene(record: record);

        var states = restored.Level.GroundBlocks.Select(b => b.State).ToList();
        // How many blocks the record reaches: all but the last ten when it is short, all of them
        // when it is long.
        var kept = Math.Min(blocks, states.Count);
        Assert.All(states.Take(kept), s => Assert.Equal(GroundState.Displayed, s));
        // Compares by position, so the chunks and the ground blocks have to come in the same
        // order.
        Assert.Equal(authored.Values.Skip(kept), states.Skip(kept));
        // A short record is reported; surplus entries are passed over without this warning.
        Assert.Equal(extra < 0, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("keep their authored state")));
    }

    [Fact]
    public void APlayerOrWorkerWhoFallsOffTheLandStartsOverWhereTheyFirstStood()
    {
        var level = new LevelScene(loggerLevel: 1);
        var logger = Assert.Single(level.Workers);
        level.Host.RunFor(3f);
        // The logger has to be at work before the fall, so that going back to work afterwards
        // means something.
        Assert.NotEqual(AIState.Wait, logger.State);

        // Hidden land has no ground: both drop through it.
        using var log = Log.Capture();
        var hidden = level.Block(1, 1).Transform.Position;
        level.MovePlayer(hidden);
        // Two units beside the player, so that they don't drop through the same spot.
        logger.CharacterController!.Motor!.SetPosition(hidden + new Vector3(2f, 0f, 0f));
        level.Host.RunFor(1f);
        // Proves the fall itself; without it the checks on the spawns could pass for characters
        // who never left the land.
        Assert.True(level.Player.Transform.Position.Y < -2f, $"the player did not fall: {level.Player.Transform.Position}");

        Assert.True(level.Host.StepUntil(() => Vector3.Distance(level.Player.Transform.Position, DefaultLevel.PlayerSpawn) < 0.3f, 600), $"the player is at {level.Player.Transform.Position}");
        Assert.True(level.Host.StepUntil(() => Near(logger, DefaultLevel.LoggerSpawn), 600), $"the logger is at {logger.Transform.Position}");
        // One warning for the player and one for the logger; more would mean someone fell again.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("fell out of the level")));

        // Back on the land, standing, and the logger goes back to work.
        level.Host.RunFor(3f);
        Assert.True(level.Player.CharacterController!.Motor!.GroundingStatus.IsStableOnGround);
        Assert.True(Vector3.Distance(level.Player.Transform.Position, DefaultLevel.PlayerSpawn) < 0.3f);
        Assert.True(logger.Transform.Position.Y > -0.5f);
        // Being away from the spawn after three seconds shows that the logger took up its work
        // again.
        Assert.False(Near(logger, DefaultLevel.LoggerSpawn), "the logger stands where it was put back");
    }

    // Workers set off on their first decision; within a frame they are still at their spawn.
    private static bool Near(AICharacter worker, Vector3 spawn) => Vector3.Distance(worker.Transform.Position, spawn) < 0.5f;
}
