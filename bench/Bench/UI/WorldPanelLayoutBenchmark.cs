using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;

namespace Brindlecote.Bench.UI;

/// <summary>
/// Forty world panels crowded round a walking focus, in the game's camera framing: one frame of
/// the screen layout that places them (project, rank, nudge apart, clamp, fade). The camera and the
/// focus move every frame, so every panel is placed afresh; nothing should be allocated.
/// </summary>
public sealed class WorldPanelLayoutBenchmark : Benchmark
{
    private HeadlessHost host = null!;
    private Transform camera = null!;
    private Transform focus = null!;
    private int frame;

    public override string Name => "ui: 40 world panels placed in the window (camera moving)";

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 300;

    public override int MeasuredIterations => 2000;

    public override int WarmupIterations => 500;

    public override void Setup()
    {
        host = new HeadlessHost();
        Screen.Of(host.Scene).SetSize(1280, 720);
        var view = host.Scene.CreateObject("Camera").AddComponent<Camera>();
        view.FieldOfView = 55f;
        view.Transform.Rotation = Math3D.Euler(50f, 0f, 0f);
        camera = view.Transform;
        focus = host.Scene.CreateObject("Focus").Transform;
        var layout = UISystem.Of(host.Scene).WorldPanels;
        layout.Focus = focus;
        layout.ReservedTop = 90f;
        layout.UnitScale = 0.67f;
        for (var i = 0; i < 40; i++)
        {
            var size = (i % 3) switch { 0 => new Vector2(250f, 140f), 1 => new Vector2(150f, 46f), _ => new Vector2(230f, 76f) };
            var canvas = UIFactory.CreateWorldCanvas($"Panel {i}", size, 0.02f, null, host.Scene);
            canvas.Transform.Position = new Vector3(((i % 8) - 3.5f) * 2.2f, 3f + (i % 3), ((i / 8) - 2f) * 2.5f);
            canvas.RectTransform.AddImage(Color32.White);
        }

        host.Step(3);
    }

    public override void Iterate()
    {
        frame++;
        var x = MathF.Sin(frame * 0.01f) * 4f;
        focus.Position = new Vector3(x, 0f, 0f);
        camera.Position = new Vector3(x, 13.5f, -10f);
        host.Step();
    }
}
