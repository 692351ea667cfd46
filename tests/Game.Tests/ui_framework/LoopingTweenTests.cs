/*
 * Checks three looping tweens by stepping a headless host and reading the element's scale,
 * rotation and position. The constructor leaves the element inactive, so a test can add and set up
 * a tween before activation starts it. Deactivating the element must put back the value it had at
 * rest.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI;

namespace Brindlecote.Idler.Tests.ui_framework;

public sealed class LoopingTweenTests
{
    private readonly HeadlessHost host = new();
    private readonly RectTransform element;

    public LoopingTweenTests()
    {
        var canvas = UIFactory.CreateScreenCanvas(host.Scene, "Canvas", new Vector2(1080f, 1920f));
        element = UIFactory.CreateElement("Icon", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), new Vector2(10f, 20f));
        element.GameObject.SetActive(false);
    }

    [Fact]
    public void ScaleTweenDeactivatedMidCycleReturnsToRestAndRestartsFromIt()
    {
        element.GameObject.AddComponent<UIScaleTween>();
        element.GameObject.SetActive(true);
        host.RunFor(0.25f);
        Assert.InRange(element.Transform.LocalScale.X, 1.05f, 1.1f);

        element.GameObject.SetActive(false);
        Assert.Equal(Vector3.One, element.Transform.LocalScale);

        // The restart has to begin at rest: one frame in, the scale is at most 1.01, whereas
        // resuming the old cycle would put it above 1.05.
        element.GameObject.SetActive(true);
        host.Step();
        Assert.InRange(element.Transform.LocalScale.X, 1f, 1.01f);

        // Yoyo: out to 1.1 at 0.5 s and back to rest by 1 s.
        host.Step(29);
        // With the single step above this makes 30 frames, or 0.5 s.
        Assert.Equal(1.1f, element.Transform.LocalScale.X, 3);
        host.Step(30);
        Assert.Equal(1f, element.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void RotateTweenTurnsAWholeNegativeTurnEachCycle()
    {
        element.GameObject.AddComponent<UIRotateTween>();
        element.GameObject.SetActive(true);

        // Half a second per turn: 12 degrees a frame, clockwise.
        host.Step(5);
        Assert.Equal(-60f, element.RotationZ, 2);
        // Twenty frames at 12 degrees make -240, which RotationZ reports as 120, one whole turn
        // higher.
        host.Step(15);
        Assert.Equal(120f, element.RotationZ, 2);

        element.GameObject.SetActive(false);
        Assert.Equal(0f, element.RotationZ, 3);
    }

    [Fact]
    public void AnchorTweenMovesToItsTargetAndJumpsBackEachCycle()
    {
        var tween = element.GameObject.AddComponent<UIAnchorPositionTween>();
        // Y runs from 20 to 60, so 40 after 0.25 s is halfway. The Z of 99 has no place in the
        // two-dimensional AnchoredPosition.
        tween.AnchorPositionTo = new Vector3(10f, 60f, 99f);
        element.GameObject.SetActive(true);

        host.RunFor(0.25f);
        Assert.Equal(new Vector2(10f, 40f), element.AnchoredPosition);
        Assert.Equal(new Vector3(10f, 20f, 0f), tween.DefaultAnchorPosition);

        element.GameObject.SetActive(false);
        Assert.Equal(new Vector2(10f, 20f), element.AnchoredPosition);
    }
}
