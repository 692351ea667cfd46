using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Idler.Content;

/// <summary>
/// What lies beyond the level's edge: a sandy shore round the land, shallows, open water out past
/// the camera's reach, and islands with hills and a few firs a short way off. Looks only (no
/// shapes, so walking, the navigation and the neighbour reveal never see it), and cheap: the
/// water is a few quads with a hole where the land is, and each island is drawn on its own, so
/// the renderer culls those out of view. None of it joins the static batches: merged with the
/// land, the islands' vertices would be drawn wherever any of their cell is in sight.
/// </summary>
internal static class Surroundings
{
    /// <summary>Height of the water's surface; the ground tiles' sides reach below it.</summary>
    public const float WaterLevel = -0.95f;

    private const float Beach = 2.5f;
    private const float ShallowsWidth = 7f;
    private const float OpenWater = 420f;
    private const int Islands = 18;

    /// <summary>Adds the surroundings of a square level <paramref name="halfSize"/> units from its centre to each edge under <paramref name="parent"/>.</summary>
    public static GameObject Build(Transform parent, float halfSize)
    {
        var root = new GameObject("Surroundings");
        root.Transform.SetParent(parent, false);
        Piece(root.Transform, "Shore and water", Vector3.Zero, Water(halfSize));

        var random = new Random(17);
        for (var i = 0; i < Islands; i++)
        {
            // Round the square at 8 to 22 units past the edge, spaced evenly with a little play.
            var angle = ((i + (0.6f * ((float)random.NextDouble() - 0.5f))) / Islands) * MathF.Tau;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var reach = (halfSize + 8f + (14f * (float)random.NextDouble())) / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
            var at = new Vector3(direction.X * reach, 0f, direction.Y * reach);
            Piece(root.Transform, "Island", at, Island(random.Next()));
        }

        return root;
    }

    private static void Piece(Transform parent, string name, Vector3 position, Mesh mesh)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = WorldModels.World;
    }

    private static Mesh Water(float halfSize)
    {
        var m = new LowPoly();
        var dry = halfSize + Beach;
        Band(m, halfSize, dry, -0.7f, WaterLevel + 0.05f, Palette.Sand);
        Band(m, dry, dry + 1.2f, WaterLevel + 0.05f, WaterLevel - 0.4f, Palette.WetSand);
        Band(m, dry, dry + ShallowsWidth, WaterLevel, WaterLevel, Palette.Shallows);
        Band(m, dry + ShallowsWidth, OpenWater, WaterLevel, WaterLevel, Palette.Water);
        return m.Build("Shore and water");
    }

    /// <summary>A square ring between the half-sizes <paramref name="inner"/> and <paramref name="outer"/>, its inner edge at <paramref name="innerY"/> and its outer at <paramref name="outerY"/>.</summary>
    private static void Band(LowPoly m, float inner, float outer, float innerY, float outerY, Color color)
    {
        Span<Vector2> corners = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        for (var i = 0; i < 4; i++)
        {
            var c0 = corners[i];
            var c1 = corners[(i + 1) % 4];
            var a = new Vector3(c0.X * inner, innerY, c0.Y * inner);
            var b = new Vector3(c1.X * inner, innerY, c1.Y * inner);
            var c = new Vector3(c1.X * outer, outerY, c1.Y * outer);
            var d = new Vector3(c0.X * outer, outerY, c0.Y * outer);
            m.Quad(a, b, c, d, color, ((a + b + c + d) * 0.25f) - (Vector3.UnitY * 10f));
        }
    }

    private static Mesh Island(int seed)
    {
        var random = new Random(seed);
        var m = new LowPoly();
        var size = 4f + (4f * (float)random.NextDouble());
        var height = 1.5f + (3.5f * (float)random.NextDouble());

        // A sandy rim at the waterline, a grassy hill on it and a few firs on the slopes.
        m.Boulder(new Vector3(0f, WaterLevel - 0.5f, 0f), new Vector3(size * 1.25f, 0.9f, size * 1.05f), Palette.Sand, seed, 7, 3);
        m.Boulder(new Vector3(0f, WaterLevel, 0f), new Vector3(size, height, size * 0.85f), random.Next(2) == 0 ? Palette.FarHill : Palette.FarHillDark, seed + 1, 7, 4);
        var firs = random.Next(2, 6);
        for (var i = 0; i < firs; i++)
        {
            var spot = new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * size * 0.8f;
            var ground = WaterLevel + (height * 0.75f * (1f - spot.Length() / size));
            m.Cone(new Vector3(spot.X, ground, spot.Y), 1.2f, 3.4f, 5, Palette.LeafDark, i * 30f);
        }

        return m.Build("Island");
    }
}
