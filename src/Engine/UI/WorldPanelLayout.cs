using System.Numerics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.UI;

/// <summary>
/// Places the scene's world panels in the window once the camera has moved, so they can always be
/// read: each panel's anchor (its canvas object's position) is projected through the main camera
/// and the panel becomes a rectangle in window pixels at its pivot, sized by its distance but
/// never smaller or larger than set against the screen interface's scale. Panels are placed
/// nearest the <see cref="Focus"/> first (<see cref="Canvas.Pinned"/> ones before all others, and
/// <see cref="Canvas.LayoutPriority"/> counting as nearness); one that would overlap a panel already placed is nudged
/// to the nearest free spot beside it (keeping last frame's nudge when that is still free), or left
/// out when none is near. Every panel is kept inside the window minus the reserved bands (the HUD),
/// except a pinned one, which stays on its thing and is cut off by the edge as its thing is; panels far from the focus are <see cref="Canvas.Compact"/> and drawn smaller, and a panel over
/// the focus character fades. The drawer then draws each placed panel over the 3D scene, so no
/// building can hide its own panel. Nothing is allocated per frame once the buffers have grown.
/// </summary>
public sealed class WorldPanelLayout
{
    // Added to the rank of panels that can move, so every pinned one comes before them.
    private const float PinnedFirst = 1e6f;

    private Canvas[] panels = new Canvas[32];
    private float[] keys = new float[32];
    private float[] distances = new float[32];
    private PanelStamp[] stamps = new PanelStamp[32];
    private UIRect[] placed = new UIRect[32];
    private int count;
    private int placedCount;
    private int lastFrame = -1;
    private bool keptOut;
    private int markerSlot = -1;

    // What the last full pass was worked out from: while none of it changes and no panel is still
    // fading, that pass's placements stand and the panels are not placed again.
    private Canvas?[] lastPanels = new Canvas?[32];
    private PanelStamp[] lastStamps = new PanelStamp[32];
    private int lastCount = -1;
    private PassInputs lastInputs;
    private bool settled;
    private Matrix4x4 viewProjection;
    private float viewWidth;
    private float viewHeight;

    /// <summary>When false, world panels are drawn in the 3D scene where they stand, as plain world canvases.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The object panels are ranked around (the player); null: ranked by distance to the camera.</summary>
    public Transform? Focus { get; set; }

    /// <summary>The focus character's height in world units, for the part of the window it covers.</summary>
    public float FocusHeight { get; set; } = 1.8f;

    /// <summary>Window pixels kept free of panels along the top (the HUD band).</summary>
    public float ReservedTop { get; set; }

    /// <summary>Window pixels kept free of panels along the bottom.</summary>
    public float ReservedBottom { get; set; }

    /// <summary>A part of the window (pixels, y from the top) panels keep out of, such as an open side sheet; empty for none.</summary>
    public UIRect KeepOut { get; set; }

    /// <summary>
    /// The part of the window (pixels, y from the top) a marker floating over the world takes, such
    /// as the one pointing at the player's next goal: panels that can move step round it, so none
    /// covers it; labels pinned to their things stay. Empty for none.
    /// </summary>
    public UIRect MarkerArea { get; set; }

    /// <summary>Window pixels between panels and the window's (or a band's) edge.</summary>
    public float Margin { get; set; } = 6f;

    /// <summary>Window pixels kept between two panels.</summary>
    public float Gap { get; set; } = 4f;

    /// <summary>Window pixels per reference unit of the screen interface; panel sizes are bounded against it.</summary>
    public float UnitScale { get; set; } = 1f;

    /// <summary>The smallest a panel is drawn, in <see cref="UnitScale"/>s per canvas unit, before it goes compact.</summary>
    public float MinScale { get; set; } = 0.5f;

    /// <summary>The largest a panel is drawn, in <see cref="UnitScale"/>s per canvas unit.</summary>
    public float MaxScale { get; set; } = 1.05f;

