using System.Numerics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Idler.Content;

/// <summary>
/// The procedural models of the world's objects, built once and shared. Sizes in world units,
/// each model standing on its origin: trees about 4 tall, rocks about 1.5, houses about 7 (so the
/// cut-off range 1.9 to 7.5 runs from the foundation to the chimney), exchangers 3 × 3 × 3,
/// warehouses 6 × 4 × 6 with an open front, ground tiles 12 × 12 with their top at height 0.
/// </summary>
internal static class WorldModels
{
    /// <summary>Edge of a ground tile.</summary>
    public const float TileSize = 12f;

    private static readonly Lazy<Mesh> tree = new(BuildTree);
    private static readonly Lazy<Mesh[]> rocks = new(() => [BuildRock(1), BuildRock(2), BuildRock(3)]);
    private static readonly Lazy<Mesh> house = new(BuildHouse);
    private static readonly Lazy<Mesh> houseProps = new(BuildHouseProps);
    private static readonly Lazy<Mesh> warehouse = new(BuildWarehouse);
    private static readonly Lazy<Mesh> sawmill = new(BuildSawmill);
    private static readonly Lazy<Mesh> kiln = new(BuildKiln);
    private static readonly Lazy<Mesh> openTile = new(() => BuildTile(Palette.Grass, Palette.GrassEdge, Palette.Soil, 0f, true));
    private static readonly Lazy<Mesh> lockedTile = new(() => BuildTile(Palette.LockedGround, Palette.Rope, Palette.Soil, -0.15f, false));
    private static readonly Lazy<Mesh> hiddenTile = new(BuildHiddenTile);
    private static readonly Lazy<Mesh> signPost = new(BuildSignPost);
    private static readonly Lazy<Material> world = new(() => new Material(ShaderKind.Lit, Color.White, "World"));
    private static readonly Lazy<Material> houseBuilding = new(() => BuildingMaterial());
    private static readonly Lazy<Material> houseDone = new(() => new Material(ShaderKind.Lit, Color.White, "House"));

    public static Mesh Tree => tree.Value;

    /// <summary>One of the rock shapes, chosen by <paramref name="variant"/>.</summary>
    public static Mesh Rock(int variant) => rocks.Value[(int)((uint)variant % (uint)rocks.Value.Length)];

    public static Mesh House => house.Value;

    /// <summary>Scaffolding, a plank pile and a brick stack around a house being built.</summary>
    public static Mesh HouseProps => houseProps.Value;

    public static Mesh Warehouse => warehouse.Value;

    /// <summary>The exchanger's look by what it makes: a sawmill for Planks, a kiln for Brick.</summary>
    public static Mesh Exchanger(ResourceType output) => output is ResourceType.Brick or ResourceType.Stone ? kiln.Value : sawmill.Value;

    public static Mesh OpenTile => openTile.Value;

    public static Mesh LockedTile => lockedTile.Value;

    public static Mesh HiddenTile => hiddenTile.Value;

    public static Mesh SignPost => signPost.Value;

    /// <summary>The shared material of every vertex-coloured model.</summary>
    public static Material World => world.Value;

    /// <summary>The authored in-progress house material: cut off above its "CutoffHeight".</summary>
    public static Material HouseInProgress => houseBuilding.Value;

    public static Material HouseCompleted => houseDone.Value;

    private static Material BuildingMaterial()
    {
        var m = new Material(ShaderKind.Lit, new Color(1f, 0.97f, 0.92f), "House in progress");
        m.SetFloat(Idler.House.CutoffHeight, Idler.House.CutoffFor(0f));
        return m;
    }

    private static Mesh BuildTree()
    {
        var m = new LowPoly();
        m.Prism(Vector3.Zero, 0.22f, 1.5f, 5, Palette.Bark, 0.16f, cap: false);
        m.Cone(new Vector3(0f, 1.0f, 0f), 1.35f, 1.7f, 7, Palette.LeafDark);
        m.Cone(new Vector3(0f, 1.9f, 0f), 1.1f, 1.5f, 7, Palette.Leaf, 20f);
        m.Cone(new Vector3(0f, 2.75f, 0f), 0.78f, 1.3f, 7, Palette.LeafLight, 40f);
        return m.Build("Tree");
    }

