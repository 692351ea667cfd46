using System.Numerics;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.UI;

/// <summary>
/// Runs the interface of a scene. At the start of each frame (before the fixed steps and
/// <c>Update</c>) it turns the mouse into pointer notifications for the topmost element under it,
/// using the layout the player saw last frame; after <c>LateUpdate</c> it lays out every canvas
/// that changed and rebuilds its <see cref="Canvas.DrawList"/>. Screen canvases stack by
/// <see cref="Canvas.SortingOrder"/> (equal orders by when they were enabled); world canvases are
/// drawn by the 3D pass, skipped while the main camera cannot see them, and take no pointer.
/// <para>A canvas is laid out again only when something in it changed: a property of one of its
/// elements, an element's transform, an element or component becoming active or inactive, the
/// window size or the font; or always, while it holds a graphic that builds itself each frame
/// (interface particles). Otherwise it costs one look at each element's transform version and
/// child count. After changes the interface cannot see (reordering siblings, editing a sprite's
/// borders) call <see cref="Canvas.MarkDirty"/>. Nothing is allocated per
/// frame once the buffers have grown to the interface's size.</para>
/// </summary>
public sealed class UISystem : SceneSystem
{
    private readonly List<Canvas> canvases = [];
    private readonly PointerEventData pointer = new();
    private readonly List<Component> handlerScratch = [];
    private UIVertex[] scratch = new UIVertex[64];
    private IFontMetrics fontMetrics = ApproximateFontMetrics.Instance;
    private int fontVersion;
    private UIDrawList drawList = null!; // the list of the canvas being laid out
    private int elementCount;
    private GameObject? pressTarget;
    private GameObject? downReceiver;
    private GameObject? upReceiver;
    private GameObject? clickReceiver;
    private bool pressBlocked;

    /// <summary>Runs after the other systems of the late stage (the follow camera has moved).</summary>
    public override int Order => 1000;

    /// <summary>Glyph measures for text layout; the window backend installs its font's, headless runs use an approximation.</summary>
    public IFontMetrics FontMetrics
    {
        get => fontMetrics;
        set
        {
            if (!ReferenceEquals(fontMetrics, value))
            {
                fontMetrics = value ?? ApproximateFontMetrics.Instance;
                fontVersion++;
            }
        }
    }

    /// <summary>The draw list being filled (valid during a layout).</summary>
    internal UIDrawList DrawList => drawList;

    /// <summary>The screen layout of the world panels, run at the end of every refresh.</summary>
    public WorldPanelLayout WorldPanels { get; } = new();

    /// <summary>The enabled root canvases, in drawing order (lowest sorting order first).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Elements (objects with a rectangle transform) of the canvases not culled, as of the last layout of each.</summary>
    public int ElementCount => elementCount;

    /// <summary>
    /// True while a press that began on an interface element is held (and in the frame it is
    /// released): such a press belongs to the interface, so world input (the floating joystick)
    /// must ignore it.
    /// </summary>
    public bool PointerTaken { get; private set; }

