/*
 * Checks that coins and goods are spent where the player means to spend them. The first tests read
 * the built level: which pads are shown, how far apart they stand and whether anything workable
 * reaches them. The others put the player at a chosen spot, hold a key for a while and compare the
 * backpack before and after. Helpers at the end list the shown pads, work out which should be
 * shown and test whether two places are in reach of each other.
 */
using System.Numerics;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Physics;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.game;

/// <summary>Land is paid for only at the marked pads in the middle of the edges that face open land.</summary>
public sealed class PadsTests
{
    [Fact]
    public void PadsShowOnlyOnTheEdgesOfLockedLandThatFaceOpenLandAlsoAfterARestore()
    {
        var level = new LevelScene(coins: 100);
        AssertPadsFollowTheLand(level);
        // The camp has four locked neighbours, each showing the one pad that faces it.
        Assert.Equal(4, ShownPads(level).Count);

        // Far more than the price, which opens the block just the same; the amount is handed to
        // the block directly, not walked in by the player.
        level.Block(1, 0).PayToUnlock(1000);
        level.Block(0, 1).PayToUnlock(1000);
        // The pads are checked a step after the land has changed.
        level.Host.Step();
        AssertPadsFollowTheLand(level);

        // The corner between the two open blocks now faces open land on two sides.
        Assert.Equal(2, ShownPads(level).Count(p => p.GetComponentInParent<GroundBlock>() == level.Block(1, 1)));

        var restored = new LevelScene(record: level.Level.Serialize());
        AssertPadsFollowTheLand(restored);
        // Compares positions in order, so the restored level must show the same pads and not just
        // as many.
        Assert.Equal(ShownPads(level).Select(p => p.Transform.Position), ShownPads(restored).Select(p => p.Transform.Position));
    }

    [Fact]
    public void NoSpotOfTheLevelTouchesTwoPads()
    {
        var level = new LevelScene();
        // Hidden pads are included, because any of them may be shown later in the game.
        var pads = level.Contents.Chunks.SelectMany(c => c.GetComponentsInChildren<GroundPad>(includeInactive: true)).ToList();

        // A character touches a pad from within the dispatcher's reach of its shape, about a unit;
        // two pads closer than twice that could be touched at once. The two pads of one edge sit
        // together, but only one side of an edge can be locked while the other is open.
        var distances = pads.SelectMany(a => pads.Where(b => b != a).Select(b => Vector3.Distance(a.Transform.Position, b.Transform.Position))).ToList();
        // Leaves out the two pads that share an edge and so lie at almost the same point; they
        // would otherwise make the minimum about zero.
        var nearest = distances.Where(d => d > 0.01f).Min();
        Assert.True(nearest > 4f * CharacterOverlapHandler.Radius, $"two pads are {nearest} apart");
    }

    [Fact]
    public void NothingToWorkStandsWithinReachOfAPad()
    {
        var level = new LevelScene();

        // Where a character is touching a pad: pressed against the border, its centre within this
        // box around the middle of the edge (one unit along it, a character's width plus a half out).
        var pads = level.Contents.Chunks.SelectMany(c => c.GetComponentsInChildren<GroundPad>(includeInactive: true))
            .Select(p => (Pad: p, Centre: p.Transform.Position + (new Vector3(p.Dx, 0f, p.Dz) * 0.65f)))
            .ToList();
        // Collects the shape a character touches to use each thing. Single also demands exactly
        // one trigger per giver, house and warehouse and throws otherwise. The casts give the
        // tuples one common type, so that the lists can be joined.
        var things = level.Contents.Givers.Select(g => (g.Name, Shape: (Collider)g.GetComponentsInChildren<SphereCollider>(includeInactive: true).Single(s => s.IsTrigger)))
            .Concat(level.Contents.Exchangers.Select(e => (e.Name, Shape: (Collider)e.GetComponent<BoxCollider>()!)))
            .Concat(level.Contents.Houses.Select(h => (h.Name, Shape: (Collider)h.GetComponentsInChildren<BoxCollider>(includeInactive: true).Single(s => s.IsTrigger))))
            .Concat(level.Contents.Warehouses.Select(w => (w.Name, Shape: (Collider)w.GetComponentsInChildren<BoxCollider>(includeInactive: true).Single(s => s.IsTrigger))))
            .ToList();

        foreach (var (name, shape) in things)
        {
            foreach (var (pad, centre) in pads)
            {
                // Swapping Dx and Dz turns the pad's facing into the direction of its edge. A pad
                // with Dx = 1 and Dz = 0 gets along = (0, 0, 1) and across = (1, 0, 0).
                var along = new Vector3(MathF.Abs(pad.Dz), 0f, MathF.Abs(pad.Dx));
                var across = new Vector3(MathF.Abs(pad.Dx), 0f, MathF.Abs(pad.Dz));
                // These are half sizes: with the centre 0.65 out, the spot covers 0.4 to 0.9 in
                // front of the pad and one unit to either side.
                var spot = Bounds.FromCenter(centre, (along * 1.0f) + (across * 0.25f));
                Assert.False(Reaches(shape, spot), $"{name} at {shape.Transform.Position} reaches the pad at {pad.Transform.Position}");
            }
        }
    }

