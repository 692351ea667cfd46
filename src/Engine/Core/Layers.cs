namespace Brindlecote.Engine;

/// <summary>
/// The table of named layers (at most 32). Layer 0 is "Default". A name gets its number the first
/// time it is looked up, so look names up once and keep the number or mask.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;

    private static readonly string?[] Names = new string?[Count];
    private static readonly Lock Gate = new();

    static Layers()
    {
        Names[0] = "Default";
    }

    /// <summary>The number of the named layer, defined on first use; −1 when all 32 are taken.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            var free = -1;
            for (var i = 0; i < Count; i++)
            {
                if (Names[i] == name)
                {
                    return i;
                }

                if (free < 0 && Names[i] is null)
                {
                    free = i;
                }
            }

            if (free >= 0)
            {
                Names[free] = name;
            }

            return free;
        }
    }

    public static string LayerToName(int layer)
    {
        lock (Gate)
        {
            return layer is >= 0 and < Count ? Names[layer] ?? "" : "";
        }
    }
}

/// <summary>A set of layers as a bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>The mask of the named layers (each defined on first use).</summary>
    public static LayerMask GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return new LayerMask(mask);
    }

    public static LayerMask Of(int layer) => new(1 << layer);

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
}