    /// <summary>The pointer state of the mouse; valid during a notification.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>The UI system of <paramref name="scene"/>, created on first request.</summary>
    public static UISystem Of(Scene scene) => scene.GetSystem<UISystem>();

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas))
        {
            return;
        }

        // Stable by sorting order: a later canvas of equal order lands above the earlier ones.
        var index = canvases.Count;
        while (index > 0 && canvases[index - 1].SortingOrder > canvas.SortingOrder)
        {
            index--;
        }

        canvases.Insert(index, canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void SortingOrderChanged(Canvas canvas)
    {
        if (canvases.Remove(canvas))
        {
            Register(canvas);
        }
    }

    /// <summary>The topmost screen element under <paramref name="position"/> (window pixels) that takes the pointer, from the last layout.</summary>
    public RectTransform? HitTest(Vector2 position)
    {
        if (layoutStale)
        {
            layoutStale = false;
            Refresh();
        }

        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay || canvas.IsNested || !canvas.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var hits = canvas.Hits;
            for (var i = canvas.HitCount - 1; i >= 0; i--)
            {
                if (hits[i].ScreenQuad.Contains(position))
                {
                    return hits[i];
                }
            }
        }

        return null;
    }

    /// <summary>Whether an interface element lies under <paramref name="position"/> (window pixels).</summary>
    public bool IsOverElement(Vector2 position) => HitTest(position) is not null;

    /// <inheritdoc />
    protected internal override void EarlyUpdate()
    {
        var input = Scene.FindSystem<InputSystem>();
        if (input is null)
        {
            return;
        }

        ProcessPointer(input.MousePosition, input.IsMousePressed(MouseButton.Left), input.IsMouseReleased(MouseButton.Left), Scene.Time.InterfaceTime);
    }

    /// <summary>
    /// Whether anyone draws the interface. When false (a headless run that nobody watches), world
    /// canvases are not laid out, and screen canvases are laid out only when a hit test needs
    /// them, without building their draw lists.
    /// </summary>
    public bool BuildsDrawLists { get; set; } = true;

    private bool layoutStale;

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (BuildsDrawLists)
        {
            Refresh();
        }
        else
        {
            layoutStale = true;
        }
    }

    /// <summary>
    /// Lays out, for the current <see cref="Screen"/>, every canvas that changed since its last
    /// layout and rebuilds its draw list. Runs by itself after <c>LateUpdate</c>; call it after
    /// changing the interface outside the frame (tests, tools).
    /// </summary>
    public void Refresh()
    {
        layoutStale = false;
        var screen = Scene.GetSystem<Screen>();
        elementCount = 0;
        var frustum = Camera.FindMain(Scene)?.Frustum;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            canvas.Culled = false;
            if (canvas.IsNested)
            {
                continue;
            }

            if (canvas.RenderMode == CanvasRenderMode.WorldSpace && (!BuildsDrawLists || (frustum is { } view && !IsVisible(canvas, view))))
            {
                // Out of view: nothing is drawn and its layout waits until it comes back.
                canvas.Culled = true;
                continue;
            }

            if (canvas.NeedsLayout(screen.Width, screen.Height, fontVersion))
            {
                drawList = canvas.DrawList;
                drawList.Clear();
                drawList.Width = screen.Width;
                drawList.Height = screen.Height;
                canvas.BeginLayout(screen.Width, screen.Height, fontVersion);
                LayoutCanvas(canvas, screen);
                canvas.EndLayout();
            }

            elementCount += canvas.ElementCount;
        }

        WorldPanels.Run(canvases, Camera.FindMain(Scene), screen.Width, screen.Height, Scene.Time);
    }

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
        float y0 = (-pivot.Y - 0.5f) * size.Y, y1 = (1.5f - pivot.Y) * size.Y;
        var a = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        var b = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        var c = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        var d = Vector3.Transform(new Vector3(x1, y1, 0f), m);
        var bounds = new Physics.Bounds(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        return frustum.Intersects(bounds);
    }

    /// <summary>Feeds one pointer sample (window pixels); the input system does this each frame, tests may call it directly.</summary>
    public void ProcessPointer(Vector2 position, bool pressed, bool released, double time)
    {
        pointer.Position = position;

        // A press that went to the world, or one released last frame, no longer holds the pointer.
        if (!pressed && pressTarget is null)
        {
            PointerTaken = false;
        }

        if (pressed)
        {
            Press(position, time);
        }

        if (released)
        {
            Release(position);
        }
    }

    private void Press(Vector2 position, double time)
    {
        var hit = HitTest(position);
        pointer.PressPosition = position;
        pointer.PressTime = time;
        pointer.Hovered = hit?.GameObject;
        pressTarget = hit?.GameObject;
        PointerTaken = hit is not null;
        downReceiver = upReceiver = clickReceiver = null;
        pressBlocked = false;
        if (hit is null)
        {
            return;
        }

        pressBlocked = !IsInteractable(hit.GameObject);
        if (pressBlocked)
        {
            return;
        }

        downReceiver = FindReceiver<IPointerDownHandler>(hit.GameObject);
        upReceiver = FindReceiver<IPointerUpHandler>(hit.GameObject);
        clickReceiver = FindReceiver<IPointerClickHandler>(hit.GameObject);
        pointer.Pressed = downReceiver ?? clickReceiver;
        if (downReceiver is not null)
        {
            Send<IPointerDownHandler>(downReceiver, static (h, e) => h.OnPointerDown(e));
        }
    }

    private void Release(Vector2 position)
    {
        var hit = HitTest(position);
        pointer.Hovered = hit?.GameObject;
        if (pressTarget is not null && !pressBlocked)
        {
            if (upReceiver is not null && !upReceiver.IsDestroyed)
            {
                Send<IPointerUpHandler>(upReceiver, static (h, e) => h.OnPointerUp(e));
            }

            if (clickReceiver is not null && !clickReceiver.IsDestroyed && hit is not null && IsInteractable(hit.GameObject)
                && FindReceiver<IPointerClickHandler>(hit.GameObject) == clickReceiver)
            {
                Send<IPointerClickHandler>(clickReceiver, static (h, e) => h.OnPointerClick(e));
            }
        }

        pressTarget = downReceiver = upReceiver = clickReceiver = null;
        pointer.Pressed = null;
        pressBlocked = false;

        // PointerTaken stays as it is through the release frame, so world input does not read the release as its own.
    }

    private static bool IsInteractable(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.IsActiveAndEnabled)
            {
                if (!group.Interactable)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }

    /// <summary>The nearest object from <paramref name="go"/> up to its canvas with an enabled handler of <typeparamref name="T"/>.</summary>
    private static GameObject? FindReceiver<T>(GameObject go)
        where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.GameObject;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() is { IsNested: false })
            {
                break;
            }
        }

        return null;
    }

    private void Send<T>(GameObject receiver, Action<T, PointerEventData> call)
        where T : class
    {
        // A snapshot: handlers may add or remove components.
        handlerScratch.Clear();
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                handlerScratch.Add(components[i]);
            }
        }

        for (var i = 0; i < handlerScratch.Count; i++)
        {
            var component = handlerScratch[i];
            try
            {
                call((T)(object)component, pointer);
            }
            catch (Exception ex)
            {
                Diagnostics.Log.Error($"{component}: {ex}");
            }
        }

        handlerScratch.Clear();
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
            rect.SetLaidOut(new UIRect(-rect.Pivot.X * size.X, -rect.Pivot.Y * size.Y, size.X, size.Y));
            toSpace = Matrix3x2.Identity;
        }

        rect.Canvas = canvas;
        rect.LocalToCanvas = Matrix3x2.Identity;
        rect.ScreenQuad = Quad(rect.Rect, toSpace);
        LayoutElement(canvas, rect, toSpace, 1f, blocks: true, isCanvasRoot: true);
    }

    private void LayoutElement(Canvas canvas, RectTransform element, in Matrix3x2 toSpace, float parentAlpha, bool blocks, bool isCanvasRoot)
    {
        canvas.AddElement(element);
        var go = element.GameObject;
        var alpha = parentAlpha;
        var components = go.Components;

        // Groups first, so graphics on the group's own object take its alpha.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup group && group.IsActiveAndEnabled)
            {
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
            }
        }

        var toElementSpace = element.LocalToCanvas * toSpace;
        var hittable = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.IsActiveAndEnabled)
            {
                continue;
            }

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
                    canvas.RebuildEveryFrame = true;
                    break;
            }
        }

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
            if (childRect is null)
            {
                continue;
            }

            childRect.Layout(element, canvas);
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
            {
                // Only screen elements are hit-tested in window pixels.
                childRect.ScreenQuad = Quad(childRect.Rect, childRect.LocalToCanvas * toSpace);
            }

            LayoutElement(canvas, childRect, toSpace, alpha, blocks, isCanvasRoot: false);
        }
    }

    private static UIQuad Quad(in UIRect r, in Matrix3x2 m) => new(
        Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
        Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
        Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
        Vector2.Transform(new Vector2(r.XMax, r.YMin), m));

    private void AddLabel(Canvas canvas, TextLabel label, in UIRect rect, in Matrix3x2 toSpace, float alpha)
    {
        label.Layout(FontMetrics, rect.Width, rect.Height);
        if (label.CodepointCount == 0)
        {
            return;
        }

        drawList.AddText(canvas, label, rect, toSpace, Tint(label.Color, alpha), Tint(label.ShadowColor, alpha));
    }

    private void AddImage(Canvas canvas, Image image, UIRect rect, in Matrix3x2 toSpace, float alpha)
    {
        var color = Tint(image.Color, alpha);
        if (color.A == 0)
        {
            return;
        }

        var sprite = image.Sprite;
        if (image.PreserveAspect && sprite is not null && image.Type != ImageType.Sliced)
        {
            rect = FitAspect(rect, sprite.Width / (float)sprite.Height);
        }

        var uv = UISpriteUv.Of(sprite);
        var builder = new UIMeshBuilder(this, canvas, rect, toSpace, alpha);
        switch (image.Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                builder.AddSliced(sprite, uv, color, image.PixelsPerUnitMultiplier);
                break;
            case ImageType.Filled when sprite is not null && sprite.Border != Vector4.Zero && image.FillMethod != FillMethod.Radial360:
                // A bar of a bordered sprite keeps its rounded ends: the filled part is drawn sliced.
                if (image.FillAmount > 0f)
                {
                    builder.AddSliced(sprite, uv, color, image.PixelsPerUnitMultiplier, FilledPart(rect, image));
                }

                break;
            case ImageType.Filled:
                builder.AddFilled(sprite, uv, color, image.FillMethod, image.FillOrigin, image.FillClockwise, image.FillAmount);
                break;
            default:
                builder.AddQuad(sprite, rect, uv, color);
                break;
        }
    }

    private static UIRect FilledPart(in UIRect rect, Image image)
    {
        var amount = image.FillAmount;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            return new UIRect(image.FillOrigin == 1 ? rect.XMax - w : rect.XMin, rect.YMin, w, rect.Height);
        }

        var h = rect.Height * amount;
        return new UIRect(rect.XMin, image.FillOrigin == 1 ? rect.YMax - h : rect.YMin, rect.Width, h);
    }

    private static UIRect FitAspect(in UIRect rect, float aspect)
    {
        if (rect.Height <= 0f || aspect <= 0f)
        {
            return rect;
        }

        var own = rect.Width / rect.Height;
        if (own > aspect)
        {
            var w = rect.Height * aspect;
            return new UIRect(rect.XMin + ((rect.Width - w) * 0.5f), rect.YMin, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new UIRect(rect.XMin, rect.YMin + ((rect.Height - h) * 0.5f), rect.Width, h);
    }

    internal static Color32 Tint(Color32 color, float alpha) =>
        alpha >= 1f ? color : color.WithAlpha((byte)MathF.Round(color.A * alpha));

    internal Span<UIVertex> Scratch(int count)
    {
        if (scratch.Length < count)
        {
            scratch = new UIVertex[System.Math.Max(count, scratch.Length * 2)];
        }

        return scratch.AsSpan(0, count);
    }

}
