using System.Numerics;

namespace Brindlecote.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> as a flat picture in the world: in its object's local x-y plane,
/// <see cref="PixelsPerUnit"/> texture pixels to a world unit, placed by the sprite's pivot and
/// tinted by <see cref="Color"/>. With <see cref="FaceCamera"/> it turns to the camera instead
/// (markers, floating icons). Sprites draw after opaque geometry, farthest first.
/// </summary>
public sealed class SpriteRenderer : Component
{
    [NonSerialized]
    internal int RegistrySlot = -1;

    public Sprite? Sprite { get; set; }

    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Texture pixels per world unit (100: a 100-pixel sprite is one unit wide).</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Turn towards the camera every frame rather than keep the object's rotation.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>Draws in front of sprites with a lower order at the same distance.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The sprite's size in world units before the object's scale; zero without a sprite.</summary>
    public Vector2 Size => Sprite is null ? Vector2.Zero : new Vector2(Sprite.Width, Sprite.Height) / MathF.Max(1e-5f, PixelsPerUnit);

    protected internal override void OnEnable() => Scene.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => GameObject.Scene?.FindSystem<RenderRegistry>()?.Remove(this);
}
