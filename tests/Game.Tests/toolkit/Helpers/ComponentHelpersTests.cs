/*
 * Covers the component helpers: copying state between components through GetCopyOf, switching an
 * object off after a delay, and setting alpha without touching the colour. The small component
 * classes at the end give the copy something to work on: a private field, a public field, a
 * writable property, a read-only one and one that throws. The delay test alone needs a
 * HeadlessHost, because its component depends on frames passing.
 */
using BCSDK.Extensions;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;
using Brindlecote.Tools;

namespace Brindlecote.Game.Tests.toolkit.Helpers;

public sealed class ComponentHelpersTests
{
    [Fact]
    public void GetCopyOfCopiesDeclaredFieldsAndWritableProperties()
    {
        var source = new GameObject("source").AddComponent<Sample>();
        source.Speed = 4f;
        source.Label = "copied";
        // Secret has no setter, so the value 7 can reach the target only if the private field is
        // copied.
        source.SetSecret(7);
        var target = new GameObject("target").AddComponent<Sample>();

        var result = target.GetCopyOf(source);

        Assert.Same(target, result);
        Assert.Equal((4f, "copied", 7), (target.Speed, target.Label, target.Secret));
        Assert.Equal("target", target.Name); // inherited state stays the target's own
        Assert.Same(target, target.Transform.GameObject.GetComponent<Sample>());
    }

    [Fact]
    public void GetCopyOfAcrossTypesIsNone()
    {
        // Both variables are typed as Component, so the call compiles for two different classes
        // and the null result has to come from their runtime types.
        Component target = new GameObject("a").AddComponent<Sample>();
        Component source = new GameObject("b").AddComponent<OtherSample>();

        Assert.Null(target.GetCopyOf(source));
    }

    [Fact]
    public void GetCopyOfSkipsAPropertyThatRefuses()
    {
        var source = new GameObject("source").AddComponent<Refusing>();
        source.Value = 3;
        var target = new GameObject("target").AddComponent<Refusing>();

        // Broken throws from both its getter and its setter. The copy must swallow that and still
        // carry over Value, and the exception must not reach the caller.
        target.GetCopyOf(source);

        Assert.Equal(3, target.Value);
    }

    [Fact]
    public void DisableAfterDelayDeactivatesItsObjectAfterGameTime()
    {
        var host = new HeadlessHost(frameDelta: 0.25f);
        var go = host.Scene.CreateObject("banner");
        go.AddComponent<DisableAfterDelay>().Delay = 1f;

        // Four frames of 0.25 s add up to exactly the delay of 1 s and the object is still active;
        // the fifth frame switches it off.
        host.Step(4);
        Assert.True(go.ActiveSelf);

        host.Step();
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void AlphaSettersKeepTheColour()
    {
        var image = new GameObject("image").AddComponent<Image>();
        image.Color = new Color32(10, 20, 30);
        var renderer = new GameObject("sprite").AddComponent<SpriteRenderer>();
        renderer.Color = new Color32(40, 50, 60);

        // SetAlpha takes a fraction and SetColorAlpha a byte: 0.5 * 255 = 127.5 is stored as 128,
        // while 7 is stored as it is.
        image.SetAlpha(0.5f);
        renderer.SetColorAlpha(7);

        Assert.Equal(new Color32(10, 20, 30, 128), image.Color);
        Assert.Equal(new Color32(40, 50, 60, 7), renderer.Color);

        // Fractions outside 0 to 1 are clamped, so 2 gives 255 and -1 gives 0 instead of wrapping
        // round in the byte.
        image.SetAlpha(2f);
        renderer.SetAlpha(-1f);
        Assert.Equal((255, 0), (image.Color.A, renderer.Color.A));
    }

    private sealed class Sample : Component
    {
        private int secret;

        public float Speed;

        public string Label { get; set; } = "";

        public int Secret => secret;

        public void SetSecret(int value) => secret = value;
    }

    private sealed class OtherSample : Component
    {
    }

    private sealed class Refusing : Component
    {
        public int Value;

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Read by reflection as an instance property.")]
        public int Broken
        {
            get => throw new InvalidOperationException("no");
            set => throw new InvalidOperationException("no");
        }
    }
}
