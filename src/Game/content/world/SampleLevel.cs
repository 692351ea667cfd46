using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Tools;

namespace Brindlecote.Idler.Content;

/// <summary>
/// A level-sized world for measuring: a square of chunks whose inner rings are open land holding
/// the givers, houses and warehouses, then rings of locked and hidden land, wired the way the
/// composition root wires a level (panels facing the follow camera, blocks initialised).
/// </summary>
internal static class SampleLevel
{
    /// <summary>What a built level holds, for the callers that drive or inspect it.</summary>
    internal sealed record Contents(MoveToTargetCamera Rig, List<Chunk> Chunks, List<ResourceGiver> Givers, List<House> Houses, List<Warehouse> Warehouses);

    /// <summary>
    /// Builds <paramref name="side"/>² chunks with <paramref name="givers"/> givers (two trees to a
    /// rock), <paramref name="houses"/> houses and <paramref name="warehouses"/> warehouses on the
    /// open land, into <paramref name="scene"/>.
    /// </summary>
    public static Contents Build(Scene scene, int side = 20, int givers = 300, int houses = 20, int warehouses = 10, int seed = 7)
    {
        var random = new Random(seed);
        var icons = ResourceIcons.CreateSettings();
        var rig = WorldPrefabs.CameraRig(Vector3.Zero);
        scene.Add(rig.GameObject);

        var level = new GameObject("Level");
        var chunks = new List<Chunk>(side * side);
        var open = new List<Chunk>();
        var half = (side - 1) * 0.5f;
        var openRings = Math.Max(1, (int)MathF.Ceiling(side * 0.25f));
        for (var x = 0; x < side; x++)
        {
            for (var z = 0; z < side; z++)
            {
                var ring = (int)MathF.Max(MathF.Abs(x - half), MathF.Abs(z - half));
                var state = ring < openRings ? GroundState.Displayed : ring < openRings + 3 ? GroundState.Locked : GroundState.Hidden;
                var position = new Vector3((x - half) * WorldModels.TileSize, 0f, (z - half) * WorldModels.TileSize);
                var chunk = WorldPrefabs.Chunk(position, state, 20 + (ring * 30), level.Transform);
                chunks.Add(chunk);
                if (state == GroundState.Displayed)
                {
                    open.Add(chunk);
                }
            }
        }

        // Buildings first, one to a chunk, then the givers around them, a few to a chunk.
        var found = new List<ResourceGiver>(givers);
        var built = new List<House>(houses);
        var stores = new List<Warehouse>(warehouses);
        var slot = 0;
        for (var i = 0; i < houses; i++)
        {
            var items = Items(open, slot++);
            built.Add(WorldPrefabs.House(new Vector3(0f, 0f, 1f), [new(ResourceType.Planks, 10 + i), new(ResourceType.Brick, 6 + i)], new(ResourceType.Coins, 80 + (i * 10)), items, convertsToWarehouse: i % 5 == 0));
        }

        for (var i = 0; i < warehouses; i++)
        {
            var items = Items(open, slot++);
            stores.Add(WorldPrefabs.Warehouse(new Vector3(0f, 0f, 1.5f), [new(ResourceType.Wood, 0, 0, 100), new(ResourceType.Stone, 0, 0, 100)], items));
        }

        for (var i = 0; i < givers; i++)
        {
            var items = Items(open, i);
            var spot = new Vector3(Jitter(random), 0f, Jitter(random));
            found.Add(i % 3 == 2
                ? WorldPrefabs.Rock(spot, items, variant: random.Next(3))
                : WorldPrefabs.Tree(spot, items, yaw: random.Next(360)));
        }

        scene.Add(level);
        foreach (var chunk in chunks)
        {
            chunk.TerraBlock!.Initialize(rig);
        }

        foreach (var giver in found)
        {
            giver.Construct(rig);
        }

        foreach (var house in built)
        {
            house.Construct(rig, icons);
            house.GetComponentInChildren<UIWarehouseCanvas>(includeInactive: true)?.Construct(rig, icons);
        }

        foreach (var warehouse in stores)
        {
            warehouse.GetComponentInChildren<UIWarehouseCanvas>(includeInactive: true)?.Construct(rig, icons);
        }

        return new Contents(rig, chunks, found, built, stores);
    }

    private static Transform Items(List<Chunk> open, int index) => open[index % open.Count].ItemsOnDisplayedGround!.Transform;

    // Givers keep to the rim of their chunk, out of the way of a building in its middle.
    private static float Jitter(Random random)
    {
        var edge = (WorldModels.TileSize * 0.5f) - 1.2f;
        var t = (float)random.NextDouble();
        return (t < 0.5f ? -1f : 1f) * (3.8f + ((edge - 3.8f) * ((t < 0.5f ? t : t - 0.5f) * 2f)));
    }
}
