using System.Numerics;
using System.Runtime.InteropServices;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// The copies drawn in a frame, gathered by key so that copies of one kind can go in one draw.
/// Groups are kept from frame to frame (their buffers with them) and forgotten once unused for
/// a while; a forgotten group is kept spare for the next new key (a tree that falls, is drawn
/// alone for a moment and is merged again), so new kinds coming and going allocate nothing.
/// Nothing here calls raylib.
/// </summary>
internal sealed class InstanceGroups<TKey>
    where TKey : struct, IEquatable<TKey>
{
    /// <summary>Frames a group may go unused before it is forgotten.</summary>
    public const int ForgetAfterFrames = 600;

    private readonly Dictionary<TKey, InstanceGroup<TKey>> byKey = [];
    private readonly List<InstanceGroup<TKey>> drawn = [];
    private readonly List<TKey> stale = [];
    private readonly Stack<InstanceGroup<TKey>> spare = [];
    private int frame;

    /// <summary>The groups that have copies this frame, in the order their first copy came.</summary>
    public ReadOnlySpan<InstanceGroup<TKey>> Drawn => CollectionsMarshal.AsSpan(drawn);

    /// <summary>Groups kept, used this frame or not.</summary>
    public int Count => byKey.Count;

    /// <summary>Adds one copy drawn with <paramref name="material"/> at <paramref name="model"/> to the group of <paramref name="key"/>.</summary>
    public InstanceGroup<TKey> Add(in TKey key, Material material, in Matrix4x4 model)
    {
        if (!byKey.TryGetValue(key, out var group))
        {
            if (spare.TryPop(out var reused))
            {
                reused.Key = key;
                group = reused;
            }
            else
            {
                group = new InstanceGroup<TKey>(key);
            }

            byKey.Add(key, group);
        }

        if (group.Count == 0)
        {
            drawn.Add(group);
            group.LastUsed = frame;
        }

        group.Add(material, model);
        return group;
    }

    /// <summary>Empties this frame's groups for the next frame, and forgets the ones unused for long.</summary>
    public void EndFrame()
    {
        foreach (var group in drawn)
        {
            group.Clear();
        }

        drawn.Clear();
        frame++;
        if (frame % ForgetAfterFrames != 0)
        {
            return;
        }

        foreach (var (key, group) in byKey)
        {
            if (frame - group.LastUsed > ForgetAfterFrames)
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            if (byKey.Remove(key, out var group))
            {
                spare.Push(group);
            }
        }

        stale.Clear();
    }
}