    private static Mesh BuildRock(int seed)
    {
        var m = new LowPoly();
        m.Boulder(new Vector3(0f, 0.55f, 0f), new Vector3(1.0f, 0.85f, 0.9f), Palette.Rock, seed, 5, 4);
        m.Boulder(new Vector3(0.75f, 0.3f, -0.45f), new Vector3(0.45f, 0.4f, 0.4f), Palette.RockLight, seed + 11, 3, 2);
        return m.Build($"Rock {seed}");
    }

    private static Mesh BuildHouse()
    {
        var m = new LowPoly();

        // Stone foundation, walls with a door and windows, a red gable roof and a chimney.
        m.Box(new Vector3(-3f, 0f, -2.6f), new Vector3(3f, 0.5f, 2.6f), Palette.Foundation);
        m.Box(new Vector3(-2.6f, 0.5f, -2.2f), new Vector3(2.6f, 4.2f, 2.2f), Palette.Wall);
        m.Box(new Vector3(-2.7f, 0.5f, -2.3f), new Vector3(-2.4f, 4.2f, -2.0f), Palette.Timber);
        m.Box(new Vector3(2.4f, 0.5f, -2.3f), new Vector3(2.7f, 4.2f, -2.0f), Palette.Timber);
        m.Box(new Vector3(-2.7f, 0.5f, 2.0f), new Vector3(-2.4f, 4.2f, 2.3f), Palette.Timber);
        m.Box(new Vector3(2.4f, 0.5f, 2.0f), new Vector3(2.7f, 4.2f, 2.3f), Palette.Timber);
        m.Box(new Vector3(-2.7f, 4.0f, -2.3f), new Vector3(2.7f, 4.3f, 2.3f), Palette.Timber);
        m.Box(new Vector3(-0.6f, 0.5f, -2.32f), new Vector3(0.6f, 2.5f, -2.2f), Palette.Door);
        foreach (var x in new[] { -1.7f, 1.7f })
        {
            m.Box(new Vector3(x - 0.5f, 2.0f, -2.3f), new Vector3(x + 0.5f, 3.1f, -2.2f), Palette.WindowFrame);
            m.Box(new Vector3(x - 0.38f, 2.12f, -2.34f), new Vector3(x + 0.38f, 2.98f, -2.28f), Palette.Window);
        }

        foreach (var z in new[] { -0.9f, 0.9f })
        {
            m.Box(new Vector3(-2.68f, 2.0f, z - 0.5f), new Vector3(-2.58f, 3.1f, z + 0.5f), Palette.Window);
            m.Box(new Vector3(2.58f, 2.0f, z - 0.5f), new Vector3(2.68f, 3.1f, z + 0.5f), Palette.Window);
        }

        m.Gable(new Vector3(-3.1f, 4.3f, -2.9f), new Vector3(3.1f, 6.7f, 2.9f), Palette.Roof, Palette.Wall);
        m.Box(new Vector3(1.3f, 5.2f, 0.6f), new Vector3(2.0f, 7.4f, 1.3f), Palette.Chimney);
        return m.Build("House");
    }

    private static Mesh BuildHouseProps()
    {
        var m = new LowPoly();

        // Scaffold poles at the corners, with boards between them at two heights.
        foreach (var (x, z) in new[] { (-3.3f, -2.9f), (3.3f, -2.9f), (-3.3f, 2.9f), (3.3f, 2.9f) })
        {
            m.Box(new Vector3(x - 0.08f, 0f, z - 0.08f), new Vector3(x + 0.08f, 5.2f, z + 0.08f), Palette.Scaffold);
        }

        foreach (var y in new[] { 1.9f, 3.8f })
        {
            m.Box(new Vector3(-3.4f, y, -3.1f), new Vector3(3.4f, y + 0.1f, -2.7f), Palette.Plank);
            m.Box(new Vector3(-3.5f, y, -3.0f), new Vector3(-3.1f, y + 0.1f, 3.0f), Palette.Plank);
        }

        // A pile of planks and a stack of bricks by the door.
        for (var i = 0; i < 4; i++)
        {
            var y = i * 0.14f;
            m.Box(new Vector3(-4.3f + (i * 0.05f), y, -4.4f), new Vector3(-1.6f, y + 0.12f, -4.05f + (i % 2 * 0.05f)), i % 2 == 0 ? Palette.Plank : Palette.PlankDark);
        }

        for (var row = 0; row < 3; row++)
        {
            for (var i = 0; i < 3 - row; i++)
            {
                var x = 1.8f + (i * 0.5f) + (row * 0.25f);
                var y = row * 0.26f;
                m.Box(new Vector3(x, y, -4.5f), new Vector3(x + 0.46f, y + 0.24f, -4.0f), Palette.Brick);
            }
        }

        return m.Build("House props");
    }

