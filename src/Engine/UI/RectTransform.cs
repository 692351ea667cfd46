using System.Numerics;

namespace Brindlecote.Engine.UI;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle. The anchors are fractions
/// of the parent's rectangle (equal anchors pin a point, different anchors stretch); the pivot is
/// the fraction of the element's own rectangle that sits at <see cref="AnchoredPosition"/> from the
/// anchor point; <see cref="SizeDelta"/> is the size beyond the anchors' span. Units are reference
/// units of the canvas, y up.
/// <para>Local scale and rotation are the object's <see cref="Engine.Transform"/> (so any transform
/// tween animates them). The layout writes the pivot's place into the transform's local position;
/// move an element through this component, not through its transform.</para>
/// </summary>
public sealed class RectTransform : Component, ITransformWatcher
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin != value)
            {
                anchorMin = value;
                Changed();
            }
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax != value)
            {
                anchorMax = value;
                Changed();
            }
        }
    }

    /// <summary>The point of the element's own rectangle (as fractions) that is placed and scaled about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot != value)
            {
                pivot = value;
                Changed();
            }
        }
    }

    /// <summary>Position of the pivot relative to the anchor point, in reference units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition != value)
            {
                anchoredPosition = value;
                Changed();
            }
        }
    }

    /// <summary>Size beyond the span of the anchors, in reference units (the size itself for pinned anchors).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta != value)
            {
                sizeDelta = value;
                Changed();
            }
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + (sizeDelta * pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + (sizeDelta * pivot);
            Changed();
        }
    }

    /// <summary>The element's rectangle relative to its pivot, from the last layout.</summary>
    public UIRect Rect { get; internal set; }

    /// <summary>Maps the element's local units (pivot at the origin) to its canvas's units, from the last layout.</summary>
    public Matrix3x2 LocalToCanvas { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Window pixels (origin top-left, y down) of the four corners: lower-left, upper-left, upper-right, lower-right; from the last layout of a screen canvas (world elements: not kept).</summary>
    public UIQuad ScreenQuad { get; internal set; }

    /// <summary>The canvas this element was last laid out in (a copy made by instantiation starts without one).</summary>
    [field: NonSerialized]
    public Canvas? Canvas { get; internal set; }

    /// <summary>Stretches the element over its parent's whole rectangle.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2f * inset);
        anchoredPosition = Vector2.Zero;
        Changed();
    }

    /// <summary>Pins the element at a fraction of its parent with a fixed size.</summary>
    public void Pin(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        Changed();
    }

    /// <summary>The four corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public UIQuad GetCanvasCorners()
    {
        var r = Rect;
        var m = LocalToCanvas;
        return new UIQuad(
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMin), m));
    }

    /// <summary>
    /// The element's rotation about the view axis in degrees (counter-clockwise, y up), from its
    /// transform. Only this rotation shows in the interface's plane.
    /// </summary>
    public float RotationZ
    {
        get
        {
            var q = Transform.LocalRotation;
            if (q.X == 0f && q.Y == 0f)
            {
                // The shorter of the two angles the quaternion's sign allows.
                return q.Z == 0f ? 0f : 2f * MathF.Atan2(q.Z, q.W < 0f ? -q.W : q.W) * (q.W < 0f ? -1f : 1f) * (180f / MathF.PI);
            }

            return Math.Math3D.ToEuler(q).Z;
        }
    }

    /// <summary>Window pixels (origin top-left, y down) to the element's local units; false when its canvas is not a laid-out screen canvas.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (Canvas is not { RenderMode: CanvasRenderMode.ScreenSpaceOverlay } canvas || canvas.ScaleFactor <= 0f)
        {
            return false;
        }

        if (!Matrix3x2.Invert(LocalToCanvas * canvas.CanvasToScreen, out var inverse))
        {
            return false;
        }

        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>Makes the next refresh lay this element's canvas out again.</summary>
    public void MarkDirty() => Changed();

    protected internal override void Awake() => Transform.Watcher = this;

    protected internal override void OnEnable()
    {
        Transform.Watcher = this;
        Changed();
    }

    protected internal override void OnDisable() => Changed();

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Transform.Watcher, this))
        {
            Transform.Watcher = null;
        }
    }

    void ITransformWatcher.PlacementChanged()
    {
        // A world canvas's own placement is read where it is drawn, not by its layout.
        if (Canvas is { RenderMode: CanvasRenderMode.WorldSpace } canvas && ReferenceEquals(canvas.RectTransform, this))
        {
            return;
        }

        Changed();
    }

    void ITransformWatcher.ChildrenChanged() => Changed();

    private void Changed() => UI.Canvas.MarkDirtyAt(this, this);

    /// <summary>The layout's result for a root (canvas) element.</summary>
    internal void SetLaidOut(in UIRect rect) => Rect = rect;

    /// <summary>Lays this element out in <paramref name="parent"/>'s rectangle: writes <see cref="Rect"/>, <see cref="LocalToCanvas"/> and the transform's local position.</summary>
    internal void Layout(RectTransform parent, Canvas canvas)
    {
        var parentRect = parent.Rect;
        var parentSize = new Vector2(parentRect.Width, parentRect.Height);
        var anchorSpan = (anchorMax - anchorMin) * parentSize;
        var size = anchorSpan + sizeDelta;
        var anchorLow = new Vector2(parentRect.XMin, parentRect.YMin) + (anchorMin * parentSize);
        var pivotInParent = anchorLow + (anchorSpan * pivot) + anchoredPosition;
        Rect = new UIRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        Canvas = canvas;

        var transform = Transform;
        var position = transform.LocalPosition;
        if (position.X != pivotInParent.X || position.Y != pivotInParent.Y)
        {
            // Keeps the transform's world position meaningful (icons as particle targets, world panels).
            transform.LocalPosition = new Vector3(pivotInParent, position.Z);
        }

        var scale = transform.LocalScale;
        var local = new Matrix3x2(scale.X, 0f, 0f, scale.Y, 0f, 0f);
        var rotation = RotationZ;
        if (rotation != 0f)
        {
            local *= Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f));
        }

        local.M31 = pivotInParent.X;
        local.M32 = pivotInParent.Y;
        LocalToCanvas = local * parent.LocalToCanvas;
    }
}
