using System.Numerics;
using Brindlecote.App.Scenes;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.App.Demos;

/// <summary>
/// Each thing the renderer does, side by side: models cut off at rising heights with their inside
/// showing, every procedural shape, a transparent pane, an unlit marker, a generated texture,
/// vertex colours, a debug path, particles and a ring of instanced crates.
/// </summary>
internal sealed class RenderingDemo : IDemo
{
    public string Name => "rendering";

    public string Description => "Cut-off heights, shapes, transparency, unlit, textures, vertex colours and debug lines.";

    public void Build(Scene scene)
    {
        SceneKit.AddCamera(scene, new Vector3(0f, 9f, -11f), new Vector3(35f, 0f, 0f));
        SceneKit.AddDaylight(scene);

        SceneKit.AddShape(scene, "Ground", Mesh.CreateBox(new Vector3(30f, 0.4f, 24f)), new Material(ShaderKind.Lit, Color.FromHex("#8DBF6A"), "Grass"), new Vector3(0f, -0.2f, 6f), isStatic: true);

        // Houses cut off at rising heights: the back row shows the inside of what is built.
        var box = Mesh.CreateBox();
        var roof = Mesh.CreateCone(0.75f, 1f, 4);
        float[] cuts = [0.6f, 1.6f, 2.6f, 4.2f];
        for (var i = 0; i < cuts.Length; i++)
        {
            var house = scene.CreateObject("House");
            house.Transform.Position = new Vector3(-7.5f + (i * 5f), 0.02f, 8f);
            var walls = new Material(ShaderKind.Lit, Color.FromHex("#E8D9B5"), "Walls");
            var tiles = new Material(ShaderKind.Lit, Color.FromHex("#B5553C"), "Roof");
            walls.SetFloat("CutoffHeight", cuts[i]);
            tiles.SetFloat("CutoffHeight", cuts[i]);

            // The renderers sit at the house's base, so the cut-off counts from the ground up; the roof sits a
            // little above the walls' top so the two faces never fight.
            SceneKit.AddShape(scene, "Walls", Mesh.CreateBox(new Vector3(3f, 2.4f, 3f)).Translated(new Vector3(0f, 1.2f, 0f)), walls, Vector3.Zero, house.Transform);
            var top = SceneKit.AddShape(scene, "Roof", roof.Translated(new Vector3(0f, 0.5f + (2.45f / 1.6f), 0f)), tiles, Vector3.Zero, house.Transform);
            top.Transform.LocalScale = new Vector3(4.4f, 1.6f, 4.4f);
            top.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        }

        // The shapes, in the kinds' colours.
        (string Name, Mesh Mesh, string Hex)[] shapes =
        [
            ("Box", box, "#B5793F"),
            ("Sphere", Mesh.CreateSphere(0.6f, 16, 10), "#9AA3AD"),
            ("Cylinder", Mesh.CreateCylinder(0.5f, 1.2f, 16), "#E0B16A"),
            ("Cone", Mesh.CreateCone(0.6f, 1.3f, 16), "#C0573E"),
            ("Capsule", Mesh.CreateCapsule(0.4f, 1.6f, 16, 5), "#F2C94C"),
        ];
        for (var i = 0; i < shapes.Length; i++)
        {
            var (name, mesh, hex) = shapes[i];
            var r = SceneKit.AddShape(scene, name, mesh, new Material(ShaderKind.Lit, Color.FromHex(hex), name), new Vector3(-6f + (i * 3f), 0f, 2.5f));
            r.Transform.Position += new Vector3(0f, -mesh.Bounds.Min.Y, 0f);
        }

        // A checker texture made at run time, on a box that turns.
        var checker = new Texture(64, 64, "Checker") { Filter = FilterMode.Point };
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                checker.SetPixel(x, y, ((x / 16) + (y / 16)) % 2 == 0 ? Color.FromHex("#F4EBD0") : Color.FromHex("#4A7A8C"));
            }
        }

        checker.FillCircle(32f, 32f, 12f, Color.FromHex("#F2C94C"));
        checker.Apply();
        var crate = SceneKit.AddShape(scene, "Textured crate", box, new Material(ShaderKind.Lit, Color.White, "Checker") { MainTexture = checker }, new Vector3(-9f, 0.8f, -1f));
        crate.Transform.LocalScale = new Vector3(1.6f);
        crate.GameObject.AddComponent<Spin>();

        // Vertex colours: a strip that fades from wood to brick.
        var strip = new MeshBuilder();
        for (var i = 0; i <= 8; i++)
        {
            var t = i / 8f;
            var colour = Color.Lerp(Color.FromHex("#B5793F"), Color.FromHex("#C0573E"), t);
            strip.AddVertex(new Vector3((t * 6f) - 3f, 0.02f, -0.6f), Vector3.UnitY, new Vector2(t, 1f), colour);
            strip.AddVertex(new Vector3((t * 6f) - 3f, 0.02f, 0.6f), Vector3.UnitY, new Vector2(t, 0f), colour);
            if (i > 0)
            {
                var k = i * 2;
                strip.AddQuad(k - 2, k, k + 1, k - 1);
            }
        }

        SceneKit.AddShape(scene, "Colour strip", strip.Build("Strip"), new Material(ShaderKind.Lit, Color.White, "Vertex colours"), new Vector3(0f, 0f, -1f));

        // A transparent pane in front of a house and an unlit marker over another.
        var pane = SceneKit.AddShape(scene, "Glass", box, new Material(ShaderKind.Transparent, Color.FromHex("#9FD3F2").WithAlpha(0.45f), "Glass"), new Vector3(5f, 1.3f, 5.2f));
        pane.Transform.LocalScale = new Vector3(3.4f, 2.6f, 0.1f);
        var marker = SceneKit.AddShape(scene, "Marker", Mesh.CreateCone(0.4f, 0.8f, 12), new Material(ShaderKind.Unlit, Color.FromHex("#FFD84A"), "Marker"), new Vector3(-2.5f, 5.2f, 8f));
        marker.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);

        scene.CreateObject("Path").AddComponent<DebugPath>();

        // Sixteen turning crates of one mesh and material: drawn in one instanced call.
        var crateMaterial = new Material(ShaderKind.Lit, Color.FromHex("#B5793F"), "Crate");
        var carousel = scene.CreateObject("Carousel");
        carousel.Transform.Position = new Vector3(0f, 0f, 15f);
        carousel.AddComponent<Spin>().DegreesPerSecond = 20f;
        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.Tau / 16f;
            var c = SceneKit.AddShape(scene, "Crate", box, crateMaterial, new Vector3(MathF.Sin(angle) * 5f, 0.5f, MathF.Cos(angle) * 3f), carousel.Transform);
            c.Transform.LocalEulerAngles = new Vector3(0f, i * 22.5f, 0f);
            c.Transform.LocalScale = new Vector3(0.8f + ((i % 3) * 0.2f));
        }

        // A fountain of soft dots.
        var fountain = scene.CreateObject("Sparks");
        fountain.Transform.Position = new Vector3(9f, 0.2f, 2.5f);
        var sparks = fountain.AddComponent<Brindlecote.Engine.Particles.ParticleSystem>();
        sparks.Looping = true;
        sparks.RateOverTime = 40f;
        sparks.StartSpeed = 4f;
        sparks.Gravity = 6f;
        sparks.ShapeRadius = 0.3f;
        sparks.StartLifetime = 1.2f;
        sparks.StartSize = 0.35f;
        sparks.EndSizeFactor = 0.3f;
        sparks.FadeOut = true;
        sparks.StartColor = new Color32(255, 214, 90);
        sparks.Play();
    }

    /// <summary>Draws a walking path with the debug lines every frame.</summary>
    private sealed class DebugPath : Component
    {
        private static readonly Vector3[] Corners = [new(-9f, 0.1f, -3f), new(-4f, 0.1f, -3.5f), new(0f, 0.1f, -3f), new(4f, 0.1f, -3.6f), new(9f, 0.1f, -3f)];

        protected override void Update()
        {
            var lines = Scene.GetSystem<DebugLines>();
            lines.Path(Corners, Color.FromHex("#FF4FD8"));
            foreach (var corner in Corners)
            {
                lines.Cross(corner, 0.4f, Color.White);
            }
        }
    }
}
