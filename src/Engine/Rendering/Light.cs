using System.Numerics;

namespace Brindlecote.Engine.Rendering;

/// <summary>
/// A light of the scene. The renderer uses the first enabled directional light and the sum of
/// the enabled ambient lights; with no ambient light a soft default keeps shadows readable.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplier of <see cref="Color"/>; 1 is full strength.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>For ambient lights: the colour faces looking straight down receive (the sky colour is <see cref="Color"/>).</summary>
    public Color GroundColor { get; set; } = new(0.35f, 0.33f, 0.3f);

    /// <summary>The direction the light travels, in world space (directional lights).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Scene.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => GameObject.Scene?.FindSystem<RenderRegistry>()?.Remove(this);
}
