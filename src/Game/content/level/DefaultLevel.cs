using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Navigation;
using Brindlecote.Engine.Physics;
using Bounds = Brindlecote.Engine.Physics.Bounds;

namespace Brindlecote.Idler.Content;

/// <summary>
/// Builds the default level from <see cref="LevelLayout"/>: the level root with its spawn points,
/// every chunk with what stands on it, the borders that keep characters on open land, and the
/// navigation surface that is baked once over the whole level: the border over each closed block
/// is a switchable obstacle of it, so ways keep off closed land until it opens, without a new bake.
/// Solid buildings stand flush with their chunk's edge or a character's width and more off it, so
/// that no slot along closed land is too narrow to leave.
/// </summary>
internal static class DefaultLevel
{
    public const float Tile = WorldModels.TileSize;

    /// <summary>
    /// How far below the ground the chunks' origins lie. The neighbour reveal casts its rays from a
    /// chunk's origin; down there nothing stands but the blocks' own reveal targets, so whatever is
    /// built on the land never hides a neighbour.
    /// </summary>
    public const float RevealDepth = 3f;

    /// <summary>Height of the invisible walls around land that is not open.</summary>
    public const float BorderHeight = 3f;

    // Off both axes of the camp: a short press of any one direction walks past a pad, never onto it.
    public static readonly Vector3 PlayerSpawn = new(1.5f, 0f, -1.8f);
    // Workers start out of reach of every giver, so their first walk shows where they go.
    public static readonly Vector3 LoggerSpawn = new(0.9f, 0f, -2.5f);
    public static readonly Vector3 MinerSpawn = new(0.2f, 0f, -3.3f);

    /// <summary>
    /// Units a tree or rock out in the land holds before it has to grow back: twice the camp's, so a
    /// trip out fills half a backpack. The camp's own stay small, where the first minutes are paced.
    /// </summary>
    public const int GiverStock = 10;

    /// <summary>Units a tree or rock of the camp holds.</summary>
    public const int CampGiverStock = 5;

    private static readonly ClampResourceUnit[] RawStore = [new(ResourceType.Wood, 0, 0, 100), new(ResourceType.Stone, 0, 0, 100)];

    // Workers bring only what they gather, so a depot keeps room for that and nothing else.
    private static readonly ClampResourceUnit[] DepotStore = [new(ResourceType.Wood, 0, 0, 150), new(ResourceType.Stone, 0, 0, 150)];

    // Where things stand in a chunk, from its centre; the first Count places of a list are used.
    // Everything keeps clear of the middle of the four edges, where the pads of the land next door
    // lie: things stand in the corners and round the centre.
    private static readonly Vector2[] GrovePlaces =
    [
        new(-4.3f, -4.3f), new(4.3f, -4.3f), new(-1.6f, -1.6f), new(1.6f, 1.6f),
        new(-4.3f, 4.3f), new(4.3f, 4.3f), new(1.6f, -1.6f), new(-1.6f, 1.6f),
    ];

    // The last place is the north-east corner, where a quarry's stonecutter stands instead.
    private static readonly Vector2[] QuarryPlaces =
    [
        new(-4.3f, -4.3f), new(4.3f, -4.3f), new(-1.5f, 0.3f), new(-4.3f, 4.3f), new(1.5f, -0.3f), new(4.3f, 4.3f),
    ];

    // Flush with both edges of its corner: a workshop leaves no slot along closed land that a
    // character could squeeze into but not through (one 2.8 × 2.4 across).
    private static readonly Vector3 CornerExchanger = new(4.6f, 0f, 4.8f);

    /// <summary>What a built level holds, for the scene that injects it and for demos and tests.</summary>
    internal sealed record Contents(
        Level Level,
        IReadOnlyList<Chunk> Chunks,
        IReadOnlyList<ResourceGiver> Givers,
        IReadOnlyList<House> Houses,
        IReadOnlyList<Exchanger> Exchangers,
        IReadOnlyList<Warehouse> Warehouses,
        LevelBorders Borders,
        NavMeshSurface Navigation);

