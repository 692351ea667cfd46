using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Physics;
using Brindlecote.Game.Tests.game;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.Content.World;

public sealed class LevelClearanceTests
{
    /// <summary>
    /// A character is 0.8 across. A slot narrower than this wedges it in; one a little narrower
    /// than a character it only touches and, turned along the face, slides out of. The camp and
    /// the depots keep such slots beside the house and the barn, where their things stay clear of
    /// the pads.
    /// </summary>
    private const float Passable = 0.55f;

    /// <summary>What a character needs to walk between a building and the wall of closed land next door: its width and a little.</summary>
    /// <remarks>A building may also stand against the edge: then there is no slot at all.</remarks>
    private const float Lane = 1.0f;

    [Fact]
    public void NoTreeOrRockLeavesASlotTooNarrowToWalkThroughAgainstAWallOrABuilding()
    {
        var level = new LevelScene();
        foreach (var chunk in level.Contents.Chunks)
        {
            chunk.ItemsOnDisplayedGround!.SetActive(true);
        }

        level.Host.Step();
        var walls = level.Scene.FindComponents<BoxCollider>()
            .Where(c => c.Enabled && !c.IsTrigger && c.Bounds.Min.Y > -0.5f && c.GetComponentInParent<ResourceGiver>() is null)
            .ToList();
        Assert.Contains(walls, w => w.GameObject.Name == "Edge east");

        var slots = new List<string>();
        foreach (var giver in level.Contents.Givers)
        {
            var shape = giver.GetComponentInChildren<Collider>()!;
            var centre = shape.Bounds.Center with { Y = 0.5f };
            var radius = (shape.Bounds.Max.X - shape.Bounds.Min.X) * 0.5f;
            foreach (var wall in walls)
            {
                var nearest = wall.ClosestPoint(centre);
                var gap = new Vector2(nearest.X - centre.X, nearest.Z - centre.Z).Length() - radius;
                if (gap is > 0.01f and < Passable)
                {
                    slots.Add($"{giver.Name} at {giver.Transform.Position} and {wall.GameObject.Name} {wall.Bounds.Center} under {wall.Transform.Parent?.Parent?.Name}: {gap:0.00}");
                }
            }
        }

        Assert.True(slots.Count == 0, string.Join("\n", slots));
    }

    [Fact]
    public void NoBuildingStandsSoNearTheEdgeOfItsBlockThatACharacterCannotPassAlongClosedLand()
    {
        var level = new LevelScene();
        foreach (var chunk in level.Contents.Chunks)
        {
            chunk.ItemsOnDisplayedGround!.SetActive(true);
        }

        level.Host.Step();
        var buildings = level.Contents.Houses.Select(h => (Component)h)
            .Concat(level.Contents.Exchangers)
            .Concat(level.Contents.Warehouses)
            .ToList();
        var half = DefaultLevel.Tile * 0.5f;
        var narrow = new List<string>();
        foreach (var building in buildings)
        {
            var chunk = building.GetComponentInParent<Chunk>()!;
            var centre = chunk.Transform.Position;
            foreach (var shape in building.GetComponentsInChildren<Collider>().Where(c => c.Enabled && !c.IsTrigger))
            {
                var b = shape.Bounds;
                var gaps = new[] { b.Min.X - (centre.X - half), centre.X + half - b.Max.X, b.Min.Z - (centre.Z - half), centre.Z + half - b.Max.Z };
                foreach (var gap in gaps.Where(g => g is > 0.01f and < Lane))
                {
                    narrow.Add($"{building.Name} in {chunk.Name}: {shape.GameObject.Name} leaves {gap:0.00} to the edge");
                }
            }
        }

        Assert.NotEmpty(buildings);
        Assert.True(narrow.Count == 0, string.Join("\n", narrow));
    }
}
