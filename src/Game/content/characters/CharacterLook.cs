using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Idler.Content;

/// <summary>The parts of a built character that its behaviour drives.</summary>
public sealed record CharacterRig(Animator Animator, CharacterPoseAnimator Pose, Transform Body, GameObject Axe, GameObject Pickaxe, GameObject Hammer);

/// <summary>
/// Builds the look of a character under an object whose origin is at its feet: a blocky figure
/// about 1.8 units tall, facing +z, with limbs on pivots (hips, shoulders) for the procedural
/// posing, and an axe, a pickaxe and a hammer in the right hand, all hidden: the actions show the
/// tool they use. Each limb is one vertex-coloured mesh, shared by every character of a palette.
/// </summary>
public static class CharacterLook
{
    /// <summary>Length of the axe swing, which is also one wood-mining cycle.</summary>
    public const float ChopDiagonalSeconds = 0.8f;

    /// <summary>Length of the pickaxe strike, which is also one stone-mining cycle.</summary>
    public const float ChopGroundSeconds = 1f;

    /// <summary>One hammer tap.</summary>
    public const float HammerSeconds = 0.45f;

    private const float HipHeight = 0.82f;

    private static readonly Dictionary<CharacterPalette, Parts> Cache = [];
    private static readonly Material Vertex = new(ShaderKind.Lit, Color.White, "Character");

    private static readonly Color Wood = Color.FromHex("#8A5A32");
    private static readonly Color Steel = Color.FromHex("#B9C2CC");
    private static readonly Color Dark = Color.FromHex("#2A2A30");

    private static readonly Mesh Axe = BuildAxe();
    private static readonly Mesh Pickaxe = BuildPickaxe();
    private static readonly Mesh Hammer = BuildHammer();

    /// <summary>Adds the figure, its animator (with the clips "Chop-Diagonal" and "Chop-Ground") and its posing to <paramref name="root"/>.</summary>
    public static CharacterRig Build(GameObject root, CharacterPalette palette)
    {
        var parts = PartsOf(palette);
        var body = Part(root.Transform, "Body", new Vector3(0f, HipHeight, 0f), parts.Torso);
        Part(body, "Head", new Vector3(0f, 0.62f, 0f), parts.Head);
        var armLeft = Part(body, "ArmL", new Vector3(-0.33f, 0.56f, 0f), parts.Arm);
        var armRight = Part(body, "ArmR", new Vector3(0.33f, 0.56f, 0f), parts.Arm);
        var legLeft = Part(root.Transform, "LegL", new Vector3(-0.13f, HipHeight, 0f), parts.Leg);
        var legRight = Part(root.Transform, "LegR", new Vector3(0.13f, HipHeight, 0f), parts.Leg);

        // Tools sit in the right fist and point forward, so a raised arm swings them down in front.
        var axe = Tool(armRight, "Axe", Axe);
        var pickaxe = Tool(armRight, "Pickaxe", Pickaxe);
        var hammer = Tool(armRight, "Hammer", Hammer);

        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        animator.SetClips([new AnimationClip("Chop-Diagonal", ChopDiagonalSeconds), new AnimationClip("Chop-Ground", ChopGroundSeconds)]);
        var pose = root.GetComponent<CharacterPoseAnimator>() ?? root.AddComponent<CharacterPoseAnimator>();
        pose.Author(animator, body, armLeft, armRight, legLeft, legRight, HammerSeconds);
        return new CharacterRig(animator, pose, body, axe, pickaxe, hammer);
    }

