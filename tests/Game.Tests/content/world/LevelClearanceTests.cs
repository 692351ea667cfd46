using System.Numerics;
using Brindlecote.Engine.Physics;
using Brindlecote.Game.Tests.game;
using Brindlecote.Idler;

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
}
