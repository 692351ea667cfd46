namespace Brindlecote.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light along the light's forward (+z of its transform), like the sun.</summary>
    Directional,

    /// <summary>Light from every side: the sky colour on faces looking up, a darker ground colour on faces looking down.</summary>
    Ambient,
}
