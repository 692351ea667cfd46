namespace Brindlecote.Engine.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Opaque, Lambert light from the scene's directional light over a sky/ground ambient.</summary>
    Lit,

    /// <summary>Lit like <see cref="Lit"/>, blended by the colour's alpha and drawn after opaque things, far to near.</summary>
    Transparent,

    /// <summary>The colour (times texture and vertex colours) as it is, no light: markers, effects, signs.</summary>
    Unlit,
}
