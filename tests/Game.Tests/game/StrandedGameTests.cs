using System.Numerics;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Serialization;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.game;

/// <summary>Whatever was bought in whatever order, the camp's trees and trading post earn the next block.</summary>
public sealed class StrandedGameTests
{
    /// <summary>
    /// The save players were stranded in: the camp's house built, then the quarry east, the grove
    /// south-east and the depot south bought, 5 coins left and no house within reach.
    /// </summary>
    private static Level.Serializable StrandedSave()
    {
        var played = new LevelScene(coins: 0);
        foreach (var (x, z) in new[] { (1, 0), (1, -1), (0, -1) })
        {
            var block = played.Block(x, z);
            block.PayToUnlock(block.CurrentUnlockCost);
        }

        var record = played.Level.Serialize();
        record.Houses[0] = new House.Serializable { status = ConstructionStatus.Completed, progress = 1f };
        return JsonFields.FromJson<Level.Serializable>(JsonFields.ToJson(record))!;
    }

    [Fact]
    public void AStrandedSaveEarnsCoinsAtTheTradingPostAndBuysTheNextBlock()
    {
        var level = new LevelScene(coins: 5, record: StrandedSave());
        var backpack = level.DataStorer.BackpackStorer;
        Assert.Equal(GroundState.Displayed, level.Block(0, -1).State);
        Assert.Equal(ConstructionStatus.Completed, level.Level.Houses[0].Status);
        var cheapest = level.Level.GroundBlocks.Where(b => b.State == GroundState.Locked).Min(b => b.CurrentUnlockCost);
        Assert.True(cheapest > 5, $"the save is not stranded: a block costs {cheapest}");

        var camp = level.Contents.Chunks[0].Transform;
        foreach (var tree in level.Contents.Givers.Where(g => g.Type == ResourceType.Wood && g.Transform.IsChildOf(camp)))
        {
            level.MovePlayer(tree.Transform.Position + new Vector3(0f, 0f, -1.2f));
            Assert.True(level.Host.StepUntil(() => tree.AvailableResourcesAmount == 0, 60 * 10), $"chopped the tree at {tree.Transform.Position}");
        }

        Assert.Equal(20, backpack.WoodAmount);
        var sawmill = level.Contents.Exchangers.Single(e => e.Output == ResourceType.Planks && e.Transform.IsChildOf(camp));
        level.MovePlayer(sawmill.Transform.Position + new Vector3(1.9f, 0f, 1.7f));
        Assert.True(level.Host.StepUntil(() => backpack.PlanksAmount == 10, 60 * 5), "sawed the Wood");

        // Away first, as a walk would: a contact that starts while another exchange runs is ignored.
        level.MovePlayer(DefaultLevel.PlayerSpawn);
        level.Host.Step(2);
        var post = level.Contents.Exchangers.Single(e => e.Output == ResourceType.Coins);
        Assert.True(post.Transform.IsChildOf(camp));
        level.MovePlayer(post.Transform.Position + new Vector3(-2.2f, 0f, 0f));
        level.Input.SetKey(Key.D, true);
        Assert.True(level.Host.StepUntil(() => backpack.PlanksAmount == 0, 60 * 5), "sold the Planks");
        level.Input.SetKey(Key.D, false);
        var coins = backpack.CoinsAmount;
        Assert.Equal(5 + (10 * LevelLayout.TradingPost.Coins), coins);

        // North out of the camp, onto the pad of the grove beyond.
        var grove = level.Block(0, 1);
        Assert.True(coins >= grove.CurrentUnlockCost);
        level.MovePlayer(new Vector3(0.3f, 0f, 1.0f));
        level.Input.SetKey(Key.W, true);
        Assert.True(level.Host.StepUntil(() => grove.State == GroundState.Displayed, 60 * 5), $"stood at {level.Player.Transform.Position}");
        Assert.Equal(coins - grove.UnlockCost, backpack.CoinsAmount);
    }
}
