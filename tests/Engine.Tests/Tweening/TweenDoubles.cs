using System.Numerics;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.Engine.Tests.Tweening;

/// <summary>A target of the kind other facilities add: a group alpha and an anchored position on a component.</summary>
internal static class TweenDoubles
{
    public sealed class Fader : Component
    {
        public float Alpha { get; set; } = 1f;

        public Vector2 Anchored { get; set; }
    }

    public sealed class FaderAlpha : TweenProperty<Fader, float>
    {
        public static readonly FaderAlpha Instance = new();

        public override float Get(Fader target) => target.Alpha;

        public override void Set(Fader target, float value) => target.Alpha = value;
    }

    public sealed class FaderAnchored : TweenProperty<Fader, Vector2>
    {
        public static readonly FaderAnchored Instance = new();

        public override Vector2 Get(Fader target) => target.Anchored;

        public override void Set(Fader target, Vector2 value) => target.Anchored = value;
    }

    /// <summary>How the interface code would spell its own tween starts.</summary>
    public static Tween TweenAlpha(this Fader fader, float alpha, float duration) =>
        fader.TweenTo(FaderAlpha.Instance, alpha, duration);
}
