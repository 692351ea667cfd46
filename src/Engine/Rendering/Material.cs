namespace Brindlecote.Engine.Rendering;

/// <summary>
/// How a surface looks: a shader kind, a base colour, an optional main texture and named float
/// properties. Materials are shared by reference between renderers; <see cref="Copy"/> makes one
/// that can change alone. Float properties are addressed by an id from <see cref="PropertyToId"/>,
/// looked up once, so setting one every frame costs no string work.
/// <para>
/// The renderer reads <see cref="CutoffHeightId"/>: while a material has that float, nothing of
/// a model drawn with it is shown above that many world units over the model's own origin, and
/// the inside of what remains is shaded (houses under construction).
/// </para>
/// </summary>
public sealed class Material
{
    private static readonly Dictionary<string, int> IdsByName = new(StringComparer.Ordinal);
    private static readonly List<string> NamesById = [];
    private static readonly Lock IdsLock = new();

    /// <summary>Property id of "CutoffHeight": the height cut-off, in world units above the drawn object's origin.</summary>
    public static readonly int CutoffHeightId = PropertyToId("CutoffHeight");

    private readonly Dictionary<int, float> floats = [];
    private Color color = Color.White;
    private Texture? mainTexture;
    private ShaderKind shader;

    public Material(ShaderKind shader = ShaderKind.Lit, Color? color = null, string name = "Material")
    {
        this.shader = shader;
        this.color = color ?? Color.White;
        Name = name;
    }

    public string Name { get; set; }

    public ShaderKind Shader
    {
        get => shader;
        set
        {
            shader = value;
            Version++;
        }
    }

    /// <summary>The base colour; multiplies the texture and any vertex colours.</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Version++;
        }
    }

    /// <summary>Texture sampled with the mesh's uvs; null for plain colour. Not owned: textures are shared.</summary>
    public Texture? MainTexture
    {
        get => mainTexture;
        set
        {
            mainTexture = value;
            Version++;
        }
    }

    /// <summary>True for the transparent shader and for any colour with alpha below 1: blended over what is behind, drawn after opaque things.</summary>
    public bool IsTransparent => shader == ShaderKind.Transparent || color.A < 0.999f;

    /// <summary>True while the material has a "CutoffHeight" float.</summary>
    public bool HasCutoff => floats.ContainsKey(CutoffHeightId);

    /// <summary>Grows on every change of colour, shader, texture or float, so baked copies know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The id of the float property called <paramref name="name"/>; the same name always gives the
    /// same id. One leading underscore is ignored, as shader authors often write one:
    /// "_CutoffHeight" and "CutoffHeight" are the same property.
    /// </summary>
    public static int PropertyToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Length > 1 && name[0] == '_')
        {
            name = name[1..];
        }

        lock (IdsLock)
        {
            if (!IdsByName.TryGetValue(name, out var id))
            {
                id = NamesById.Count;
                NamesById.Add(name);
                IdsByName.Add(name, id);
            }

            return id;
        }
    }

    /// <summary>The name a property id was made from.</summary>
    public static string PropertyName(int id)
    {
        lock (IdsLock)
        {
            return id >= 0 && id < NamesById.Count ? NamesById[id] : throw new ArgumentOutOfRangeException(nameof(id), id, "Unknown material property id.");
        }
    }

    public void SetFloat(int id, float value)
    {
        if (floats.TryGetValue(id, out var old) && old.Equals(value))
        {
            return;
        }

        floats[id] = value;
        Version++;
    }

    /// <summary>Removes a float property (for "CutoffHeight": shows the whole model again).</summary>
    public void ClearFloat(int id)
    {
        if (floats.Remove(id))
        {
            Version++;
        }
    }

    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    /// <summary>The value last set for <paramref name="id"/>, or 0 when none was.</summary>
    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;

    public float GetFloat(string name) => GetFloat(PropertyToId(name));

    public bool HasFloat(int id) => floats.ContainsKey(id);

    /// <summary>A new material with the same shader, colour, texture (shared) and floats.</summary>
    public Material Copy()
    {
        var copy = new Material(shader, color, Name) { mainTexture = mainTexture };
        foreach (var (id, value) in floats)
        {
            copy.floats[id] = value;
        }

        return copy;
    }

    public override string ToString() => $"{Name} ({shader})";
}