    private static Mesh BuildWarehouse()
    {
        var m = new LowPoly();

        // A barn open towards the viewer (−z): floor, back and side walls, a roof on posts, crates inside.
        m.Box(new Vector3(-3f, 0f, -3f), new Vector3(3f, 0.25f, 3f), Palette.Foundation);
        m.Box(new Vector3(-3f, 0.25f, 2.6f), new Vector3(3f, 3.6f, 3f), Palette.BarnWall);
        m.Box(new Vector3(-3f, 0.25f, -2.2f), new Vector3(-2.6f, 3.6f, 2.6f), Palette.BarnWall);
        m.Box(new Vector3(2.6f, 0.25f, -2.2f), new Vector3(3f, 3.6f, 2.6f), Palette.BarnWall);
        m.Box(new Vector3(-3f, 0.25f, -3f), new Vector3(-2.6f, 3.6f, -2.6f), Palette.Timber);
        m.Box(new Vector3(2.6f, 0.25f, -3f), new Vector3(3f, 3.6f, -2.6f), Palette.Timber);
        m.Box(new Vector3(-3f, 3.3f, -3f), new Vector3(3f, 3.6f, -2.6f), Palette.Timber);
        for (var x = -2.2f; x < 2.5f; x += 0.8f)
        {
            m.Box(new Vector3(x, 0.3f, 2.55f), new Vector3(x + 0.06f, 3.5f, 2.6f), Palette.Timber);
        }

        m.Gable(new Vector3(-3.3f, 3.6f, -3.3f), new Vector3(3.3f, 5.0f, 3.3f), Palette.BarnRoof, Palette.BarnWall);
        m.Box(new Vector3(-2.2f, 0.25f, 1.2f), new Vector3(-1.1f, 1.35f, 2.3f), Palette.Crate, 8f);
        m.Box(new Vector3(-2.0f, 1.35f, 1.3f), new Vector3(-1.2f, 2.15f, 2.1f), Palette.CrateDark, -6f);
        m.Box(new Vector3(0.9f, 0.25f, 1.1f), new Vector3(2.2f, 1.2f, 2.3f), Palette.CrateDark, -4f);
        m.Prism(new Vector3(0.1f, 0.25f, 1.8f), 0.45f, 1.0f, 8, Palette.Barrel);
        return m.Build("Warehouse");
    }

    private static Mesh BuildSawmill()
    {
        var m = new LowPoly();

        // A workbench with a log on it and a round saw blade, under a small lean-to roof.
        m.Box(new Vector3(-1.5f, 0f, -1.2f), new Vector3(1.5f, 0.15f, 1.2f), Palette.Foundation);
        foreach (var (x, z) in new[] { (-1.2f, -0.6f), (1.2f, -0.6f), (-1.2f, 0.6f), (1.2f, 0.6f) })
        {
            m.Box(new Vector3(x - 0.1f, 0.15f, z - 0.1f), new Vector3(x + 0.1f, 1.0f, z + 0.1f), Palette.Timber);
        }

        m.Box(new Vector3(-1.4f, 1.0f, -0.75f), new Vector3(1.4f, 1.2f, 0.75f), Palette.Plank);
        m.Box(new Vector3(-1.3f, 1.2f, -0.25f), new Vector3(-0.1f, 1.6f, 0.25f), Palette.Bark);
        m.Box(new Vector3(0.4f, 1.2f, -0.2f), new Vector3(1.3f, 1.3f, 0.2f), Palette.Plank);

        // The blade stands upright across the bench.
        for (var i = 0; i < 12; i++)
        {
            var a0 = i * MathF.Tau / 12f;
            var a1 = (i + 1) * MathF.Tau / 12f;
            var c = new Vector3(0.15f, 1.55f, 0f);
            var p0 = c + new Vector3(MathF.Cos(a0) * 0.55f, MathF.Sin(a0) * 0.55f, 0f);
            var p1 = c + new Vector3(MathF.Cos(a1) * 0.55f, MathF.Sin(a1) * 0.55f, 0f);
            var tooth = c + new Vector3(MathF.Cos((a0 + a1) * 0.5f) * 0.68f, MathF.Sin((a0 + a1) * 0.5f) * 0.68f, 0f);
            m.Triangle(c, p0, p1, Palette.Steel, c + new Vector3(0f, 0f, 1f));
            m.Triangle(c, p1, p0, Palette.SteelDark, c - new Vector3(0f, 0f, 1f));
            m.Triangle(p0, tooth, p1, Palette.Steel, c + new Vector3(0f, 0f, 1f));
            m.Triangle(p1, tooth, p0, Palette.SteelDark, c - new Vector3(0f, 0f, 1f));
        }

        foreach (var x in new[] { -1.4f, 1.4f })
        {
            m.Box(new Vector3(x - 0.08f, 0.15f, 1.0f), new Vector3(x + 0.08f, 2.9f, 1.16f), Palette.Timber);
        }

        m.Box(new Vector3(-1.6f, 2.6f, -0.4f), new Vector3(1.6f, 2.75f, 1.3f), Palette.BarnRoof);
        return m.Build("Sawmill");
    }

