using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;

namespace Brindlecote.Bench.UI;

/// <summary>
/// A screen of 500 elements (100 of them labels, the rest sliced and filled images in nested
/// panels under canvas groups): one layout, a pointer sample with a hit test and the draw list,
/// as the interface does each frame while nothing changes.
/// </summary>
public class UIScreenBenchmark : Benchmark
{
    private readonly List<TextLabel> labels = [];
    private UISystem ui = null!;
    private int frame;

    public override string Name => "ui: 500-element screen (100 labels), nothing changes: refresh + hit test";

    public override bool MustNotAllocate => !ChangeEveryFrame;

    /// <summary>When set, one label's text changes every frame, so the whole screen is laid out and its draw list rebuilt.</summary>
    protected virtual bool ChangeEveryFrame => false;

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 500;

    public override int MeasuredIterations => 2000;

    // Enough frames for the JIT's tiers to settle, so the tail shows the interface, not compilation.
    public override int WarmupIterations => 1000;

    public override void Setup()
    {
        var host = new HeadlessHost();
        Screen.Of(host.Scene).SetSize(1280, 720);
        var canvas = UIFactory.CreateScreenCanvas(host.Scene, "Canvas", new Vector2(1920f, 1080f));
        var texture = new Texture(64, 64, "panel");
        texture.FillRoundedRect(0f, 0f, 64f, 64f, 16f, Color.White);
        texture.Apply();
        var sprite = new Sprite(texture) { Border = new Vector4(20f) };

        var elements = 1; // the canvas
        var labelCount = 0;
        for (var p = 0; p < 20; p++)
        {
            var panel = UIFactory.CreateElement($"Panel {p}", canvas.Transform, new Vector2((p % 5 * 0.2f) + 0.1f, (p / 5 * 0.25f) + 0.125f), new Vector2(360f, 250f));
            panel.AddImage(new Color32(40, 50, 70, 230), sprite);
            panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
            elements++;
            for (var r = 0; r < 5; r++)
            {
                var row = UIFactory.CreateElement($"Row {r}", panel.Transform, new Vector2(0.5f, 0.9f - (r * 0.18f)), new Vector2(330f, 40f));
                row.AddImage(new Color32(20, 25, 35), sprite);
                var bar = UIFactory.CreateStretched("Bar", row.Transform, 4f);
                var fill = bar.AddImage(new Color32(90, 220, 120));
                fill.Type = ImageType.Filled;
                fill.FillAmount = 0.3f + (r * 0.1f);
                var icon = UIFactory.CreateElement("Icon", row.Transform, new Vector2(0f, 0.5f), new Vector2(36f, 36f));
                var ring = icon.AddImage(new Color32(255, 200, 60));
                ring.Type = ImageType.Filled;
                ring.FillMethod = FillMethod.Radial360;
                ring.FillAmount = 0.65f;
                var label = UIFactory.CreateStretched("Label", row.Transform, 6f).AddLabel($"Planks {(p * 5) + r} / 40", 24f, Color32.White, TextAlignment.Right);
                label.ShadowColor = new Color32(0, 0, 0, 120);
                labels.Add(label);
                elements += 4;
                labelCount++;
            }
        }

        // Plain decorations to reach 500 elements.
        for (var i = elements; i < 500; i++)
        {
            UIFactory.CreateElement($"Dot {i}", canvas.Transform, new Vector2((i % 40) / 40f, 0.02f), new Vector2(12f, 12f)).AddImage(Color32.White);
        }

        ui = UISystem.Of(host.Scene);
        host.Step();
        if (ui.ElementCount != 500 || labelCount != 100)
        {
            throw new InvalidOperationException($"The screen has {ui.ElementCount} elements and {labelCount} labels, not 500 and 100.");
        }
    }

    public override void Iterate()
    {
        frame++;
        if (ChangeEveryFrame)
        {
            // Two texts taking turns: a label whose text changes, laid out again (no new strings made).
            labels[frame % labels.Count].Text = ((frame / labels.Count) & 1) == 0 ? "Planks 12 / 40" : "Planks 13 / 40";
        }

        ui.ProcessPointer(new Vector2(frame % 1280, 360f), pressed: false, released: false, time: frame / 60.0);
        ui.Refresh();
        _ = ui.HitTest(new Vector2((frame * 7) % 1280, (frame * 3) % 720));
    }
}

/// <summary>The same screen with one label's text changing every frame: a full layout and draw list each frame.</summary>
public sealed class UIScreenChangingBenchmark : UIScreenBenchmark
{
    public override string Name => "ui: 500-element screen (100 labels), a label changes each frame: layout + hit test + draw list";

    protected override bool ChangeEveryFrame => true;
}

