using System.Numerics;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.Engine.Tests.Tweening;

/// <summary>Targets of the kinds other facilities add: a group alpha, an anchored position, a material float by id.</summary>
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

    /// <summary>Not a component: it lives as long as whoever holds it.</summary>
    public sealed class Material
    {
        private readonly Dictionary<int, float> floats = [];

        public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;

        public void SetFloat(int id, float value) => floats[id] = value;
    }

    /// <summary>One instance per property id, made once, so starting a tween captures nothing.</summary>
    public sealed class MaterialFloat(int id) : TweenProperty<Material, float>
    {
        public override float Get(Material target) => target.GetFloat(id);

        public override void Set(Material target, float value) => target.SetFloat(id, value);
    }

    /// <summary>How the interface code would spell its own tween starts.</summary>
    public static Tween TweenAlpha(this Fader fader, float alpha, float duration) =>
        fader.TweenTo(FaderAlpha.Instance, alpha, duration);
}
