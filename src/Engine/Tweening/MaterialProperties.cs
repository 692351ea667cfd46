/*
 * Gives tweens one shared accessor for a material's colour and one for each float property id.
 * Float looks an id up in an array without locking, and on a miss takes the lock to grow the array
 * or create the accessor.
 */
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Tweening;

/// <summary>The tweenable values of a <see cref="Material"/>: its colour and its float properties by id.</summary>
public static class MaterialProperties
{
    /// <summary>The base colour.</summary>
    public static readonly TweenProperty<Material, Color> Color = new ColorProperty();

    private static readonly Lock FloatsLock = new();
    private static FloatProperty?[] floats = new FloatProperty?[16];

    /// <summary>The float property <paramref name="propertyId"/> (from <see cref="Material.PropertyToId"/>); one shared instance per id.</summary>
    public static TweenProperty<Material, float> Float(int propertyId)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(propertyId);
        // One local copy keeps the length check and the index on the same array while another
        // thread may swap in a larger one; an outdated copy only leads to the locked path.
        var known = floats;
        if (propertyId < known.Length && known[propertyId] is { } property)
        {
            return property;
        }

        lock (FloatsLock)
        {
            if (propertyId >= floats.Length)
            {
                // From 16 slots, id 16 gives 32 and id 40 gives 41.
                Array.Resize(ref floats, System.Math.Max(propertyId + 1, floats.Length * 2));
            }

            // Checked again under the lock, so threads that missed together get the same instance.
            return floats[propertyId] ??= new FloatProperty(propertyId);
        }
    }

    private sealed class ColorProperty : TweenProperty<Material, Color>
    {
        public override Color Get(Material target) => target.Color;

        public override void Set(Material target, Color value) => target.Color = value;
    }

    private sealed class FloatProperty(int id) : TweenProperty<Material, float>
    {
        public override float Get(Material target) => target.GetFloat(id);

        public override void Set(Material target, float value) => target.SetFloat(id, value);
    }
}