/// <summary>
/// 330 world panels (a level's givers, houses and warehouses), each a backdrop, an icon, a bar with
/// its fill and a number, all in the camera's view: the interface's share of a world frame.
/// </summary>
public class UIWorldPanelsBenchmark : Benchmark
{
    private readonly List<Image> fills = [];
    private readonly List<Transform> things = [];
    private UISystem ui = null!;
    private int frame;

    public override string Name => "ui: 330 world panels in view (5 elements each), nothing changes: refresh";

    public override bool MustNotAllocate => !ChangeEveryFrame;

    /// <summary>When set, every panel's bar moves every frame: all 330 are laid out each frame.</summary>
    protected virtual bool ChangeEveryFrame => false;

    /// <summary>When set, each panel hangs from a thing of its own that sways every frame (a tree in the wind, a house being built).</summary>
    protected virtual bool OnMovingThings => false;

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 300;

    public override int MeasuredIterations => 1000;

    public override int WarmupIterations => 400;

    public override void Setup()
    {
        var host = new HeadlessHost();
        var camera = host.Scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 40f, -30f);
        camera.Transform.EulerAngles = new Vector3(55f, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = 70f;
        var sprite = new Sprite(new Texture(32, 32, "panel")) { Border = new Vector4(12f) };
        for (var i = 0; i < 330; i++)
        {
            var at = new Vector3((i % 22) - 11f, 1.5f, (i / 22) - 4f);
            Canvas panel;
            if (OnMovingThings)
            {
                var thing = host.Scene.CreateObject($"Thing {i}");
                thing.Transform.Position = at - Vector3.UnitY;
                things.Add(thing.Transform);
                panel = UIFactory.CreateWorldCanvas($"Panel {i}", new Vector2(200f, 70f), 0.01f, thing.Transform);
                panel.Transform.LocalPosition = Vector3.UnitY;
            }
            else
            {
                panel = UIFactory.CreateWorldCanvas($"Panel {i}", new Vector2(200f, 70f), 0.01f, scene: host.Scene);
                panel.Transform.Position = at;
            }

            panel.Transform.EulerAngles = new Vector3(55f, 0f, 0f);
            UIFactory.CreateStretched("Backdrop", panel.Transform).AddImage(Color32.White, sprite);
            UIFactory.CreateElement("Icon", panel.Transform, new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(36f, 0f)).AddImage(Color32.White);
            var bar = UIFactory.CreateElement("Bar", panel.Transform, new Vector2(0.6f, 0.5f), new Vector2(110f, 24f));
            bar.AddImage(new Color32(40, 40, 40), sprite);
            var fill = UIFactory.CreateStretched("Fill", bar.Transform, 3f).AddImage(new Color32(90, 220, 120), sprite);
            fill.Type = ImageType.Filled;
            fill.FillAmount = (i % 5) / 5f;
            fills.Add(fill);
            UIFactory.CreateStretched("Value", bar.Transform).AddLabel($"{i % 5}/5", 20f, Color32.White);
        }

        ui = UISystem.Of(host.Scene);

        // A second of frames, as in play: the panels have faded in by the time they are measured.
        host.RunFor(1f);
        var drawn = 0;
        foreach (var canvas in ui.Canvases)
        {
            drawn += canvas.Culled ? 0 : 1;
        }

        if (drawn != 330)
        {
            throw new InvalidOperationException($"Only {drawn} of the 330 panels are in view.");
        }
    }

    public override void Iterate()
    {
        frame++;
        if (ChangeEveryFrame)
        {
            foreach (var fill in fills)
            {
                fill.FillAmount = (frame & 1) == 0 ? 0.4f : 0.6f;
            }
        }

        foreach (var thing in things)
        {
            thing.LocalEulerAngles = new Vector3(0f, 0f, (frame & 1) == 0 ? 1f : -1f);
        }

        ui.Refresh();
    }
}

/// <summary>The same panels, each hanging from a thing that sways every frame: what they show does not change, where they stand does.</summary>
public sealed class UIWorldPanelsOnMovingThingsBenchmark : UIWorldPanelsBenchmark
{
    public override string Name => "ui: 330 world panels in view on things that sway each frame: refresh";

    protected override bool OnMovingThings => true;
}

/// <summary>The same panels, each of them changing every frame: a worst case no level reaches, measured without a budget.</summary>
public sealed class UIWorldPanelsChangingBenchmark : UIWorldPanelsBenchmark
{
    public override string Name => "ui: 330 world panels in view (5 elements each), all change each frame: layout + draw list";

    public override double BudgetMicroseconds => double.PositiveInfinity;

    protected override bool ChangeEveryFrame => true;
}