    [Theory]
    [InlineData(Key.S)]
    [InlineData(Key.W)]
    [InlineData(Key.A)]
    [InlineData(Key.D)]
    public void AShortPressOfAnyDirectionFromTheStartSpendsNothing(Key key)
    {
        var level = new LevelScene();
        level.Input.SetKey(key, true);
        // Long enough to set off in the direction, too short to arrive at a pad.
        level.Host.RunFor(0.45f);
        level.Input.SetKey(key, false);
        // Time for a payment that starts late to show in the coins.
        level.Host.RunFor(2f);

        Assert.True(10 == level.DataStorer.BackpackStorer.CoinsAmount, $"{key} spent coins, the player stands at {level.Player.Transform.Position}");
    }

    [Fact]
    public void WalkingAlongAnEdgePastItsPadSpendsNothingAndSteppingOntoThePadPays()
    {
        var level = new LevelScene();
        var south = level.Block(0, -1);

        // A pace in from the south edge, past the middle from the sawmill to the trading post.
        level.MovePlayer(new Vector3(-2.4f, 0f, -4.6f));
        level.Host.Step();
        level.Input.SetKey(Key.D, true);
        level.Host.RunFor(1f);
        level.Input.SetKey(Key.D, false);
        // The walk starts at X = -2.4, so ending beyond 1.5 proves that the player really went
        // past the pad at X = 0 and wasn't held up before it.
        Assert.True(level.Player.Transform.Position.X > 1.5f, $"the walk stopped at {level.Player.Transform.Position}");
        level.Host.RunFor(1f);
        Assert.Equal(10, level.DataStorer.BackpackStorer.CoinsAmount);

        // Onto the pad: straight at the middle of the edge.
        level.MovePlayer(new Vector3(0f, 0f, -4.4f));
        level.Input.SetKey(Key.S, true);
        Assert.True(level.Host.StepUntil(() => south.State == GroundState.Displayed, 600), $"stood at {level.Player.Transform.Position}");
        // The default 10 coins have to cover this block's price.
        Assert.Equal(10 - south.UnlockCost, level.DataStorer.BackpackStorer.CoinsAmount);
    }

    [Fact]
    public void WalkingPastTheTradingPostSellsNothingAndSteppingOntoItsPlateSells()
    {
        var level = new LevelScene();
        var backpack = level.DataStorer.BackpackStorer;
        // Gives the post something to buy, without which the walks past it would prove nothing.
        backpack.PlanksAmount = 6;
        // The post is the exchanger that gives coins; the spots below are measured from it, so the
        // test still holds if it is moved with its surroundings.
        var post = level.Contents.Exchangers.Single(e => e.Output == ResourceType.Coins).Transform.Position;

        // Down the camp a step off its plate side, then along its other side into the camp.
        foreach (var (from, key) in new[] { (post + new Vector3(-2.6f, 0f, 2.6f), Key.S), (post + new Vector3(1.2f, 0f, 2.0f), Key.A) })
        {
            // The first walk goes down along X - 2.6, the second towards -X along Z + 2. Each
            // lasts 0.6 seconds, followed by half a second of standing still to let a late sale
            // show.
            level.MovePlayer(from);
            level.Host.Step();
            level.Input.SetKey(key, true);
            level.Host.RunFor(0.6f);
            level.Input.SetKey(key, false);
            level.Host.RunFor(0.5f);
        }

        Assert.Equal(6, backpack.PlanksAmount);

        // Onto the plate and against the post.
        level.MovePlayer(post + new Vector3(-2.4f, 0f, 0f));
        level.Input.SetKey(Key.D, true);
        // The limit is 180 steps, or three seconds.
        Assert.True(level.Host.StepUntil(() => backpack.PlanksAmount == 0, 60 * 3), $"stood at {level.Player.Transform.Position}");
        // Counts the post's coins once per plank, so it relies on the post taking one plank at a
        // time.
        Assert.Equal(10 + (6 * LevelLayout.TradingPost.Coins), backpack.CoinsAmount);
    }

    [Fact]
    public void ChoppingTheCampsTreesSpendsNothing()
    {
        var level = new LevelScene();
        // The first chunk is the camp; trees on other land are left out.
        var trees = level.Contents.Givers.Where(g => g.Type == ResourceType.Wood && g.Transform.IsChildOf(level.Contents.Chunks[0].Transform)).ToList();
        Assert.Equal(4, trees.Count);

        foreach (var tree in trees)
        {
            // Stands 1.2 units in front of the tree, where it can be chopped.
            level.MovePlayer(tree.Transform.Position + new Vector3(0f, 0f, -1.2f));
            level.Host.RunFor(4f);
        }

        // Shows that the chopping took place, so that the unchanged coins mean something. The
        // backpack has room for 20.
        Assert.True(level.DataStorer.BackpackStorer.WoodAmount >= 15, $"gathered {level.DataStorer.BackpackStorer.WoodAmount}");
        Assert.Equal(10, level.DataStorer.BackpackStorer.CoinsAmount);
    }