    private static Mesh BuildKiln()
    {
        var m = new LowPoly();

        // A brick kiln: a domed oven with a glowing mouth and a tall chimney.
        m.Box(new Vector3(-1.5f, 0f, -1.3f), new Vector3(1.5f, 0.2f, 1.3f), Palette.Foundation);
        m.Prism(new Vector3(0f, 0.2f, 0.1f), 1.2f, 1.4f, 8, Palette.Brick, 1.05f, cap: false);
        m.Cone(new Vector3(0f, 1.6f, 0.1f), 1.05f, 0.8f, 8, Palette.BrickDark, 22.5f);
        m.Box(new Vector3(-0.45f, 0.2f, -1.18f), new Vector3(0.45f, 0.95f, -1.0f), Palette.Ember);
        m.Box(new Vector3(-0.6f, 0.95f, -1.22f), new Vector3(0.6f, 1.1f, -0.95f), Palette.BrickDark);
        m.Box(new Vector3(0.5f, 1.4f, 0.4f), new Vector3(1.0f, 3.0f, 0.9f), Palette.Chimney);
        m.Box(new Vector3(-1.45f, 0.2f, -1.1f), new Vector3(-1.0f, 0.6f, -0.6f), Palette.Rock);
        m.Box(new Vector3(1.0f, 0.2f, -1.2f), new Vector3(1.4f, 0.5f, -0.7f), Palette.Brick, 12f);
        return m.Build("Kiln");
    }

    private static Mesh BuildTile(Color top, Color edge, Color side, float height, bool tufts)
    {
        var m = new LowPoly();
        var h = TileSize * 0.5f;
        const float Rim = 0.35f;

        // A slab with a slightly lower, darker rim so neighbouring tiles read as separate plots.
        // The rim is one quad under the whole top rather than a frame of four: software GL pays
        // per triangle, and coming after the top, the hidden part fails the depth test unshaded.
        m.Box(new Vector3(-h, height - 1.2f, -h), new Vector3(h, height - 0.06f, h), side, top: false);
        m.Floor(new Vector3(-h + Rim, 0f, -h + Rim), new Vector3(h - Rim, 0f, h - Rim), height, top);
        m.Floor(new Vector3(-h, 0f, -h), new Vector3(h, 0f, h), height - 0.06f, edge);
        if (tufts)
        {
            for (var i = 0; i < 5; i++)
            {
                var x = -h + 1f + ((TileSize - 2f) * Frac((i * 0.618034f) + 0.13f));
                var z = -h + 1f + ((TileSize - 2f) * Frac((i * 0.381966f) + 0.57f));
                m.Cone(new Vector3(x, height, z), 0.16f, 0.3f, 3, Palette.GrassTuft, i * 37f);
            }
        }

        return m.Build("Ground tile");
    }

    private static Mesh BuildSignPost()
    {
        // A board on the ground, tilted towards the camera; the price is written on it.
        var m = new LowPoly();
        m.Box(new Vector3(-1.6f, 0f, -0.8f), new Vector3(1.6f, 0.12f, 0.8f), Palette.SignBoard);
        return m.Build("Sign");
    }

    private static Mesh BuildHiddenTile()
    {
        // Land out of reach lies low in a flat mist: a top and a darker rim are all it needs.
        var m = new LowPoly();
        var h = TileSize * 0.5f;
        m.Floor(new Vector3(-h + 0.35f, 0f, -h + 0.35f), new Vector3(h - 0.35f, 0f, h - 0.35f), -0.6f, Palette.Fog);
        m.Floor(new Vector3(-h, 0f, -h), new Vector3(h, 0f, h), -0.66f, Palette.FogEdge);
        return m.Build("Hidden tile");
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