    private static Transform Part(Transform parent, string name, Vector3 localPosition, Mesh mesh)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = Vertex;
        return go.Transform;
    }

    private static GameObject Tool(Transform hand, string name, Mesh mesh)
    {
        var tool = Part(hand, name, new Vector3(0f, -0.58f, 0.02f), mesh).GameObject;
        tool.SetActive(false);
        return tool;
    }

    private static Parts PartsOf(CharacterPalette palette)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(palette, out var parts))
            {
                parts = new Parts(BuildTorso(palette), BuildHead(palette), BuildArm(palette), BuildLeg(palette));
                Cache.Add(palette, parts);
            }

            return parts;
        }
    }

    // Torso: origin at the hips, shirt up to the shoulders, a belt at the waist.
    private static Mesh BuildTorso(CharacterPalette p)
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, 0.33f, 0f), new Vector3(0.56f, 0.56f, 0.32f), p.Shirt);
        Box(b, new Vector3(0f, 0.06f, 0f), new Vector3(0.58f, 0.1f, 0.34f), Dark);
        Box(b, new Vector3(0f, 0.06f, 0.172f), new Vector3(0.1f, 0.08f, 0.01f), Steel);
        Box(b, new Vector3(0f, 0.64f, 0f), new Vector3(0.16f, 0.08f, 0.16f), p.Skin);
        return b.Build("CharacterTorso");
    }

    // Head: origin at the neck; eyes on the +z face, hair or a hat on top.
    private static Mesh BuildHead(CharacterPalette p)
    {
        var b = new MeshBuilder();
        Shape(b, Mesh.CreateSphere(0.22f, 14, 10), Matrix4x4.CreateScale(1f, 1.05f, 1f) * Matrix4x4.CreateTranslation(0f, 0.2f, 0f), p.Skin);
        Box(b, new Vector3(-0.08f, 0.24f, 0.2f), new Vector3(0.05f, 0.07f, 0.03f), Dark);
        Box(b, new Vector3(0.08f, 0.24f, 0.2f), new Vector3(0.05f, 0.07f, 0.03f), Dark);
        switch (p.Hat)
        {
            case CharacterHat.Cap:
                Shape(b, Mesh.CreateSphere(0.235f, 14, 10), Matrix4x4.CreateScale(1f, 0.55f, 1f) * Matrix4x4.CreateTranslation(0f, 0.31f, -0.01f), p.HatColor);
                Box(b, new Vector3(0f, 0.33f, 0.22f), new Vector3(0.3f, 0.03f, 0.16f), p.HatColor);
                break;
            case CharacterHat.HardHat:
                Shape(b, Mesh.CreateSphere(0.25f, 14, 10), Matrix4x4.CreateScale(1f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0f, 0.32f, 0f), p.HatColor);
                Shape(b, Mesh.CreateCylinder(0.3f, 0.03f, 16), Matrix4x4.CreateTranslation(0f, 0.3f, 0.02f), p.HatColor);
                break;
            default:
                Shape(b, Mesh.CreateSphere(0.235f, 14, 10), Matrix4x4.CreateScale(1f, 0.6f, 1.02f) * Matrix4x4.CreateTranslation(0f, 0.3f, -0.02f), p.Hair);
                break;
        }

        return b.Build("CharacterHead");
    }

    // Arm: origin at the shoulder, hanging along -y, the fist at the bottom.
    private static Mesh BuildArm(CharacterPalette p)
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, -0.2f, 0f), new Vector3(0.16f, 0.4f, 0.18f), p.Shirt);
        Box(b, new Vector3(0f, -0.47f, 0f), new Vector3(0.13f, 0.16f, 0.14f), p.Skin);
        Shape(b, Mesh.CreateSphere(0.08f, 10, 6), Matrix4x4.CreateTranslation(0f, -0.58f, 0f), p.Skin);
        return b.Build("CharacterArm");
    }

    // Leg: origin at the hip, the shoe at the ground (0.82 below).
    private static Mesh BuildLeg(CharacterPalette p)
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, -0.38f, 0f), new Vector3(0.2f, 0.72f, 0.22f), p.Trousers);
        Box(b, new Vector3(0f, -0.77f, 0.04f), new Vector3(0.22f, 0.1f, 0.3f), Dark);
        return b.Build("CharacterLeg");
    }

    // Tools: origin in the fist, the shaft along +z.
    private static Mesh BuildAxe()
    {
        var b = new MeshBuilder();
        Shaft(b, 0.7f);
        Box(b, new Vector3(0f, -0.08f, 0.6f), new Vector3(0.04f, 0.2f, 0.14f), Steel);
        Box(b, new Vector3(0f, -0.19f, 0.6f), new Vector3(0.05f, 0.03f, 0.2f), Color.FromHex("#E6ECF2"));
        return b.Build("Axe");
    }

    private static Mesh BuildPickaxe()
    {
        var b = new MeshBuilder();
        Shaft(b, 0.75f);
        Box(b, new Vector3(0f, 0f, 0.66f), new Vector3(0.06f, 0.36f, 0.07f), Steel);
        Shape(b, Mesh.CreateCone(0.035f, 0.16f, 8), Matrix4x4.CreateTranslation(0f, 0.26f, 0.66f), Steel);
        Shape(b, Mesh.CreateCone(0.035f, 0.16f, 8), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, -0.26f, 0.66f), Steel);
        return b.Build("Pickaxe");
    }

    private static Mesh BuildHammer()
    {
        var b = new MeshBuilder();
        Shaft(b, 0.45f);
        Box(b, new Vector3(0f, 0.02f, 0.42f), new Vector3(0.1f, 0.12f, 0.2f), Dark);
        Box(b, new Vector3(0f, 0.02f, 0.53f), new Vector3(0.11f, 0.13f, 0.03f), Steel);
        return b.Build("Hammer");
    }

    private static void Shaft(MeshBuilder b, float length) =>
        Shape(b, Mesh.CreateCylinder(0.03f, length, 8), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, (length * 0.5f) - 0.08f), Wood);

    private static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color color) =>
        Shape(b, Mesh.CreateBox(size), Matrix4x4.CreateTranslation(center), color);

    /// <summary>Appends <paramref name="shape"/> placed by <paramref name="placement"/>, painted <paramref name="color"/>.</summary>
    private static void Shape(MeshBuilder b, Mesh shape, Matrix4x4 placement, Color color)
    {
        var first = b.VertexCount;
        for (var i = 0; i < shape.VertexCount; i++)
        {
            var normal = Math3D.Normalize(Vector3.TransformNormal(shape.Normals[i], placement));
            b.AddVertex(Vector3.Transform(shape.Positions[i], placement), normal, shape.Uvs[i], color);
        }

        var indices = shape.Indices;
        for (var i = 0; i < indices.Count; i += 3)
        {
            b.AddTriangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
        }
    }

    private sealed record Parts(Mesh Torso, Mesh Head, Mesh Arm, Mesh Leg);
}