    /// <summary>Panels further than this from the focus (world units, along the ground) are compact.</summary>
    public float CompactDistance { get; set; } = 11f;

    /// <summary>How far a panel may be moved from its own spot to make room, in multiples of its height.</summary>
    public float MaxNudge { get; set; } = 1.6f;

    /// <summary>The opacity of a panel lying over the focus character.</summary>
    public float CoverAlpha { get; set; } = 0.3f;

    /// <summary>How fast a panel's opacity moves to where it should be, per second of real time.</summary>
    public float FadeSpeed { get; set; } = 5f;

    /// <summary>How many passes placed the panels afresh rather than keeping the last placements (for diagnostics and tests).</summary>
    public int PlacingCount { get; private set; }

    /// <summary>True when the last pass placed the panels (enabled, with a camera); the drawer then draws them in the window.</summary>
    public bool Active { get; private set; }

    /// <summary>How many world panels the last pass placed or left out (see <see cref="GetPanel"/>).</summary>
    public int Count => count;

    /// <summary>The part of the window the focus character covered in the last pass (empty without a focus in view).</summary>
    public UIRect FocusRect { get; private set; }

    /// <summary>The window less the reserved bands and margins: where panels may lie, y from the top.</summary>
    public UIRect Bounds { get; private set; }

    /// <summary>The <paramref name="index"/>th panel of the last pass, in placing order (pinned ones, then nearest the focus first).</summary>
    public Canvas GetPanel(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
        return panels[index];
    }

