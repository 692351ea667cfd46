using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Tweening;

/// <summary>
/// Starting tweens on materials. A material belongs to no scene, so each tween names the component
/// it is for: the tween runs on that component's scene and ends silently when the component (or its
/// object) is destroyed. Durations are in seconds of scaled time; the ease is the default one.
/// </summary>
public static class MaterialTweenExtensions
{
    /// <summary>Tweens the float property <paramref name="propertyId"/> from its present value (0 when never set).</summary>
    public static Tween TweenFloat(this Material material, int propertyId, float value, float duration, Component owner) =>
        Start(material, MaterialProperties.Float(propertyId), value, duration, owner);

    /// <summary>Tweens the base colour.</summary>
    public static Tween TweenColor(this Material material, Color color, float duration, Component owner) =>
        Start(material, MaterialProperties.Color, color, duration, owner);

    private static Tween Start<TValue>(Material material, TweenProperty<Material, TValue> property, TValue value, float duration, Component owner)
        where TValue : struct
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(owner);
        var runner = TweenRunner.Of(owner);
        if (runner is null)
        {
            Log.Warning($"Tween of material '{material.Name}' not started: '{owner.GameObject.Name}' is not in a scene.");
            return default;
        }

        return runner.To(material, property, value, duration).SetLink(owner);
    }
}
