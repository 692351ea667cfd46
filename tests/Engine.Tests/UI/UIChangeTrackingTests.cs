/*
 * Checks when a Canvas rebuilds its layout, by comparing LayoutCount before and after a change.
 * The first class builds a settled screen canvas holding a filled panel, a label and a child; its
 * theory applies one named change through Change, steps the host three times and expects one more
 * layout. Its other tests cover writes of equal values, world canvases under a moving parent,
 * nested canvases and particle graphics, and UICanvasCopyTests covers an instantiated canvas.
 * Layout happens during a host step, so counts and draw lists are read after one.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.UI;

namespace Brindlecote.Engine.Tests.UI;

/// <summary>A canvas is laid out again exactly when something in it changed.</summary>
public sealed class UIChangeTrackingTests
{
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas;
    private readonly RectTransform panel;
    private readonly Image image;
    private readonly TextLabel label;
    private readonly RectTransform child;

    public UIChangeTrackingTests()
    {
        Screen.Of(host.Scene).SetSize(1000, 1000);
        canvas = UIFactory.CreateScreenCanvas(host.Scene, "Canvas", new Vector2(1000f, 1000f));
        panel = UIFactory.CreateElement("Panel", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400f, 200f));
        image = panel.AddImage(Color32.White);
        // The image is filled so that the "fill" change, which only writes FillAmount, alters the
        // drawn quad.
        image.Type = ImageType.Filled;
        label = UIFactory.CreateStretched("Label", panel.Transform).AddLabel("3/5", 30f, Color32.Black);
        child = UIFactory.CreateElement("Child", panel.Transform, new Vector2(0f, 0f), new Vector2(20f, 20f));
        child.AddImage(Color32.Black);
        // Settles the canvas before a test reads LayoutCount; otherwise the layout caused by
        // building the tree would be counted together with the change under test.
        host.Step(2);
    }

    /// <summary>
    /// Every name needs a matching case in Change. A name without one would pass through the
    /// switch, change nothing and fail the count check.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "text", "colour", "fill", "anchored position", "scale", "rotation", "child deactivated", "graphic disabled", "element added", "element moved in",
        "element moved out", "element destroyed", "sibling order", "group alpha", "window size",
    ];

    private void Change(string change)
    {
        switch (change)
        {
            case "text": label.Text = "4/5"; break;
            case "colour": image.Color = Color32.Black; break;
            case "fill": image.FillAmount = 0.5f; break;
            case "anchored position": child.AnchoredPosition = new Vector2(5f, 5f); break;
            case "scale": panel.Transform.LocalScale = new Vector3(1.1f); break;
            case "child deactivated": child.GameObject.SetActive(false); break;
            case "graphic disabled": image.Enabled = false; break;
            case "element added": UIFactory.CreateElement("New", panel.Transform, Vector2.Zero, new Vector2(10f, 10f)).AddImage(Color32.White); break;
            case "element moved in":
                var outside = host.Scene.CreateObject("Outside");
                outside.AddComponent<RectTransform>().Pin(Vector2.Zero, new Vector2(30f, 30f));
                outside.AddComponent<Image>();
                // Lets the element exist outside the canvas for a frame, so that the reparenting
                // below is a real move and not a creation. This step must not lay the canvas out
                // either, because the test allows one layout in total.
                host.Step();
                outside.Transform.SetParent(panel.Transform, false);
                break;
            case "rotation": child.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f); break;
            case "element moved out": child.Transform.SetParent(host.Scene.CreateObject("Elsewhere").Transform, false); break;
            case "element destroyed": child.GameObject.Destroy(); break;
            // Puts the child before the label. The panel and child quads keep their order, so the
            // difference shows in the sequence of command kinds and not in the vertices.
            case "sibling order": child.Transform.SetSiblingIndex(0); break;
            case "group alpha": panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "window size": Screen.Of(host.Scene).SetSize(800, 1000); break;
        }
    }

    [Fact]
    public void NothingChangedKeepsTheLastLayout()
    {
        var count = canvas.LayoutCount;
        // Both writes repeat the current value, so neither may mark the canvas as changed.
        label.Text = "3/5";
        image.FillAmount = image.FillAmount;

        host.Step(3);

        Assert.Equal(count, canvas.LayoutCount);
        // Panel quad, label text, child quad: the text between the two quads keeps them in
        // separate commands.
        Assert.Equal(3, canvas.DrawList.CommandCount);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachKindOfChangeLaysTheCanvasOutOnce(string change)
    {
        var count = canvas.LayoutCount;
        var before = canvas.DrawList.Vertices.ToArray();
        var kindsBefore = Kinds();

        Change(change);
        host.Step(3);

        // Three steps but one layout: the change is picked up once, and the following frames must
        // reuse the result.
        Assert.Equal(count + 1, canvas.LayoutCount);
        var after = canvas.DrawList.Vertices.ToArray();
        // Going from "3/5" to "4/5" is exempt because it need not show in the vertices or the
        // command kinds; a text command refers to its label instead. For the other changes one of
        // the two must differ, which guards against a layout that runs but draws the same.
        Assert.True(change is "text" || !before.SequenceEqual(after) || Kinds() != kindsBefore, $"'{change}' did not change what is drawn.");

        // Reads the canvas's draw list at the time of the call, so calling it before and after the
        // change gives the two sequences to compare.
        string Kinds()
        {
            var kinds = "";
            foreach (var command in canvas.DrawList.Commands)
            {
                kinds += command.Kind + " ";
            }

            return kinds;
        }
    }

    [Fact]
    public void MovingWhatAWorldPanelHangsFromLaysNothingOutButThePanelFollows()
    {
        var post = host.Scene.CreateObject("Post");
        var world = UIFactory.CreateWorldCanvas("Sign", new Vector2(200f, 80f), 0.01f, post.Transform);
        UIFactory.CreateStretched("Value", world.Transform).AddLabel("3/5", 30f, Color32.White);
        host.Step();
        var count = world.LayoutCount;

        for (var i = 1; i <= 5; i++)
        {
            post.Transform.Position = new Vector3(i, 0f, 0f);
            // Turns the canvas itself as well as moving its parent, so both kinds of placement
            // change are covered. Neither affects the layout inside the panel.
            world.Transform.LocalEulerAngles = new Vector3(0f, i * 10f, 0f);
            host.Step();
        }

        Assert.Equal(count, world.LayoutCount);
        // The canvas has no offset from the post, so after the fifth pass its world X equals the
        // post's, 5.
        Assert.Equal(5f, world.Transform.Position.X, 4);
        Assert.Equal(1, world.DrawList.CommandCount);
    }

    [Fact]
    public void ACanvasMovedIntoAnotherIsDrawnAsPartOfItAndAloneAgainWhenMovedOut()
    {
        var inner = UIFactory.CreateScreenCanvas(host.Scene, "Inner", new Vector2(1000f, 1000f));
        UIFactory.CreateElement("Badge", inner.Transform, new Vector2(0.5f, 0.5f), new Vector2(50f, 50f)).AddImage(Color32.White);
        host.Step();
        Assert.False(inner.IsNested);
        // Vertices of the outer canvas without the badge, the baseline for both moves below.
        var alone = canvas.DrawList.VertexCount;

        inner.Transform.SetParent(panel.Transform, false);
        host.Step();
        Assert.True(inner.IsNested);
        // The badge is one plain quad, so nesting adds four vertices to the outer canvas's list.
        Assert.Equal(alone + 4, canvas.DrawList.VertexCount);

        // A null parent puts the inner canvas back at the root; after the next step its quad must
        // be gone from the outer list and present in its own.
        inner.Transform.SetParent(null, false);
        host.Step();
        Assert.False(inner.IsNested);
        Assert.Equal(alone, canvas.DrawList.VertexCount);
        Assert.Equal(4, inner.DrawList.VertexCount);
    }

    [Fact]
    public void ACanvasWithInterfaceParticlesIsLaidOutEveryFrame()
    {
        var layer = UIFactory.CreateStretched("Particles", canvas.Transform);
        layer.GameObject.AddComponent<Engine.Particles.ParticleSystem>();
        layer.GameObject.AddComponent<UIParticleGraphic>();
        host.Step();
        var count = canvas.LayoutCount;

        host.Step(3);

        // One layout per step although no property was written: a particle graphic in the canvas
        // makes it lay out each frame.
        Assert.Equal(count + 3, canvas.LayoutCount);
    }
}

/// <summary>
/// Checks that a canvas copied with Instantiate has its own draw list and label, so that editing
/// the copy leaves the template's drawing alone.
/// </summary>
public sealed class UICanvasCopyTests
{
    [Fact]
    public void AnInstantiatedPanelDrawsOnItsOwnAndFollowsItsOwnChanges()
    {
        var host = new HeadlessHost();
        var template = UIFactory.CreateWorldCanvas("Panel", new Vector2(200f, 80f), 0.01f, scene: host.Scene);
        var label = UIFactory.CreateStretched("Value", template.Transform).AddLabel("3/5", 30f, Color32.White);
        host.Step();

        var copy = host.Scene.Instantiate(template, new Vector3(5f, 0f, 0f), System.Numerics.Quaternion.Identity);
        host.Step();
        // The copy has already been drawn once, so the new text reaches its draw list only if the
        // copy tracks changes to its own label.
        copy.GetComponentInChildren<TextLabel>()!.Text = "4/5";
        host.Step();

        Assert.NotSame(template.DrawList, copy.DrawList);
        Assert.Equal("3/5", template.DrawList.Commands[0].Label!.Text);
        Assert.Equal("4/5", copy.DrawList.Commands[0].Label!.Text);
        // The template must still draw the very label it was built with, not the copy's.
        Assert.Same(label, template.DrawList.Commands[0].Label);
    }
}
