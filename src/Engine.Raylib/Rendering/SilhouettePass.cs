using Brindlecote.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// Shows renderers that carry a <see cref="MeshRenderer.Silhouette"/> through whatever hides them.
/// After the rest of the opaque scene is drawn, the members are first drawn in their flat colour
/// with the depth test off, over everything; the renderer then draws them again normally with the
/// depth test on, which repaints the parts in plain sight. What stays flat is exactly what an
/// occluder would have hidden. Needs no depth-function or stencil control, which raylib does not
/// offer, and the flat colour hides the figure's overlaps with itself.
/// </summary>
internal sealed unsafe class SilhouettePass : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    private readonly Shader shader;
    private RlMaterial material;

    public SilhouettePass()
    {
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>This frame's members, in view, in the order they were added; the renderer draws them normally after <see cref="DrawHidden"/>.</summary>
    public List<MeshRenderer> Members { get; } = [];

    /// <summary>Whether <paramref name="r"/> goes through this pass rather than the ordinary opaque one.</summary>
    public static bool Takes(MeshRenderer r, Brindlecote.Engine.Rendering.Material mat) =>
        r.Silhouette.HasValue && !mat.IsTransparent && !mat.HasCutoff;

    /// <summary>Draws every member flat over the scene drawn so far; returns the draw calls and vertices it took.</summary>
    public (int Draws, int Vertices) DrawHidden(GpuMeshCache meshes)
    {
        var draws = 0;
        var vertices = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var r in Members)
        {
            if (!meshes.TryGet(r.Mesh!, out RlMesh gpu))
            {
                continue;
            }

            material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToRaylib(r.Silhouette!.Value);
            Raylib_cs.Raylib.DrawMesh(gpu, material, RaylibSpace.ModelMatrix(r.Transform.LocalToWorld));
            draws++;
            vertices += gpu.VertexCount;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        return (draws, vertices);
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(shader);

        // The default material's maps array is raylib's; the shader was freed above.
        Raylib_cs.Raylib.MemFree(material.Maps);
    }
}