    [Fact]
    public void WalkingOnIntoLandJustBoughtSpendsNothingMore()
    {
        // Enough coins to start on another block; with the default 10, a further payment might not
        // be possible and the test would show nothing.
        var level = new LevelScene(coins: 100);
        var quarry = level.Block(1, 0);
        level.MovePlayer(new Vector3(1.0f, 0f, -0.6f));
        level.Host.Step();

        level.Input.SetKey(Key.D, true);
        Assert.True(level.Host.StepUntil(() => quarry.State == GroundState.Displayed, 600));
        // Read as soon as the quarry opens, while the key is still down, so anything spent while
        // walking on shows up as a difference.
        var left = level.DataStorer.BackpackStorer.CoinsAmount;
        level.Host.RunFor(1.2f);
        level.Input.SetKey(Key.D, false);
        level.Host.RunFor(2f);

        Assert.True(level.Player.Transform.Position.X > DefaultLevel.Tile * 0.5f, $"the player stayed at {level.Player.Transform.Position}");
        Assert.Equal(100 - quarry.UnlockCost, left);
        Assert.Equal(left, level.DataStorer.BackpackStorer.CoinsAmount);
        // The quarry's other neighbours are now for sale, and none of them may have taken even
        // part of its price.
        Assert.All([level.Block(1, 1), level.Block(1, -1), level.Block(2, 0)], b => Assert.Equal(b.UnlockCost, b.CurrentUnlockCost));
    }

    // Seen from above: a character touches a shape from within the dispatcher's reach of it.
    private static bool Reaches(Collider shape, Bounds spot)
    {
        // Sizes are local to the shape, so the scale is applied before the character's radius is
        // added.
        var scale = shape.Transform.LossyScale;
        if (shape is SphereCollider sphere)
        {
            var c = shape.Transform.TransformPoint(sphere.Center);
            // The point of the spot closest to the sphere's centre. Height is left out of the
            // distance, and merely touching doesn't count as reaching.
            var nearest = Vector3.Clamp(c, spot.Min, spot.Max);
            return Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(nearest.X, nearest.Z)) < (sphere.Radius * scale.X) + CharacterOverlapHandler.Radius;
        }

        // Takes any other shape for a box, so a different collider throws here. The box is treated
        // as lined up with the world's axes and grown by the character's radius on each side; the
        // two overlap when they do so in both X and Z.
        var box = (BoxCollider)shape;
        var reach = Bounds.FromCenter(shape.Transform.TransformPoint(box.Center), (box.Size * scale * 0.5f) + new Vector3(CharacterOverlapHandler.Radius));
        return reach.Min.X < spot.Max.X && reach.Max.X > spot.Min.X && reach.Min.Z < spot.Max.Z && reach.Max.Z > spot.Min.Z;
    }

    /// <summary>
    /// Searches inactive objects too and then filters by ActiveInHierarchy, so a pad under a
    /// switched-off parent counts as hidden.
    /// </summary>
    private static List<GroundPad> ShownPads(LevelScene level) =>
        [.. level.Contents.Chunks.SelectMany(c => c.GetComponentsInChildren<GroundPad>(includeInactive: true)).Where(p => p.GameObject.ActiveInHierarchy)];

    private static void AssertPadsFollowTheLand(LevelScene level)
    {
        foreach (var chunk in level.Contents.Chunks)
        {
            // The chunk's place is read from its name: "Chunk 1,-1" gives 1 and -1. Renaming
            // chunks breaks this.
            var xz = chunk.Name["Chunk ".Length..].Split(',').Select(int.Parse).ToArray();
            foreach (var pad in chunk.GetComponentsInChildren<GroundPad>(includeInactive: true))
            {
                // Dx and Dz point from the pad to the chunk across its edge. At the rim there is
                // none, and null never equals Displayed, so a pad facing outwards is expected to
                // be hidden.
                var neighbour = level.Contents.Chunks.SingleOrDefault(c => c.Name == $"Chunk {xz[0] + pad.Dx},{xz[1] + pad.Dz}");
                var expected = chunk.TerraBlock!.State == GroundState.Locked && neighbour?.TerraBlock!.State == GroundState.Displayed;
                // Fails both for a pad missing where it belongs and for one shown where it
                // doesn't.
                Assert.True(expected == pad.GameObject.ActiveInHierarchy, $"{chunk.Name} {pad.Name}: expected shown {expected}");
            }
        }
    }
}
