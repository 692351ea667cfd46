/*
 * Walks a canvas from its root down, giving each element its rectangle and collecting draw calls
 * and pointer targets on the way. LayoutCanvas sets up the root and the matrix from canvas units
 * to the drawing space, then LayoutElement recurses depth first, so parents draw before their
 * children. Group alpha and pointer blocking pass down as arguments. HitTest later reads the
 * collected hits and screen quads from last to first. IsVisible is a separate view test for world
 * canvases.
 */
using System.Numerics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.UI;

// Layout: places each element in its parent's rectangle and collects what it draws and what takes the pointer.
public sealed partial class UISystem
{
    /// <summary>Whether a world canvas's rectangle (with a margin for what overflows it) may be in view.</summary>
    private static bool IsVisible(Canvas canvas, in Frustum frustum)
    {
        var rect = canvas.RectTransform;
        if (rect is null)
        {
            return true;
        }

        var size = rect.SizeDelta;
        var pivot = rect.Pivot;
        var m = canvas.Transform.LocalToWorld;

        // Half as much again on every side.
        float x0 = (-pivot.X - 0.5f) * size.X, x1 = (1.5f - pivot.X) * size.X;
        // With pivot 0.5 and size 100 the rectangle spans -50 to 50, and the tested range becomes
        // -100 to 100.
        float y0 = (-pivot.Y - 0.5f) * size.Y, y1 = (1.5f - pivot.Y) * size.Y;
        var a = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        var b = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        var c = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        var d = Vector3.Transform(new Vector3(x1, y1, 0f), m);
        // The canvas may be rotated, so the box encloses all four transformed corners; it can be
        // larger than the canvas, which errs towards visible.
        var bounds = new Physics.Bounds(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        return frustum.Intersects(bounds);
    }

    private void LayoutCanvas(Canvas canvas, Screen screen)
    {
        var rect = canvas.RectTransform;
        if (rect is null || !canvas.GameObject.ActiveInHierarchy)
        {
            return;
        }

        Matrix3x2 toSpace;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            var scaler = canvas.GameObject.GetComponent<CanvasScaler>();
            var scale = scaler is not null && scaler.Enabled ? scaler.ScaleFactorFor(screen.Width, screen.Height) : 1f;
            canvas.ScaleFactor = scale;
            // The root fills the window whatever its own SizeDelta: 1920 by 1080 at scale 2 gives
            // 960 by 540 units. The matrix below then sends the upper-left corner (-480, 270) to
            // pixel (0, 0).
            var size = new Vector2(screen.Width / scale, screen.Height / scale);
            rect.SetLaidOut(new UIRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y));

            // Canvas units (origin at the centre, y up) to window pixels (origin top-left, y down).
            toSpace = new Matrix3x2(scale, 0f, 0f, -scale, screen.Width * 0.5f, screen.Height * 0.5f);
            canvas.CanvasToScreen = toSpace;
            canvas.PlaceScreenTransform();
        }
        else
        {
            canvas.ScaleFactor = 1f;
            var size = rect.SizeDelta;
            // The pivot is the origin here, and the identity matrix leaves geometry in canvas
            // units without applying the canvas's world transform.
            rect.SetLaidOut(new UIRect(-rect.Pivot.X * size.X, -rect.Pivot.Y * size.Y, size.X, size.Y));
            toSpace = Matrix3x2.Identity;
        }

        rect.Canvas = canvas;
        // LayoutElement reads this matrix for the root as well, so it must be set before the walk
        // starts.
        rect.LocalToCanvas = Matrix3x2.Identity;
        rect.ScreenQuad = Quad(rect.Rect, toSpace);
        LayoutElement(canvas, rect, toSpace, 1f, blocks: true, isCanvasRoot: true);
    }

    private void LayoutElement(Canvas canvas, RectTransform element, in Matrix3x2 toSpace, float parentAlpha, bool blocks, bool isCanvasRoot)
    {
        canvas.AddElement();
        var go = element.GameObject;
        var alpha = parentAlpha;
        var components = go.Components;

        // Groups first, so graphics on the group's own object take its alpha.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup group && group.IsActiveAndEnabled)
            {
                // Under a parent alpha of 0.5, a group of 0.5 yields 0.25, or 0.5 if it ignores
                // its parents.
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
            }
        }

        // Row-vector order: element to canvas first, then canvas to drawing space.
        var toElementSpace = element.LocalToCanvas * toSpace;
        var hittable = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.IsActiveAndEnabled)
            {
                continue;
            }

            // Decided before the alpha check, so a fully transparent graphic still takes the
            // pointer, also when no draw lists are built.
            if (graphic.RaycastTarget && blocks)
            {
                hittable = true;
            }

            if (alpha <= 0f || !BuildsDrawLists)
            {
                continue;
            }

            switch (graphic)
            {
                case Image image:
                    AddImage(canvas, image, element.Rect, toElementSpace, alpha);
                    break;
                case TextLabel label:
                    AddLabel(canvas, label, element.Rect, toElementSpace, alpha);
                    break;
                case ICustomGraphic custom:
                    custom.Build(new UIMeshBuilder(this, canvas, element.Rect, toElementSpace, alpha));
                    // Custom graphics can change without the canvas noticing, as particles do, so
                    // their canvas is rebuilt each frame.
                    canvas.RebuildEveryFrame = true;
                    break;
            }
        }

        // Added once per element, however many graphics it has, and before its children, so that
        // the backwards search finds children first. The root is left out, or its own graphic
        // would take presses across the whole window.
        if (hittable && canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay && !isCanvasRoot)
        {
            canvas.AddHit(element);
        }

        var transform = element.Transform;
        var childCount = transform.ChildCount;
        for (var i = 0; i < childCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy)
            {
                continue;
            }

            var childRect = child.GetComponent<RectTransform>();
            // Skips the whole branch: rectangles further down are not reached through a child that
            // lacks one.
            if (childRect is null)
            {
                continue;
            }

            // Must come before the quad and the recursion, which both read the child's Rect and
            // LocalToCanvas.
            childRect.Layout(element, canvas);
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
            {
                // Only screen elements are hit-tested in window pixels.
                childRect.ScreenQuad = Quad(childRect.Rect, childRect.LocalToCanvas * toSpace);
            }

            // Passes toSpace rather than toElementSpace because LocalToCanvas already covers the
            // path up to the canvas. Zero alpha does not stop the descent, since a group below may
            // ignore its parents and show again.
            LayoutElement(canvas, childRect, toSpace, alpha, blocks, isCanvasRoot: false);
        }
    }

    /// <summary>
    /// The corners must run around the rectangle, as UIQuad.Contains tests consecutive edges. The
    /// flipped y axis reverses the winding, which that test accepts.
    /// </summary>
    private static UIQuad Quad(in UIRect r, in Matrix3x2 m) => new(
        Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
        Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
        Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
        Vector2.Transform(new Vector2(r.XMax, r.YMin), m));
}