    /// <summary>The world position of the centre of chunk (<paramref name="x"/>, <paramref name="z"/>) at ground height.</summary>
    public static Vector3 ChunkCentre(int x, int z) => new(x * Tile, 0f, z * Tile);

    /// <summary>
    /// Builds the level as one detached root (add it to a scene, or let it join one under
    /// <paramref name="parent"/>). Its objects are injected by the scene's container; a scene
    /// without one calls their <c>Construct</c> itself.
    /// </summary>
    public static Contents Build(Transform? parent = null)
    {
        var root = new GameObject("Level");
        var level = root.AddComponent<Level>();
        level.Author(PlayerSpawn, LoggerSpawn, MinerSpawn);
        var builder = new Builder(root.Transform);
        foreach (var plan in LevelLayout.Chunks)
        {
            builder.Add(plan);
        }

        root.AddComponent<LandPads>().Author(builder.Placed);
        var borders = builder.Fence();
        Surroundings.Build(root.Transform, LevelLayout.Side * Tile * 0.5f);
        var navigation = root.AddComponent<NavMeshSurface>();

        // One bake over every floor, also those still closed: opening land only switches its border off.
        navigation.IncludeInactive = true;
        navigation.BakeOnStart = true;
        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
        }

        return new Contents(level, builder.Chunks, builder.Givers, builder.Houses, builder.Exchangers, builder.Warehouses, borders, navigation);
    }

    private static GroundState StartState(ChunkPlan plan) => plan.Ring switch
    {
        0 => GroundState.Displayed,
        1 when plan.X == 0 || plan.Z == 0 => GroundState.Locked,
        _ => GroundState.Hidden,
    };

    private sealed class Builder(Transform root)
    {
        private readonly GiverEffects effects = new(root);
        private readonly List<(GroundBlock Block, Vector3 Centre)> closable = [];

        public List<Chunk> Chunks { get; } = [];

        public List<(GroundBlock Block, int X, int Z)> Placed { get; } = [];

        public List<ResourceGiver> Givers { get; } = [];

        public List<House> Houses { get; } = [];

        public List<Exchanger> Exchangers { get; } = [];

        public List<Warehouse> Warehouses { get; } = [];

        public void Add(ChunkPlan plan)
        {
            var centre = ChunkCentre(plan.X, plan.Z);
            var chunk = WorldPrefabs.Chunk(centre - new Vector3(0f, RevealDepth, 0f), StartState(plan), plan.Price, root, $"Chunk {plan.X},{plan.Z}");
            var block = chunk.TerraBlock!;
            var items = chunk.ItemsOnDisplayedGround!.Transform;
            block.Transform.LocalPosition = new Vector3(0f, RevealDepth, 0f);
            items.LocalPosition = new Vector3(0f, RevealDepth, 0f);
            PrepareGround(block);
            Chunks.Add(chunk);
            Placed.Add((block, plan.X, plan.Z));
            closable.Add((block, centre));

            switch (plan.Kind)
            {
                case ChunkKind.Camp:
                    Camp(items);
                    break;
                case ChunkKind.Grove:
                    for (var i = 0; i < plan.Count; i++)
                    {
                        Tree(items, GrovePlaces[i], (plan.X * 37) + (plan.Z * 91) + (i * 53));
                    }

                    break;
                case ChunkKind.Quarry:
                    var rocks = plan.Exchanger ? Math.Min(plan.Count, QuarryPlaces.Length - 1) : plan.Count;
                    for (var i = 0; i < rocks; i++)
                    {
                        Rock(items, QuarryPlaces[i], i + plan.X + plan.Z);
                    }

                    if (plan.Exchanger)
                    {
                        Exchangers.Add(WorldPrefabs.Exchanger(CornerExchanger, ResourceType.Stone, 2, ResourceType.Brick, 1, items));
                    }

                    break;
                case ChunkKind.Homestead:
                    Homestead(items, plan.House!, plan.X + plan.Z);
                    break;
                case ChunkKind.Depot:
                    Warehouses.Add(WorldPrefabs.Warehouse(new Vector3(0f, 0f, 0.6f), DepotStore, items));
                    var depotExchanger = new Vector3(CornerExchanger.X, 0f, -CornerExchanger.Z);
                    Exchangers.Add(plan.Exchanger
                        ? WorldPrefabs.Exchanger(depotExchanger, ResourceType.Stone, 2, ResourceType.Brick, 1, items)
                        : WorldPrefabs.Exchanger(depotExchanger, ResourceType.Wood, 2, ResourceType.Planks, 1, items));
                    Tree(items, new Vector2(-4.3f, -4.3f), plan.X * 17);
                    Rock(items, new Vector2(-4.3f, 4.3f), plan.Z);
                    break;
            }
        }

        /// <summary>Walls off every chunk that is not open and the level's outer edge.</summary>
        public LevelBorders Fence()
        {
            var fence = new GameObject("Borders");
            fence.Transform.SetParent(root, false);

            // The level's outer edge lies past the ground anyway; the walls over closed land keep the
            // navigation off that land while they stand, without a new bake when they drop.
            fence.AddComponent<NavMeshModifier>().Mode = NavMeshModifierMode.Ignore;
            var walls = new List<LevelBorders.Wall>(closable.Count);
            foreach (var (block, centre) in closable)
            {
                var wall = Box(fence.Transform, $"Border {block.GameObject.Transform.Parent!.Name}", centre + new Vector3(0f, BorderHeight * 0.5f, 0f), new Vector3(Tile, BorderHeight, Tile));
                wall.GameObject.AddComponent<NavMeshModifier>().Mode = NavMeshModifierMode.Switchable;
                walls.Add(new LevelBorders.Wall(block, wall));
            }

            var reach = LevelLayout.Side * Tile * 0.5f;
            var length = (LevelLayout.Side * Tile) + 2f;
            Box(fence.Transform, "Edge north", new Vector3(0f, BorderHeight * 0.5f, reach + 0.5f), new Vector3(length, BorderHeight, 1f));
            Box(fence.Transform, "Edge south", new Vector3(0f, BorderHeight * 0.5f, -reach - 0.5f), new Vector3(length, BorderHeight, 1f));
            Box(fence.Transform, "Edge east", new Vector3(reach + 0.5f, BorderHeight * 0.5f, 0f), new Vector3(1f, BorderHeight, length));
            Box(fence.Transform, "Edge west", new Vector3(-reach - 0.5f, BorderHeight * 0.5f, 0f), new Vector3(1f, BorderHeight, length));

            var borders = fence.AddComponent<LevelBorders>();
            borders.Author(walls);
            return borders;
        }

        // The house and a smaller barn stand at the back, away from the camera, the sawmill and
        // the trading post at the front corners; four lanes lead out to the pads at the middle of
        // the edges between them. The house takes deliveries at its front right and the barn
        // inside, so that neither reaches a pad. The spawn touches nothing, so the first thing done
        // is the player's choice.
        private void Camp(Transform items)
        {
            var house = new Vector3(-3.6f, 0f, 3.7f);
            Houses.Add(WorldPrefabs.House(house, Needs(LevelLayout.CampHouse), Reward(LevelLayout.CampHouse), items, deliveryArea: Area(house, new Vector2(-4.1f, 0.2f), new Vector2(-0.4f, 4.0f))));
            var barn = new Vector3(3.6f, 0f, 3.6f);
            const float BarnScale = 0.8f;
            var inside = Area(barn, new Vector2(2.3f, 2.3f), new Vector2(5.6f, 5.6f));
            Warehouses.Add(WorldPrefabs.Warehouse(barn, RawStore, items, scale: BarnScale, useArea: new Bounds(inside.Min / BarnScale, inside.Max / BarnScale)));
            Exchangers.Add(WorldPrefabs.Exchanger(new Vector3(-CornerExchanger.X, 0f, -CornerExchanger.Z), ResourceType.Wood, 2, ResourceType.Planks, 1, items));
            var trade = LevelLayout.TradingPost;
            // Selling is meant: only on the plate at the post's west side, which no way round the post crosses.
            Exchangers.Add(WorldPrefabs.Exchanger(new Vector3(CornerExchanger.X, 0f, -CornerExchanger.Z), trade.Input, trade.InputValue, ResourceType.Coins, trade.Coins, items, padSide: -Vector3.UnitX));
            Tree(items, new Vector2(-2.9f, 0.4f), 10, CampGiverStock);
            Tree(items, new Vector2(-0.8f, -2.9f), 80, CampGiverStock);
            Tree(items, new Vector2(2.6f, 0.3f), 230, CampGiverStock);
            Tree(items, new Vector2(-0.2f, 0.4f), 300, CampGiverStock);
            Rock(items, new Vector2(-1.7f, -0.3f), 0, CampGiverStock);
        }

        /// <summary>A box from (min x, min z) to (max x, max z) in the chunk, in the frame of a thing standing at <paramref name="at"/>.</summary>
        private static Bounds Area(Vector3 at, Vector2 min, Vector2 max) =>
            new(new Vector3(min.X - at.X, 0f, min.Y - at.Z), new Vector3(max.X - at.X, 2f, max.Y - at.Z));

        private void Homestead(Transform items, HousePlan plan, int variety)
        {
            var house = WorldPrefabs.House(new Vector3(0f, 0f, 0.4f), Needs(plan), Reward(plan), items, plan.ConvertsToWarehouse, RawStore);
            Houses.Add(house);
            Tree(items, new Vector2(-4.3f, -4.3f), variety * 29);
            Tree(items, new Vector2(4.3f, 4.3f), variety * 71);
            Rock(items, new Vector2(4.3f, -4.3f), variety);
        }

        private void Tree(Transform items, Vector2 at, int yaw, int stock = GiverStock)
        {
            var tree = WorldPrefabs.Tree(new Vector3(at.X, 0f, at.Y), items, stock: stock, yaw: ((yaw % 360) + 360) % 360);
            effects.Dress(tree);
            Givers.Add(tree);
        }

        private void Rock(Transform items, Vector2 at, int variant, int stock = GiverStock)
        {
            var rock = WorldPrefabs.Rock(new Vector3(at.X, 0f, at.Y), items, stock: stock, variant: ((variant % 3) + 3) % 3);
            effects.Dress(rock);
            Givers.Add(rock);
        }

        private static ResourceUnit[] Needs(HousePlan plan) => plan.Brick > 0
            ? [new(ResourceType.Planks, plan.Planks), new(ResourceType.Brick, plan.Brick)]
            : [new(ResourceType.Planks, plan.Planks)];

        private static ResourceUnit Reward(HousePlan plan) => new(ResourceType.Coins, plan.Reward);

        /// <summary>
        /// The open floor is ground for the navigation, and a flat target under the block (in every
        /// state) catches the neighbour reveal's rays.
        /// </summary>
        private static void PrepareGround(GroundBlock block)
        {
            foreach (var shape in block.GameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true))
            {
                if (!shape.IsTrigger)
                {
                    shape.GameObject.AddComponent<NavMeshModifier>().Mode = NavMeshModifierMode.Walkable;
                }
            }

            var target = new GameObject("Reveal target");
            target.Transform.SetParent(block.Transform, false);
            target.Transform.LocalPosition = new Vector3(0f, -RevealDepth, 0f);
            var shapeOfTarget = target.AddComponent<BoxCollider>();
            shapeOfTarget.IsTrigger = true;
            shapeOfTarget.Size = new Vector3(Tile, 0.5f, Tile);
        }

        private static BoxCollider Box(Transform parent, string name, Vector3 centre, Vector3 size)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = centre;
            var box = go.AddComponent<BoxCollider>();
            box.Size = size;
            return box;
        }
    }
}
