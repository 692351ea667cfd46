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
/// elements, an element's own transform or its children, an element or component becoming active
/// or inactive, the window size or the font; or always, while it holds a graphic that builds
/// itself each frame (interface particles). Each change marks its canvas as it happens, so an
/// unchanged canvas costs a look at its mark, however many elements it holds, and moving the
/// object a world canvas hangs from lays nothing out. After changes the interface cannot see
/// (editing a sprite's borders) call <see cref="Canvas.MarkDirty"/>. Nothing is allocated per
/// frame once the buffers have grown to the interface's size.</para>
/// </summary>
public sealed partial class UISystem : SceneSystem
{
    private readonly List<Canvas> canvases = [];
    private IFontMetrics fontMetrics = ApproximateFontMetrics.Instance;
    private int fontVersion;
    private int elementCount;
    private bool layoutStale;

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

    /// <summary>The screen layout of the world panels, run at the end of every refresh.</summary>
    public WorldPanelLayout WorldPanels { get; } = new();

    /// <summary>The enabled root canvases, in drawing order (lowest sorting order first).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Elements (objects with a rectangle transform) of the canvases not culled, as of the last layout of each.</summary>
    public int ElementCount => elementCount;

    /// <summary>
    /// Whether anyone draws the interface. When false (a headless run that nobody watches), world
    /// canvases are not laid out, and screen canvases are laid out only when a hit test needs
    /// them, without building their draw lists.
    /// </summary>
    public bool BuildsDrawLists { get; set; } = true;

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
}
