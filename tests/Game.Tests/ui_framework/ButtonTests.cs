/*
 * Drives a UIButton with sampled mouse input in a headless scene and checks its listeners, its
 * one-time setup and two feedback transitions. The constructor builds the button under a manager
 * that is not yet in the scene, so a test can add transitions before ui.Start() places the tree
 * and runs the first frame. After that, Press and Hold feed the InputSystem and step the host, and
 * the listeners append what they hear to the shared calls list.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI;

namespace Brindlecote.Idler.Tests.ui_framework;

public sealed class ButtonTests
{
    private readonly UIFixture ui = new(1080, 1920);
    private readonly UIButton button;
    private readonly List<string> calls = [];

    public ButtonTests()
    {
        var screen = UIFixture.Screen("Game", ui.ManagerObject.Transform);
        var view = UIFixture.View<UIPanelView>("Main", screen, active: true);
        var rect = UIFactory.CreateElement("Button", view.Transform, new Vector2(0.5f, 0.5f), new Vector2(300f, 120f));
        rect.AddImage(Color32.White);
        button = rect.GameObject.AddComponent<UIButton>();
        button.OnClick.AddListener(() => calls.Add("click"));
        button.OnEnter.AddListener(() => calls.Add("enter"));
        button.OnExit.AddListener(() => calls.Add("exit"));
    }

    /// <summary>Frames with the mouse held as it is (the window host samples input every frame).</summary>
    private void Hold(int frames)
    {
        var input = ui.Scene.GetSystem<InputSystem>();
        for (var i = 0; i < frames; i++)
        {
            input.BeginSample();
            ui.Host.Step();
        }
    }

    private void Press(bool down)
    {
        var input = ui.Scene.GetSystem<InputSystem>();
        input.BeginSample();
        // The point is the centre of the 1080 × 1920 screen, where the 300 × 120 button is
        // anchored, so a press and its release both land on the button.
        input.SetMouse(new Vector2(540f, 960f), MouseButton.Left, down);
        ui.Host.Step();
    }

    /// <summary>
    /// The lists are compared in order, so over one press and release exit has to come before
    /// click.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "enter", "exit", "click" })]
    [InlineData(false, new string[0])]
    public void TheEnabledFlagGatesEveryListener(bool enabled, string[] expected)
    {
        ui.Start();
        button.SetEnable(enabled);

        Press(true);
        Press(false);

        Assert.Equal(expected, calls);
    }

    [Fact]
    public void AButtonInitialisedByItselfAndByTheManagerIsSetUpOnce()
    {
        var counter = button.GameObject.AddComponent<CountingTransition>();
        button.GameObject.SetActive(true);
        ui.Start();
        button.Initialize();

        Assert.True(button.IsInit);
        Assert.Equal(1, counter.Initializations);
        Assert.Same(button.GetComponent<RectTransform>(), button.RectTr);
    }

    [Fact]
    public void ScaleFeedbackPlaysOnADisabledButtonAndAQuickTapReturnsToRest()
    {
        var face = button.GetComponent<RectTransform>()!;
        var feedback = button.GameObject.AddComponent<UIButtonScaleTransition>();
        feedback.ScaleRectTr = face;
        ui.Start();
        button.SetEnable(false);

        // Press steps one frame itself, so with Hold(9) the scale has ten frames to reach 0.94.
        Press(true);
        Hold(9);
        Assert.Equal(0.94f, face.Transform.LocalScale.X, 3);

        Press(false);
        Hold(9);
        Assert.Equal(1f, face.Transform.LocalScale.X, 3);

        // Here the release follows the press by a single frame, and the scale must still come back
        // to exactly one.
        Press(true);
        Press(false);
        Hold(12);
        Assert.Equal(Vector3.One, face.Transform.LocalScale);
        Assert.Empty(calls);
    }

    [Fact]
    public void PressedFeedbackPushesTheFaceDownAndBack()
    {
        var face = UIFactory.CreateStretched("Face", button.Transform);
        // The resting offset is not zero, so the last assertion can tell a return to the starting
        // position from a reset to the origin.
        face.AnchoredPosition = new Vector2(0f, 12f);
        var feedback = button.GameObject.AddComponent<UIButtonPressedTransition>();
        feedback.Forward = face;
        ui.Start();

        Press(true);
        Hold(6);
        Assert.Equal(new Vector2(0f, 2f), face.AnchoredPosition);

        Press(false);
        Hold(6);
        Assert.Equal(new Vector2(0f, 12f), face.AnchoredPosition);
    }

    private sealed class CountingTransition : UIButtonTransition
    {
        public int Initializations { get; private set; }

        public override void Initialize(UIButton button)
        {
            Initializations++;
            base.Initialize(button);
        }
    }
}
