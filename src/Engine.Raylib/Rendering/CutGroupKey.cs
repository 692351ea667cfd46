using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// Cut copies drawn together: one mesh (already cut down to its part below the cut) with one look.
/// Keyed by the look, not the material: each house animates a copy of its material, and houses
/// that look alike still go in one draw, each with its own cut-off height.
/// </summary>
internal readonly record struct CutGroupKey(Mesh Mesh, Color Color, Texture? Texture, bool Lit)
{
    public static CutGroupKey Of(Mesh drawn, Material material) =>
        new(drawn, material.Color, material.MainTexture, material.Shader != ShaderKind.Unlit);
}
