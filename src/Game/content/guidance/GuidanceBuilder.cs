using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.UI;

namespace Brindlecote.Idler.Content;

/// <summary>
/// Builds the guidance: the marker that floats over the next goal, a screen canvas with the edge
/// arrow, the goal's caption and the first start's controls hint.
/// </summary>
public static class GuidanceBuilder
{
    private static readonly Color32 Gold = new(255, 196, 40);
    private static readonly Color32 Plate = new(30, 26, 24, 200);
    private static readonly Lazy<Mesh> arrowMesh = new(BuildMarker);
    private static readonly Lazy<Material> markerMaterial = new(() => new Material(ShaderKind.Lit, new Color(1f, 0.78f, 0.16f), "Guidance marker"));

    /// <summary>The parts built, for the host and tests.</summary>
    public sealed record Parts(GuidancePointer Pointer, ControlsHint Hint);

    /// <summary>Builds the guidance into <paramref name="scene"/>; the container injects it with the rest of the scene.</summary>
    public static Parts Build(Scene scene, Vector2 referenceResolution)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject("Guidance");
        var pointer = root.AddComponent<GuidancePointer>();

        var marker = scene.CreateObject("Guidance marker");
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Mesh = arrowMesh.Value;
        renderer.SharedMaterial = markerMaterial.Value;
        marker.SetActive(false);

        // Above the world panels and the HUD, below the menus.
        var canvas = UIFactory.CreateScreenCanvas(scene, "Guidance canvas", referenceResolution, 0.5f, sortingOrder: 10);
        var edgeArrow = UIFactory.CreateElement("Edge arrow", canvas.Transform, new Vector2(0f, 1f), new Vector2(84f, 84f));
        edgeArrow.AddImage(Gold, ResourceIcons.Arrow);
        edgeArrow.GameObject.SetActive(false);

        var badge = UIFactory.CreateElement("Edge badge", canvas.Transform, new Vector2(0f, 1f), new Vector2(78f, 78f));
        badge.AddImage(Plate, ResourceIcons.Panel);
        var badgeIcon = PanelKit.Icon(badge.Transform, new Vector2(0.5f, 0.5f), 58f, Vector2.Zero);
        badge.GameObject.SetActive(false);

        var caption = Line(canvas.Transform, "Goal", 96f, 40f);
        pointer.Author(marker.Transform, canvas, edgeArrow, badge, badgeIcon, caption.Box, caption.Label);

        var hintBox = UIFactory.CreateElement("Controls hint", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(1100f, 120f), new Vector2(0f, 220f));
        hintBox.AddImage(Plate, ResourceIcons.Panel);
        var controls = ShrinkToFit(PanelKit.Label(hintBox.Transform, new Vector2(0.5f, 1f), new Vector2(1060f, 56f), new Vector2(0f, -32f), 38f));
        var work = ShrinkToFit(PanelKit.Label(hintBox.Transform, new Vector2(0.5f, 0f), new Vector2(1060f, 50f), new Vector2(0f, 32f), 32f));
        var hint = root.AddComponent<ControlsHint>();
        hint.Author(hintBox.GameObject, controls, work);
        hintBox.GameObject.SetActive(false);
        return new Parts(pointer, hint);
    }

    // A caption on a dark plate across the bottom middle.
    private static (GameObject Box, TextLabel Label) Line(Transform canvas, string name, float y, float fontSize)
    {
        var box = UIFactory.CreateElement(name, canvas, new Vector2(0.5f, 0f), new Vector2(900f, 68f), new Vector2(0f, y));
        box.AddImage(Plate, ResourceIcons.Panel);
        var label = ShrinkToFit(PanelKit.Label(box.Transform, new Vector2(0.5f, 0.5f), new Vector2(880f, 60f), Vector2.Zero, fontSize));
        box.GameObject.SetActive(false);
        return (box.GameObject, label);
    }

    // The texts change with the goal and the language; a long one is set a little smaller rather
    // than running off its plate.
    private static TextLabel ShrinkToFit(TextLabel label)
    {
        label.AutoSize = true;
        label.MinFontSize = label.FontSize * 0.6f;
        return label;
    }

    // A gem pointing down: a short pyramid over a long one, readable from above while it turns.
    private static Mesh BuildMarker()
    {
        var builder = new MeshBuilder();
        const int sides = 4;
        const float radius = 0.55f;
        const float waist = 0.85f;
        var top = new Vector3(0f, waist + 0.4f, 0f);
        var tip = Vector3.Zero;
        for (var i = 0; i < sides; i++)
        {
            var a = Corner(i, sides, radius, waist);
            var b = Corner(i + 1, sides, radius, waist);
            Face(builder, top, a, b);
            Face(builder, tip, b, a);
        }

        return builder.Build("Guidance marker");
    }

    private static Vector3 Corner(int i, int sides, float radius, float y)
    {
        var angle = (MathF.PI * 2f * i / sides) + (MathF.PI / 4f);
        return new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);
    }

    // One flat-shaded triangle, its normal pointing away from the gem's axis.
    private static void Face(MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var middle = (a + b + c) / 3f;
        if (Vector3.Dot(normal, new Vector3(middle.X, 0f, middle.Z)) < 0f)
        {
            normal = -normal;
        }

        builder.AddTriangle(builder.AddVertex(a, normal, Vector2.Zero), builder.AddVertex(b, normal, Vector2.UnitX), builder.AddVertex(c, normal, Vector2.One));
    }

    /// <summary>Whether the store says the controls hint was already seen; for tests.</summary>
    public static bool HintSeen(IPreferenceStore preferences) => preferences?.GetBool(ControlsHint.SeenKey) ?? false;
}
