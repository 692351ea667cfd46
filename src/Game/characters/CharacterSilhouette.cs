using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Idler;

/// <summary>
/// Keeps a character in sight: wherever a roof, a tree or a barn stands between it and the camera,
/// its figure shows through in one flat colour. With a <see cref="Range"/> it does so only while it
/// is that close to the spot the camera looks at (the player's surroundings), so workers across
/// the map do not clutter the view.
/// </summary>
public sealed class CharacterSilhouette : Component
{
    [SerializeField]
    private Color color = new(1f, 1f, 1f);

    [SerializeField]
    private float range;

    [NonSerialized]
    private readonly List<MeshRenderer> parts = [];

    [NonSerialized]
    private bool shown;

    /// <summary>The flat colour the hidden parts show in.</summary>
    public Color Color => color;

    /// <summary>World units from the camera's focus within which the silhouette shows; 0 or less: always.</summary>
    public float Range => range;

    /// <summary>Whether the figure shows through occluders at the moment.</summary>
    public bool Shown => shown;

    public void Author(Color silhouetteColor, float showWithin)
    {
        color = silhouetteColor;
        range = showWithin;
    }

    protected override void Start()
    {
        // Tools switch on and off later: take them too. Blob shadows and other see-through parts stay as they are.
        GameObject.GetComponentsInChildren(parts, includeInactive: true);
        parts.RemoveAll(static p => p.SharedMaterial is { IsTransparent: true });
        Show(range <= 0f || IsNearFocus());
    }

    protected override void LateUpdate()
    {
        if (range <= 0f)
        {
            return;
        }

        var near = IsNearFocus();
        if (near != shown)
        {
            Show(near);
        }
    }

    private void Show(bool on)
    {
        shown = on;
        Color? value = on ? color : null;
        foreach (var part in parts)
        {
            part.Silhouette = value;
        }
    }

    /// <summary>Whether the character stands within range of where the main camera's view meets its ground height.</summary>
    private bool IsNearFocus()
    {
        if (Camera.FindMain(Scene) is not { } camera)
        {
            return false;
        }

        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var position = Transform.Position;
        if (forward.Y > -0.05f)
        {
            return false;
        }

        var along = (position.Y - eye.Y) / forward.Y;
        var focus = eye + (forward * along);
        return Vector2.DistanceSquared(new Vector2(focus.X, focus.Z), new Vector2(position.X, position.Z)) <= range * range;
    }
}
