/*
 * Checks how the UI system routes mouse input to elements. Tests place Recorder buttons on a 1000
 * × 1000 canvas, feed samples into the input system, step the host and compare the recorded calls,
 * or read PointerTaken, which tells whether the interface has claimed the pointer. A sample is
 * begun and filled before the step that handles it. Pointer positions are window pixels, while
 * button positions are offsets from the canvas centre at (500, 500).
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.UI;

namespace Brindlecote.Engine.Tests.UI;

public sealed class UIPointerTests
{
    private readonly HeadlessHost host = new();
    private readonly InputSystem input;
    private readonly Canvas canvas;

    public UIPointerTests()
    {
        input = host.Scene.GetSystem<InputSystem>();
        Screen.Of(host.Scene).SetSize(1000, 1000);
        canvas = UIFactory.CreateScreenCanvas(host.Scene, "Canvas", new Vector2(1000, 1000));
    }

    /// <summary>
    /// The image gives the pointer something to hit, and the returned recorder logs the events that
    /// arrive.
    /// </summary>
    private static Recorder Button(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = UIFactory.CreateElement(name, parent, new Vector2(0.5f, 0.5f), size, position);
        rect.AddImage(Color32.White);
        return rect.GameObject.AddComponent<Recorder>();
    }

    /// <summary>
    /// Press and release go into separate samples with a step after each, so the UI sees the button
    /// change in two frames. Without an up position the release happens where the press did.
    /// </summary>
    private void Click(Vector2 down, Vector2? up = null)
    {
        input.BeginSample();
        input.SetMouse(down, MouseButton.Left, true);
        host.Step();
        input.BeginSample();
        input.SetMouse(up ?? down, MouseButton.Left, false);
        host.Step();
    }

    [Fact]
    public void TopmostElementUnderThePointerGetsDownUpAndClick()
    {
        var below = Button("Below", canvas.Transform, Vector2.Zero, new Vector2(400f, 400f));
        var above = Button("Above", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        // Lays the new buttons out before the first press, so that they have rectangles to hit.
        host.Step();

        Click(new Vector2(500f, 500f));
        Assert.Equal(["down", "up", "click"], above.Calls);
        Assert.Empty(below.Calls);

        // (350, 350) lies inside the large button, which spans 300 to 700, but outside the small
        // one, which spans 450 to 550.
        Click(new Vector2(350f, 350f));
        Assert.Equal(["down", "up", "click"], below.Calls);
    }

    [Fact]
    public void ReleaseElsewhereSendsUpButNoClick()
    {
        var button = Button("Button", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        host.Step();

        // The element that was pressed still gets the release, but a click needs the pointer to be
        // over it at that moment.
        Click(new Vector2(500f, 500f), up: new Vector2(900f, 900f));

        Assert.Equal(["down", "up"], button.Calls);
    }

    [Fact]
    public void APressOnAnElementIsTakenUntilAfterItsReleaseFrame()
    {
        Button("Button", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        host.Step();
        var ui = UISystem.Of(host.Scene);

        input.BeginSample();
        input.SetMouse(new Vector2(500f, 500f), MouseButton.Left, true);
        host.Step();
        Assert.True(ui.PointerTaken);
        input.BeginSample();
        // Drags off the button while still holding; the press stays with the element it began on.
        input.SetMouse(new Vector2(10f, 10f), MouseButton.Left, true);
        host.Step();
        Assert.True(ui.PointerTaken);
        input.BeginSample();
        input.SetMouse(new Vector2(10f, 10f), MouseButton.Left, false);
        host.Step();
        // Still taken in the frame of the release, so other code reading the mouse in that frame
        // does not treat the release as its own.
        Assert.True(ui.PointerTaken);
        input.BeginSample();
        host.Step();
        Assert.False(ui.PointerTaken);

        // A press that starts on empty canvas is not claimed.
        input.BeginSample();
        input.SetMouse(new Vector2(10f, 10f), MouseButton.Left, true);
        host.Step();
        Assert.False(ui.PointerTaken);
    }

    [Fact]
    public void GroupsThatDoNotBlockLetThePointerThroughAndNonInteractableOnesSwallowIt()
    {
        var below = Button("Below", canvas.Transform, Vector2.Zero, new Vector2(400f, 400f));
        var above = Button("Above", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        var group = above.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        host.Step();

        Click(new Vector2(500f, 500f));
        Assert.Equal(["down", "up", "click"], below.Calls);

        // Cleared so that the checks below see only the second click.
        below.Calls.Clear();
        group.BlocksRaycasts = true;
        group.Interactable = false;
        host.Step();
        Click(new Vector2(500f, 500f));
        Assert.Empty(below.Calls);
        Assert.Empty(above.Calls);
        // The non-interactable group gets no events, yet it still claims the pointer, so the press
        // reaches neither the button below nor whatever lies behind the interface.
        Assert.True(UISystem.Of(host.Scene).PointerTaken);
    }

    [Fact]
    public void AGraphicWithoutAHandlerPassesThePressToTheNearestAncestorThatHasOne()
    {
        var button = Button("Button", canvas.Transform, Vector2.Zero, new Vector2(300f, 100f));
        // Covers the whole button and is drawn over it, so it is what the pointer hits; having no
        // handler, it leaves the press to its parent.
        var label = UIFactory.CreateStretched("Label", button.Transform);
        label.AddImage(Color32.Black);
        host.Step();

        Click(new Vector2(500f, 500f));

        Assert.Equal(["down", "up", "click"], button.Calls);
    }

    [Fact]
    public void HigherSortingOrderCanvasesAreOnTop()
    {
        var low = Button("Low", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        var overlay = UIFactory.CreateScreenCanvas(host.Scene, "Overlay", new Vector2(1000, 1000), sortingOrder: 5);
        var high = Button("High", overlay.Transform, Vector2.Zero, new Vector2(100f, 100f));
        // Raises the first canvas above the overlay's 5, so the sorting order has to decide, and
        // not the order of creation.
        canvas.SortingOrder = 10;
        host.Step();

        Click(new Vector2(500f, 500f));

        Assert.Equal(["down", "up", "click"], low.Calls);
        Assert.Empty(high.Calls);
    }

    /// <summary>
    /// Logs pointer events in the order they arrive, so a test can check both which were sent and
    /// their sequence.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Calls { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Calls.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Calls.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Calls.Add("click");
    }
}