    /// <summary>Places the visible world canvases of <paramref name="canvases"/> for a window of the given size.</summary>
    internal void Run(List<Canvas> canvases, Camera? camera, int width, int height, GameClock clock)
    {
        count = 0;
        placedCount = 0;
        Active = Enabled && camera is not null && width > 0 && height > 0;
        if (!Active)
        {
            lastCount = -1;
            return;
        }

        // Opacity moves once per frame, however often the interface is refreshed in it.
        var fadeStep = clock.FrameCount != lastFrame ? FadeSpeed * clock.UnscaledDeltaTime : 0f;
        lastFrame = clock.FrameCount;
        viewProjection = camera!.GetViewProjection();
        viewWidth = width;
        viewHeight = height;
        Collect(canvases, camera);
        Sort();
        var inputs = new PassInputs(
            viewProjection, camera.FieldOfView, camera.NearClipPlane, width, height, Focus is not null, Focus?.Position ?? default, FocusHeight,
            new Vector4(ReservedTop, ReservedBottom, Margin, Gap), KeepOut, MarkerArea, new Vector4(UnitScale, MinScale, MaxScale, CompactDistance), new Vector2(MaxNudge, CoverAlpha));
        if (settled && inputs == lastInputs && SamePanelsAsLastPass())
        {
            return;
        }

        PlacingCount++;
        Bounds = new UIRect(Margin, ReservedTop + Margin, MathF.Max(0f, width - (2f * Margin)), MathF.Max(0f, height - ReservedTop - ReservedBottom - (2f * Margin)));
        FocusRect = FocusArea(camera);

        // The kept-out part counts as a panel already placed: the others step round it.
        keptOut = KeepOut.Width > 0f && KeepOut.Height > 0f;
        if (keptOut)
        {
            placed[placedCount++] = KeepOut;
        }

        // So does the marker's, for the panels that can move.
        markerSlot = -1;
        if (MarkerArea.Width > 0f && MarkerArea.Height > 0f)
        {
            markerSlot = placedCount;
            placed[placedCount++] = MarkerArea;
        }

        var focal = height / (2f * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f)));
        settled = true;
        for (var i = 0; i < count; i++)
        {
            Place(panels[i], distances[i], camera, focal, width, height, fadeStep);
        }

        Remember(inputs);
    }

    private bool SamePanelsAsLastPass()
    {
        if (count != lastCount)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            if (!ReferenceEquals(panels[i], lastPanels[i]) || stamps[i] != lastStamps[i])
            {
                return false;
            }
        }

        return true;
    }

    private void Remember(in PassInputs inputs)
    {
        if (lastPanels.Length < count)
        {
            Array.Resize(ref lastPanels, panels.Length);
            Array.Resize(ref lastStamps, panels.Length);
        }

        Array.Copy(panels, lastPanels, count);
        Array.Copy(stamps, lastStamps, count);
        Array.Clear(lastPanels, count, lastPanels.Length - count);
        lastCount = count;
        lastInputs = inputs;
    }

    private void Collect(List<Canvas> canvases, Camera camera)
    {
        var centre = Focus?.Position ?? camera.Transform.Position;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || canvas.DrawnInWorld || canvas.IsNested || !canvas.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (canvas.Culled || canvas.DrawList.CommandCount == 0)
            {
                canvas.Placement = default;
                continue;
            }

            // Two spare slots in the placed list, for the kept-out part and the marker.
            if (count + 2 >= panels.Length)
            {
                Array.Resize(ref panels, count * 2);
                Array.Resize(ref keys, count * 2);
                Array.Resize(ref distances, count * 2);
                Array.Resize(ref stamps, count * 2);
                Array.Resize(ref placed, count * 2);
            }

            // Pinned labels first: they cannot move, the others can make room for them.
            var offset = canvas.Transform.Position - centre;
            var distance = MathF.Sqrt(Focus is null ? offset.LengthSquared() : (offset.X * offset.X) + (offset.Z * offset.Z));
            panels[count] = canvas;
            distances[count] = distance;
            stamps[count] = new PanelStamp(canvas.Transform.Version, canvas.LayoutCount, canvas.Pinned, canvas.LayoutPriority, canvas.CompactScale);
            keys[count++] = (canvas.Pinned ? 0f : PinnedFirst) + MathF.Max(0f, distance - canvas.LayoutPriority);
        }
    }

    // Insertion sort: a few dozen panels, mostly in last frame's order already.
    private void Sort()
    {
        for (var i = 1; i < count; i++)
        {
            var key = keys[i];
            var distance = distances[i];
            var panel = panels[i];
            var stamp = stamps[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                distances[j + 1] = distances[j];
                panels[j + 1] = panels[j];
                stamps[j + 1] = stamps[j];
                j--;
            }

            keys[j + 1] = key;
            distances[j + 1] = distance;
            panels[j + 1] = panel;
            stamps[j + 1] = stamp;
        }
    }

    private UIRect FocusArea(Camera camera)
    {
        if (Focus is null)
        {
            return default;
        }

        var feet = Project(Focus.Position);
        var head = Project(Focus.Position + new Vector3(0f, FocusHeight, 0f));
        if (feet.Z <= camera.NearClipPlane || head.Z <= camera.NearClipPlane)
        {
            return default;
        }

        var tall = MathF.Abs(feet.Y - head.Y);
        var wide = tall * 0.6f;
        return new UIRect(feet.X - (wide * 0.5f), MathF.Min(feet.Y, head.Y), wide, tall);
    }

    private void Place(Canvas canvas, float distance, Camera camera, float focal, int width, int height, float fadeStep)
    {
        var anchor = Project(canvas.Transform.Position);
        if (anchor.Z <= camera.NearClipPlane)
        {
            Hide(canvas);
            return;
        }

        // Compact beyond the distance, with a little slack so a panel at the border does not flicker.
        canvas.Compact = Focus is not null && distance > CompactDistance + (canvas.Compact ? -0.5f : 0.5f);
        var byDepth = MathF.Abs(canvas.Transform.LossyScale.X) * focal / anchor.Z;
        // Bounded so far panels stay readable and near ones modest; a pinned one keeps its thing's size.
        var scale = canvas.Pinned ? byDepth : System.Math.Clamp(byDepth, MinScale * UnitScale, MathF.Max(MinScale, MaxScale) * UnitScale);
        if (canvas.Compact)
        {
            scale *= canvas.CompactScale;
        }

        var rect = canvas.RectTransform;
        var w = rect.SizeDelta.X * scale;
        var h = rect.SizeDelta.Y * scale;
        var bounds = Bounds;

        // A panel whose thing is off screen, or that cannot fit at all, is left out.
        if (anchor.X < -w * 0.5f || anchor.X > width + (w * 0.5f) || anchor.Y < -h || anchor.Y > height + h
            || w > bounds.Width || h > bounds.Height || w <= 0f || h <= 0f)
        {
            Hide(canvas);
            return;
        }

        var own = new Vector2(anchor.X - (rect.Pivot.X * w), anchor.Y - ((1f - rect.Pivot.Y) * h));
        var reach = canvas.Pinned ? 0f : MaxNudge * MathF.Max(h, 24f);
        Vector2 at;
        if (canvas.Pinned && Clamp(own, w, h, bounds) != own)
        {
            // A label printed on something in the world is not pulled away from it: near the
            // window's edges or under the HUD it is cut off with its board, which left out would
            // stand there blank.
            if (!IsFree(own, w, h, ignoreMarker: true))
            {
                Hide(canvas);
                return;
            }

            at = own;
        }
        else if (!FindSpot(canvas, own, w, h, reach, out at))
        {
            Hide(canvas);
            return;
        }

        var box = new UIRect(at.X, at.Y, w, h);
        placed[placedCount++] = box;
        canvas.LastNudge = at - own;

        var target = Overlaps(box, FocusRect, 0f) ? CoverAlpha : 1f;
        var alpha = canvas.Placement.Shown ? MoveTowards(canvas.Placement.Alpha, target, fadeStep) : MathF.Min(target, fadeStep);
        canvas.Placement = new WorldPanelPlacement(box, scale, alpha, true);
        settled &= alpha == target;
    }

    // A panel steps round the marker where there is room; where there is none it takes the spot it
    // would have without it, as covering part of the marker beats leaving the panel out. A label
    // pinned to its thing stays on it whatever the marker.
    private bool FindSpot(Canvas canvas, Vector2 own, float w, float h, float reach, out Vector2 at) =>
        TryFindSpot(own, canvas.LastNudge, w, h, reach, ignoreMarker: canvas.Pinned, out at)
        || (!canvas.Pinned && markerSlot >= 0 && TryFindSpot(own, canvas.LastNudge, w, h, reach, ignoreMarker: true, out at));

    /// <summary>
    /// The free top-left corner nearest <paramref name="own"/>: its own spot kept in the window
    /// ("home"), last frame's, or the nearest beside a placed panel within <paramref name="reach"/> of home;
    /// with <paramref name="ignoreMarker"/> the marker's part counts as free.
    /// </summary>
    private bool TryFindSpot(Vector2 own, Vector2 lastNudge, float w, float h, float reach, bool ignoreMarker, out Vector2 at)
    {
        var bounds = Bounds;
        var home = Clamp(own, w, h, bounds);
        at = home;
        if (IsFree(home, w, h, ignoreMarker))
        {
            return true;
        }

        if (lastNudge != Vector2.Zero)
        {
            var kept = Clamp(own + lastNudge, w, h, bounds);
            if (Vector2.Distance(kept, home) <= reach && IsFree(kept, w, h, ignoreMarker))
            {
                at = kept;
                return true;
            }
        }

        var best = float.MaxValue;
        for (var i = 0; i < placedCount; i++)
        {
            // Beside a taller panel a small one may move by that panel's height, not only its own
            // (not beside the kept-out part: a panel under a sheet is rather left out than flung away).
            var r = placed[i];
            var beside = keptOut && i == 0 ? reach : reach * MathF.Max(1f, r.Height / MathF.Max(h, 24f));

            // Only the panels in the way are stepped round: beside one of them is the nearest room.
            if ((ignoreMarker && i == markerSlot) || !Overlaps(new UIRect(home.X, home.Y, w, h), r, Gap))
            {
                continue;
            }

            Consider(new Vector2(home.X, r.YMin - h - Gap), home, w, h, beside, ignoreMarker, ref best, ref at);
            Consider(new Vector2(home.X, r.YMax + Gap), home, w, h, beside, ignoreMarker, ref best, ref at);
            Consider(new Vector2(r.XMin - w - Gap, home.Y), home, w, h, beside, ignoreMarker, ref best, ref at);
            Consider(new Vector2(r.XMax + Gap, home.Y), home, w, h, beside, ignoreMarker, ref best, ref at);
        }

        return best < float.MaxValue;
    }

    private void Consider(Vector2 corner, Vector2 home, float w, float h, float reach, bool ignoreMarker, ref float best, ref Vector2 at)
    {
        var spot = Clamp(corner, w, h, Bounds);
        var moved = Vector2.Distance(spot, home);
        if (moved < best && moved <= reach && IsFree(spot, w, h, ignoreMarker))
        {
            best = moved;
            at = spot;
        }
    }

    private bool IsFree(Vector2 corner, float w, float h, bool ignoreMarker)
    {
        var box = new UIRect(corner.X, corner.Y, w, h);
        for (var i = 0; i < placedCount; i++)
        {
            if ((!ignoreMarker || i != markerSlot) && Overlaps(box, placed[i], Gap))
            {
                return false;
            }
        }

        return true;
    }

    private static Vector2 Clamp(Vector2 corner, float w, float h, UIRect bounds) => new(
        System.Math.Clamp(corner.X, bounds.XMin, MathF.Max(bounds.XMin, bounds.XMax - w)),
        System.Math.Clamp(corner.Y, bounds.YMin, MathF.Max(bounds.YMin, bounds.YMax - h)));

    /// <summary>Whether two rectangles come closer than <paramref name="gap"/> (an empty one touches nothing).</summary>
    public static bool Overlaps(in UIRect a, in UIRect b, float gap)
    {
        if (a.Width <= 0f || a.Height <= 0f || b.Width <= 0f || b.Height <= 0f)
        {
            return false;
        }

        // A hair of slack, so panels placed exactly a gap apart do not count as touching.
        var g = gap - 0.01f;
        return a.XMin < b.XMax + g && b.XMin < a.XMax + g && a.YMin < b.YMax + g && b.YMin < a.YMax + g;
    }

    /// <summary>As <see cref="Camera.WorldToScreenPoint"/>, with the frame's matrix worked out once: window pixels and the depth ahead of the camera.</summary>
    private Vector3 Project(Vector3 world)
    {
        // A perspective clip w is the depth along the view.
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3(((clip.X / w * 0.5f) + 0.5f) * viewWidth, (0.5f - (clip.Y / w * 0.5f)) * viewHeight, clip.W);
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);

    private static void Hide(Canvas canvas)
    {
        canvas.Placement = default;
        canvas.LastNudge = Vector2.Zero;
    }

    /// <summary>What of a panel its placement depends on besides the camera: where it stands (its transform), its size and look (its layout) and its ranking.</summary>
    private readonly record struct PanelStamp(int TransformVersion, int LayoutCount, bool Pinned, float LayoutPriority, float CompactScale);

    /// <summary>What a pass's placements depend on besides the panels: the view, the focus and the settings.</summary>
    private readonly record struct PassInputs(
        Matrix4x4 ViewProjection, float FieldOfView, float NearClip, int Width, int Height, bool HasFocus, Vector3 Focus, float FocusHeight,
        Vector4 Bands, UIRect KeepOut, UIRect MarkerArea, Vector4 Scales, Vector2 NudgeAndCover);
}
