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
    private float referenceUnitsPerWorldUnit = 100f;
    private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    // Layout state: a copy made by instantiation starts afresh.
    [NonSerialized]
    private int elementCount;
    [NonSerialized]
    private RectTransform[] hits = new RectTransform[8];
    [NonSerialized]
    private int hitCount;
    [NonSerialized]
    private bool dirty = true;
    [NonSerialized]
    private int laidOutWidth;
    [NonSerialized]
    private int laidOutHeight;
    [NonSerialized]
    private int laidOutFont = -1;
    // Whether a canvas lies above, and the hierarchy and canvas versions (high and low half) it was worked out at.
    [NonSerialized]
    private bool nested;
    [NonSerialized]
    private long nestedAt = -1;

    // Bumped when a canvas comes or goes anywhere, so cached nesting is worked out again.
    private static int canvasesVersion;

    /// <summary>Over the window (laid out by the scaler) or as a panel in the 3D world.</summary>
    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            MarkDirty();
        }
    }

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
            MarkDirty();
            if (IsActiveAndEnabled)
            {
                Scene.GetSystem<UISystem>().SortingOrderChanged(this);
            }
        }
    }

    /// <summary>Reference units of a screen canvas per unit of its transform's space (100 by default).</summary>
    public float ReferenceUnitsPerWorldUnit
    {
        get => referenceUnitsPerWorldUnit;
        set
        {
            referenceUnitsPerWorldUnit = value;
            MarkDirty();
        }
    }

    /// <summary>Window pixels per reference unit from the last layout (1 for world canvases).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Canvas units (origin at the centre, y up) to window pixels (origin top-left, y down), from the last layout of a screen canvas.</summary>
    public Matrix3x2 CanvasToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>What this canvas draws, from its last layout (owned by the canvas, reused).</summary>
    [field: NonSerialized]
    public UIDrawList DrawList { get; } = new();

    /// <summary>True when the last refresh skipped this world canvas because the main camera cannot see it; it is not drawn then.</summary>
    public bool Culled { get; internal set; }

    /// <summary>
    /// Where the screen layout of world panels put this world canvas in the window last frame
    /// (see <see cref="WorldPanelLayout"/>); a world canvas is drawn there, over the 3D scene.
    /// </summary>
    [field: NonSerialized]
    public WorldPanelPlacement Placement { get; internal set; }

    /// <summary>True while the world panel layout finds this panel far from its focus: the panel may show a shorter form.</summary>
    [field: NonSerialized]
    public bool Compact { get; internal set; }

    /// <summary>
    /// A world canvas left out of the screen layout of world panels and drawn in the 3D scene where
    /// it stands, depth-tested (a marking on the ground, a sign meant to turn with the world).
    /// </summary>
    public bool DrawnInWorld { get; set; }

    /// <summary>
    /// A world panel shown only at its own spot, never nudged aside or pulled into the window (a
    /// label printed on something in the world); left out when that spot is taken or off limits.
    /// </summary>
    public bool Pinned { get; set; }

    /// <summary>
    /// How much a world panel outranks others in the screen layout, in world units: it is placed as
    /// if it stood this much nearer the focus (a house's progress before a tree's stock).
    /// </summary>
    public float LayoutPriority { get; set; }

    /// <summary>How much smaller a world panel is drawn while <see cref="Compact"/> (1: the same size).</summary>
    public float CompactScale { get; set; } = 0.8f;

    /// <summary>Last frame's shift from the panel's own spot, tried first again so a nudged panel keeps its place.</summary>
    [NonSerialized]
    internal Vector2 LastNudge;

    /// <summary>How many times this canvas has been laid out (for diagnostics and tests).</summary>
    public int LayoutCount { get; private set; }

    /// <summary>Elements of this canvas (itself included) at its last layout.</summary>
    public int ElementCount => elementCount;

    /// <summary>The screen elements that take the pointer, in drawing order (valid up to <see cref="HitCount"/>).</summary>
    internal RectTransform[] Hits => hits;

    internal int HitCount => hitCount;

    /// <summary>Set during a layout when a graphic builds itself each frame (particles): the canvas is laid out every frame.</summary>
    internal bool RebuildEveryFrame { get; set; }

    /// <summary>The canvas's own rectangle transform (added when the object has none).</summary>
    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>True when the canvas lies below another canvas and is drawn as part of it.</summary>
    public bool IsNested
    {
        get
        {
            // Asked of every canvas every frame: worked out again only after a reparenting or a canvas came or went.
            var now = ((long)Transform.HierarchyVersion << 32) | (uint)Volatile.Read(ref canvasesVersion);
            if (now != nestedAt)
            {
                nested = HasCanvasAbove();
                nestedAt = now;
            }

            return nested;
        }
    }

    private bool HasCanvasAbove()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { IsDestroyed: false })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Makes the next refresh lay this canvas out again (the root canvas when this one is nested).</summary>
    public void MarkDirty()
    {
        dirty = true;
        if (GameObject.Transform.Parent is not null && IsNested)
        {
            RootOf(Transform.Parent!)?.MarkDirty();
        }
    }

    /// <summary>The outermost canvas at or above <paramref name="transform"/>, or null.</summary>
    internal static Canvas? RootOf(Transform transform)
    {
        Canvas? root = null;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                root = canvas;
            }
        }

        return root;
    }

    /// <summary>Marks the canvas of <paramref name="element"/> dirty: the one it was last laid out in, else the one above it.</summary>
    internal static void MarkDirtyAt(Component element, RectTransform? rect)
    {
        if (rect?.Canvas is { } canvas)
        {
            canvas.dirty = true;
        }
        else if (element.GameObject.Scene is not null)
        {
            RootOf(element.Transform)?.MarkDirty();
        }
    }

    /// <summary>
    /// Whether something changed since the last layout: a mark (the elements mark their canvas when
    /// they, their transforms or their children change), the window or the font.
    /// </summary>
    internal bool NeedsLayout(int width, int height, int fontVersion) =>
        dirty || RebuildEveryFrame || fontVersion != laidOutFont
        || (renderMode == CanvasRenderMode.ScreenSpaceOverlay && (width != laidOutWidth || height != laidOutHeight));

    internal void BeginLayout(int width, int height, int fontVersion)
    {
        laidOutWidth = width;
        laidOutHeight = height;
        laidOutFont = fontVersion;
        elementCount = 0;
        hitCount = 0;
        RebuildEveryFrame = false;
    }

    internal void AddElement() => elementCount++;

    internal void AddHit(RectTransform element)
    {
        if (hitCount == hits.Length)
        {
            Array.Resize(ref hits, hits.Length * 2);
        }

        hits[hitCount++] = element;
    }

    /// <summary>Ends a layout; the marks its own writes (element positions) left are cleared with the others.</summary>
    internal void EndLayout()
    {
        dirty = false;
        LayoutCount++;
    }

    protected internal override void Awake()
    {
        RectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        Interlocked.Increment(ref canvasesVersion);
    }

    protected internal override void OnDestroy() => Interlocked.Increment(ref canvasesVersion);

    protected internal override void OnEnable()
    {
        Interlocked.Increment(ref canvasesVersion);
        dirty = true;
        Scene.GetSystem<UISystem>().Register(this);
        if (IsNested)
        {
            RootOf(Transform)?.MarkDirty();
        }
    }

    protected internal override void OnDisable()
    {
        Interlocked.Increment(ref canvasesVersion);
        GameObject.Scene?.FindSystem<UISystem>()?.Unregister(this);
        if (GameObject.Scene is not null && IsNested)
        {
            RootOf(Transform)?.MarkDirty();
        }
    }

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
