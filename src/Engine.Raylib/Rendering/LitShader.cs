using System.Numerics;
using Raylib_cs;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// The shader every mesh is drawn with: base colour × main texture × vertex colour, lit by a
/// directional light over a sky/ground ambient (or unlit). The cutting variant discards fragments
/// above a world height for the "CutoffHeight" cut-off and shades back faces (seen through the
/// cut) as a darker inside. Variants draw single meshes or raylib's instanced draws.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Light is worked out per vertex: the models are low-poly with flat faces, so it looks the same
    // as per pixel, and under software GL it leaves each pixel little to do and few values to carry.
    private const string LightingSource = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform int lit;
        vec4 shade(vec3 normal, vec4 color)
        {
            vec4 base = colDiffuse * color;
            if (lit == 0) return base;
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            vec3 ambient = mix(groundColor, skyColor, normal.y * 0.5 + 0.5);
            return vec4(base.rgb * (ambient + lightColor * diffuse), base.a);
        }
        """;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragHeight;
        """ + LightingSource + """
        void main()
        {
            fragHeight = (matModel * vec4(vertexPosition, 1.0)).y;
            fragTexCoord = vertexTexCoord;
            fragColor = shade(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instances bring their model matrix as a per-instance attribute; normals use its upper 3×3,
    // exact for the rotations and even scales repeated things have.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragHeight;
        """ + LightingSource + """
        void main()
        {
            // An affine model matrix ends in the row (0, 0, 0, 1): cut draws carry each instance's
            // cut-off height in its first entry, and heights are passed on relative to it.
            mat4 model = instanceTransform;
            float cut = model[0][3];
            model[0][3] = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragHeight = world.y - cut;
            fragTexCoord = vertexTexCoord;
            fragColor = shade(normalize(mat3(model) * vertexNormal), vertexColor);
            gl_Position = mvp * world;
        }
        """;

    // Most draws cut nothing and show no inside: without a discard and a facing test the
    // software rasteriser tests depth before shading and runs a shorter program per pixel.
    private const string SolidFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    // Without a main texture there is nothing to sample: the vertex colour is the pixel.
    private const string PlainFragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // Seen through a cut, the inside (back faces) shows darker than the outside.
    private const string CutFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragHeight;
        uniform sampler2D texture0;
        uniform float cutoffY;
        out vec4 finalColor;
        void main()
        {
            if (fragHeight > cutoffY) discard;
            vec4 color = texture(texture0, fragTexCoord) * fragColor;
            if (!gl_FrontFacing) color.rgb *= 0.55;
            finalColor = color;
        }
        """;

    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int skyColorLoc;
    private readonly int groundColorLoc;
    private readonly int cutoffLoc;
    private readonly int litLoc;
    private float lastCutoff = float.NaN;
    private int lastLit = -1;

    /// <summary>
    /// The shader for single draws, or with <paramref name="instanced"/> the one raylib's instanced
    /// draws need; with <paramref name="cut"/> it honours the height cut-off and shades back faces;
    /// without <paramref name="textured"/> (and no cut) it samples no main texture.
    /// </summary>
    public LitShader(bool instanced = false, bool cut = false, bool textured = true)
    {
        var fragment = cut ? CutFragmentSource : textured ? SolidFragmentSource : PlainFragmentSource;
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, fragment);
        if (instanced)
        {
            // Raylib feeds the instance matrices to the attribute at the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        lightDirectionLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightColor");
        skyColorLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "skyColor");
        groundColorLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "groundColor");
        cutoffLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "cutoffY");
        litLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "lit");
    }

    public Shader Shader { get; }

    /// <summary>Light for this frame, in raylib space; <paramref name="direction"/> is where the light travels.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, lightDirectionLoc, direction, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, skyColorLoc, sky, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, groundColorLoc, ground, ShaderUniformDataType.Vec3);
        lastCutoff = float.NaN;
        lastLit = -1;
    }

    /// <summary>Per-draw state; uniforms are only sent when they change (the cut-off only matters to a cutting shader).</summary>
    public void SetDraw(bool lit, float cutoffY)
    {
        var litValue = lit ? 1 : 0;
        if (litValue != lastLit)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, litLoc, litValue, ShaderUniformDataType.Int);
            lastLit = litValue;
        }

        if (cutoffLoc >= 0 && !cutoffY.Equals(lastCutoff))
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, cutoffLoc, cutoffY, ShaderUniformDataType.Float);
            lastCutoff = cutoffY;
        }
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
