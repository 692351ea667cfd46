/*
 * Damages one part of a saved level record, restores a level from it, and checks the repaired
 * state together with the warnings logged. Record edits the JSON of a fresh level, which lets a
 * case hold values such as an unknown status number; Restore builds a LevelScene from the result
 * while the log is captured. The last test alters the record object directly, since it touches
 * every ground block.
 */
using System.Numerics;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Serialization;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.game;

/// <summary>A saved world record with values that make no sense is played from sound ones, each repair logged.</summary>
public sealed class SavedWorldRepairTests
{
    /// <summary>The record of a fresh level with one part of it replaced by the JSON fragment given.</summary>
    private static Level.Serializable Record(string member, string json)
    {
        var fresh = JsonFields.ToJson(new LevelScene().Level.Serialize());
        var node = System.Text.Json.Nodes.JsonNode.Parse(fresh)!;
        var path = member.Split('.');
        var target = node;
        foreach (var step in path[..^1])
        {
            // A step is a plain member or a member with an index. "Houses[0].status" first goes to
            // Houses, then to element 0, and leaves "status" to be assigned below;
            // "PlayerPosition" has no steps, so the root itself is the target.
            target = step.EndsWith(']') ? target[step[..step.IndexOf('[')]]![int.Parse(step[(step.IndexOf('[') + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]! : target[step]!;
        }

        // The fragment is parsed as JSON, so text values need quotes of their own, as in
        // "\"NaN\"".
        target[path[^1]] = System.Text.Json.Nodes.JsonNode.Parse(json);
        return JsonFields.FromJson<Level.Serializable>(node.ToJsonString())!;
    }

    private static (LevelScene Level, List<string> Warnings) Restore(Level.Serializable record)
    {
        using var log = Log.Capture();
        var level = new LevelScene(record: record);
        // The messages are copied into a list before the capture is disposed on return.
        return (level, [.. log.Messages(LogLevel.Warning)]);
    }

    /// <summary>
    /// Two positions are not finite, one is finite but absurdly far, and one is only far too low.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":\"NaN\",\"y\":0,\"z\":0}")]
    [InlineData("{\"x\":0,\"y\":\"Infinity\",\"z\":0}")]
    [InlineData("{\"x\":0,\"y\":0,\"z\":1e30}")]
    [InlineData("{\"x\":0,\"y\":-12000,\"z\":0}")]
    public void APositionThatIsNoPlaceInTheLevelGoesToTheSpawn(string position)
    {
        var (level, warnings) = Restore(Record("PlayerPosition", position));
        level.Host.Step(30);

        Assert.True(Vector3.Distance(DefaultLevel.PlayerSpawn, level.Player.Transform.Position) < 1f);
        Assert.Contains(warnings, w => w.Contains("level.PlayerPosition", StringComparison.Ordinal));
    }

    [Fact]
    public void APositionOnFarLandIsKept()
    {
        var far = DefaultLevel.ChunkCentre(3, 3);
        var (level, warnings) = Restore(Record("PlayerPosition", $"{{\"x\":{far.X},\"y\":{far.Y},\"z\":{far.Z}}}"));

        // The tight tolerance tells a kept position from one merely moved nearby.
        Assert.True(Vector3.Distance(far, level.Player.Transform.Position) < 0.01f);
        Assert.DoesNotContain(warnings, w => w.Contains("PlayerPosition", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("status", "99")]
    [InlineData("progress", "\"NaN\"")]
    [InlineData("progress", "1e9")]
    [InlineData("progress", "-3")]
    public void AHouseWhoseRecordMakesNoSenseIsRebuiltFromItsNeeds(string field, string value)
    {
        var fresh = new LevelScene().Level.Houses[0];
        var needs = fresh.RequiredResources;
        // What the house still needs is halved, so the rebuilt progress must lie strictly between
        // nothing and done.
        var half = needs.Select(n => new ResourceUnit(n.Type, n.Amount / 2)).ToList();
        var record = Record($"Houses[0].{field}", value);
        record.Houses[0].currentRequiredResources = half;

        var (level, warnings) = Restore(record);
        var house = level.Level.Houses[0];

        // Progress is the share already delivered: with 10 of 20 units outstanding it is 1 - 10 /
        // 20 = 0.5.
        var expected = 1f - ((float)half.Sum(n => n.Amount) / needs.Sum(n => n.Amount));
        Assert.Equal(ConstructionStatus.InProcess, house.Status);
        Assert.Equal(expected, house.Progress, 4);
        Assert.Equal(half, house.CurrentRequiredResources);
        Assert.Contains(warnings, w => w.Contains($"house '{house.Name}'", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownBlockStatesTakeTheAuthoredOnesAndPricesStayWithinTheAuthored()
    {
        var authored = new LevelScene();
        var record = authored.Level.Serialize();
        foreach (var block in record.GroundBlocks)
        {
            block.state = (GroundState)99;
        }

        var grove = authored.Level.GroundBlocks.ToList().IndexOf(authored.Block(0, 1));
        // Replaced after the loop, or state 99 would overwrite it. This block has a valid state,
        // so only its price is out of bounds and must come down to the authored 'UnlockCost'.
        record.GroundBlocks[grove] = new GroundBlock.Serializable { state = GroundState.Locked, currentUnlockCost = 1_000_000 };

        var (level, warnings) = Restore(record);

        var expected = authored.States();
        Assert.Equal(expected, level.States());
        // The camp block is checked by itself, so the player is known to have open ground to stand
        // on.
        Assert.Equal(GroundState.Displayed, level.Block(0, 0).State);
        Assert.Equal(level.Block(0, 1).UnlockCost, level.Block(0, 1).CurrentUnlockCost);
        Assert.Contains(warnings, w => w.Contains("unknown state 99", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("1000000", StringComparison.Ordinal));
    }
}
