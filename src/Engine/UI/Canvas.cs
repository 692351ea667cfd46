using System.Numerics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.UI;

/// <summary>
/// The root of a tree of interface elements (objects with a <see cref="RectTransform"/>).
/// A screen canvas covers the window: its rectangle is the window size divided by the scale
/// factor of its <see cref="CanvasScaler"/>, in reference units with the origin at the window's
/// centre and y up. Its object's transform is kept at the origin with a scale of
/// 1 / <see cref="ReferenceUnitsPerWorldUnit"/>, so elements' transform positions form a small
/// "interface world" (interface particles fly in it). A world canvas is a panel in the 3D scene:
/// its rectangle comes from its own <see cref="RectTransform"/> (size delta and pivot) in the
/// object's local units, placed, turned and scaled by its transform.
/// A canvas below another canvas is drawn as part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private int sortingOrder;

    /// <summary>Over the window (laid out by the scaler) or as a panel in the 3D world.</summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a world canvas faces and is seen through; null: the scene's main camera.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Screen canvases with a higher order draw on top and take the pointer first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
            {
                return;
            }

            sortingOrder = value;
            if (IsActiveAndEnabled)
            {
                Scene.GetSystem<UISystem>().SortingOrderChanged(this);
            }
        }
    }

    /// <summary>Reference units of a screen canvas per unit of its transform's space (100 by default).</summary>
    public float ReferenceUnitsPerWorldUnit { get; set; } = 100f;

    /// <summary>Window pixels per reference unit from the last layout (1 for world canvases).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Canvas units (origin at the centre, y up) to window pixels (origin top-left, y down), from the last layout of a screen canvas.</summary>
    public Matrix3x2 CanvasToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Index of this canvas's first command in the draw list, from the last layout.</summary>
    public int FirstCommand { get; internal set; }

    /// <summary>Number of this canvas's commands in the draw list (0 when culled or empty), from the last layout.</summary>
    public int CommandCount { get; internal set; }

    /// <summary>True when the last layout skipped this world canvas because the main camera cannot see it.</summary>
    public bool Culled { get; internal set; }

    /// <summary>The canvas's own rectangle transform (added when the object has none).</summary>
    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>True when the canvas lies below another canvas and is drawn as part of it.</summary>
    public bool IsNested
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                {
                    return true;
                }
            }

            return false;
        }
    }

    protected internal override void Awake()
    {
        RectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => Scene.GetSystem<UISystem>().Register(this);

    protected internal override void OnDisable() => GameObject.Scene?.FindSystem<UISystem>()?.Unregister(this);

    internal void PlaceScreenTransform()
    {
        var transform = Transform;
        var scale = new Vector3(1f / MathF.Max(ReferenceUnitsPerWorldUnit, 1e-6f));
        if (transform.LocalScale != scale || transform.LocalPosition != Vector3.Zero || transform.LocalRotation != Quaternion.Identity)
        {
            transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            transform.LocalScale = scale;
        }
    }
}
