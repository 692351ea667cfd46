using System.Numerics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>This frame's model matrices (raylib layout) of the copies that share one key.</summary>
internal sealed class InstanceGroup<TKey>(TKey key)
    where TKey : struct, IEquatable<TKey>
{
    private Matrix4x4[] models = new Matrix4x4[8];

    /// <summary>What the copies share; a forgotten group is given a new key when it is taken again.</summary>
    public TKey Key { get; internal set; } = key;

    /// <summary>The models, valid up to <see cref="Count"/>; the array is the group's, reused every frame.</summary>
    public Matrix4x4[] Models => models;

    public int Count { get; private set; }

    /// <summary>A material with the group's look: the last one added this frame.</summary>
    public Material? Material { get; private set; }

    /// <summary>The last frame that added to the group.</summary>
    public int LastUsed { get; set; }

    public void Add(Material material, in Matrix4x4 model)
    {
        if (Count == models.Length)
        {
            Array.Resize(ref models, models.Length * 2);
        }

        models[Count++] = model;
        Material = material;
    }

    public void Clear()
    {
        Count = 0;
        Material = null;
    }
}
