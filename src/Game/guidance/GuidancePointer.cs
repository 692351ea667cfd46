using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Lang;
using Brindlecote.Tools;

namespace Brindlecote.Idler;

/// <summary>
/// Shows the player the next useful step: a marker bobbing over the object to walk to, an arrow at
/// the screen's edge pointing to it while it is out of view, and a short caption of what to do
/// there. The step is planned a few times a second from the player's backpack and the open land;
/// the guidance can be switched off. Once the level is finished and no step is left, the
/// caption says so instead of going blank.
/// </summary>
public sealed class GuidancePointer : Component
{
    private const float PlanSeconds = 0.25f;
    private const float MarkerClearance = 1.1f;
    private const float BobHeight = 0.25f;
    private const float SpinDegreesPerSecond = 90f;

    // Margins of the edge arrow inside the window, as shares of its height; the top one keeps it
    // clear of the HUD's counters.
    private const float EdgeMargin = 0.07f;
    private const float TopBand = 0.2f;

    // ...and the bottom one clear of the goal's caption.
    private const float BottomBand = 0.17f;

    // Reference units kept between the caption and the panels above it.
    private const float CaptionClearance = 8f;

    // A marker this far from the window's edges counts as seen, also when it is under the HUD.
    private const float SeenMargin = 0.04f;

    // Window pixels kept clear round the marker's picture, as a share of the window's height.
    private const float MarkerPadding = 0.01f;

    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Canvas> panels = [];
    private GuidancePlanner? planner;
    private Level? level;
    private Player? player;
    private DataStorer? dataStorer;
    private Camera? camera;
    private Transform? marker;
    private Canvas? screenCanvas;
    private RectTransform? edgeArrow;
    private RectTransform? edgeBadge;
    private Image? edgeIcon;
    private GameObject? captionBox;
    private RectTransform? captionRect;
    private TextLabel? caption;
    private ResourceIconsSettings? icons;
    private PlayerOptions? options;
    private UIEscapeStack? escapeStack;
    private GuidanceGoal goal;
    private bool levelDone;
    private bool guidanceEnabled = true;
    private float untilPlan;
    private float markerHeight;
    private float shownHeight;
    private Vector3 markerSize;
    private float spin;

    /// <summary>The step shown now; <see cref="GuidanceGoal.None"/> while off or when there is nothing to do.</summary>
    public GuidanceGoal Goal => goal;

    /// <summary>True while the caption tells that the level is finished: no step is left and the guidance is on.</summary>
    public bool ShowsLevelDone => levelDone;

    /// <summary>Whether the guidance shows; switched off, nothing of it is drawn.</summary>
    public bool GuidanceEnabled
    {
        get => guidanceEnabled;
        set
        {
            if (guidanceEnabled == value)
            {
                return;
            }

            guidanceEnabled = value;
            Replan();
        }
    }

    /// <summary>True while the edge arrow shows (the target is out of view).</summary>
    public bool IsPointingFromEdge => edgeArrow is { GameObject.ActiveSelf: true };

    /// <summary>Sets the authored parts; used by the content builders before the pointer joins a scene.</summary>
    internal void Author(Transform worldMarker, Canvas canvas, RectTransform arrow, RectTransform badge, Image badgeIcon, GameObject goalCaptionBox, TextLabel goalCaption)
    {
        marker = worldMarker;
        markerSize = worldMarker.GetComponent<MeshRenderer>()?.Mesh is { } mesh ? mesh.Bounds.Size * worldMarker.LossyScale : Vector3.Zero;
        screenCanvas = canvas;
        edgeArrow = arrow;
        edgeBadge = badge;
        edgeIcon = badgeIcon;
        captionBox = goalCaptionBox;
        captionRect = goalCaptionBox.GetComponent<RectTransform>();
        caption = goalCaption;
    }

    public void Construct(Level level, Player player, DataStorer dataStorer, UpgradesSettings upgradesSettings, MoveToTargetCamera cameraMover, ResourceIconsSettings resourceIconsSettings, [Inject(Optional = true)] PlayerOptions? playerOptions = null, [Inject(Optional = true)] UIEscapeStack? openViews = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(dataStorer);
        this.level = level;
        this.player = player;
        this.dataStorer = dataStorer;
        camera = cameraMover?.Camera;
        icons = resourceIconsSettings;
        planner = new GuidancePlanner(GameObject.Scene ?? level.GameObject.Scene!, level, dataStorer.UpgradesStorer, upgradesSettings);
        options = playerOptions;
        escapeStack = openViews;
        guidanceEnabled = options?.GuidanceEnabled ?? true;
    }

    /// <summary>Plans the step again now instead of at the next tick.</summary>
    public void Replan()
    {
        untilPlan = PlanSeconds;
        var next = guidanceEnabled && planner is not null && player is not null && dataStorer is not null
            ? planner.Plan(player.Transform.Position, dataStorer.BackpackStorer)
            : GuidanceGoal.None;
        var done = guidanceEnabled && !next.IsSet && level is { IsFinished: true };
        if (next == goal && done == levelDone)
        {
            return;
        }

        goal = next;
        levelDone = done;
        markerHeight = MeasureHeight(goal.Target);
        ShowCaption();
        if (edgeIcon is not null)
        {
            edgeIcon.Sprite = icons?.GetResourceIcon(goal.Resource);
        }
    }

    protected override void OnEnable()
    {
        Chunk.OnGroundBlockStateChanged += Chunk_OnGroundBlockStateChanged;
        House.OnConstructionCompleted += House_OnConstructionCompleted;
        Localizer.OnChangedLanguage += Localizer_OnChangedLanguage;
        if (options is not null)
        {
            options.OnGuidanceChanged += PlayerOptions_OnGuidanceChanged;
        }
    }

    protected override void OnDisable()
    {
        Chunk.OnGroundBlockStateChanged -= Chunk_OnGroundBlockStateChanged;
        House.OnConstructionCompleted -= House_OnConstructionCompleted;
        Localizer.OnChangedLanguage -= Localizer_OnChangedLanguage;
        if (options is not null)
        {
            options.OnGuidanceChanged -= PlayerOptions_OnGuidanceChanged;
        }

        if (Scene is { } scene)
        {
            UISystem.Of(scene).WorldPanels.MarkerArea = default;
        }
    }

    protected override void Start() => Replan();

    protected override void Update()
    {
        untilPlan -= Time.DeltaTime;
        if (untilPlan <= 0f)
        {
            Replan();
        }
    }

    protected override void LateUpdate()
    {
        // The guidance's canvas sits above the gameplay popups; while one is open the whole of it
        // (caption, arrow and the first start's controls hint) would cover it, so it stands aside,
        // and so does the marker, which would stand on the panels of the world behind the popup.
        var popupOpen = escapeStack is { Count: > 0 };
        var shown = goal.IsSet;
        shownHeight = shown ? HeightInView() : markerHeight;
        if (marker is not null)
        {
            marker.GameObject.SetActive(shown && !popupOpen);
            if (shown)
            {
                spin = (spin + (SpinDegreesPerSecond * Time.DeltaTime)) % 360f;
                var bob = BobHeight * MathF.Sin((float)Time.Time * 3f);
                marker.Position = goal.Position + new Vector3(0f, shownHeight + bob, 0f);
                marker.Rotation = Math3D.Euler(0f, spin, 0f);
            }
        }

        if (screenCanvas is not null && screenCanvas.GameObject.ActiveSelf == popupOpen)
        {
            screenCanvas.GameObject.SetActive(!popupOpen);
        }

        var onScreen = shown && !popupOpen;
        var captionShown = (shown || levelDone) && !popupOpen;
        captionBox?.SetActive(captionShown);
        KeepPanelsOffTheCaption(captionShown);

        // Where the marker's tip stands, in the world and in the window, for the panels and the edge arrow alike.
        var tip = goal.Position + new Vector3(0f, shownHeight, 0f);
        var tipOnScreen = onScreen ? camera?.WorldToScreenPoint(tip) ?? default : default;
        KeepPanelsOffTheMarker(onScreen, tip, tipOnScreen);
        PlaceEdgeArrow(onScreen, tipOnScreen);
    }

    // World panels stay above the caption's strip along the bottom while it shows.
    private void KeepPanelsOffTheCaption(bool shown)
    {
        if (captionRect is not { } box || screenCanvas is null)
        {
            return;
        }

        var top = box.AnchoredPosition.Y + (box.SizeDelta.Y * 0.5f) + CaptionClearance;
        UISystem.Of(Scene).WorldPanels.ReservedBottom = shown ? top * screenCanvas.ScaleFactor : 0f;
    }

    // World panels are drawn over the scene: one in front of the marker would hide the goal (on a
    // fresh start, the barn's stock panel covered the tree to chop). They step round the part of
    // the window the marker takes as it bobs and turns, down to the top of what it points at.
    private void KeepPanelsOffTheMarker(bool shown, Vector3 tip, Vector3 tipOnScreen)
    {
        var layout = UISystem.Of(Scene).WorldPanels;
        if (!shown || camera is null || marker is null || markerSize == Vector3.Zero)
        {
            layout.MarkerArea = default;
            return;
        }

        var low = camera.WorldToScreenPoint(tip - new Vector3(0f, MathF.Max(BobHeight, MarkerClearance), 0f));
        var high = camera.WorldToScreenPoint(tip + new Vector3(0f, BobHeight + markerSize.Y, 0f));
        var side = camera.WorldToScreenPoint(tip + (camera.Transform.Right * (new Vector2(markerSize.X, markerSize.Z).Length() * 0.5f)));
        if (low.Z <= 0f || high.Z <= 0f)
        {
            layout.MarkerArea = default;
            return;
        }

        var pad = MarkerPadding * camera.PixelSize.Y;
        var halfWidth = MathF.Abs(side.X - tipOnScreen.X) + pad;
        var left = MathF.Min(low.X, high.X) - halfWidth;
        var right = MathF.Max(low.X, high.X) + halfWidth;
        var top = MathF.Min(low.Y, high.Y) - pad;
        var bottom = MathF.Max(low.Y, high.Y) + pad;
        layout.MarkerArea = new UIRect(left, top, right - left, bottom - top);
    }

    // Over a tall building close by, the marker would float above the view while the building stands
    // in it, and the edge arrow would point up past the building: it comes down as far as it must
    // for the whole gem to show below the HUD.
    private float HeightInView()
    {
        if (camera is null || markerHeight <= 0f)
        {
            return markerHeight;
        }

        var size = camera.PixelSize;
        var top = TopBand * size.Y;
        var foot = camera.WorldToScreenPoint(goal.Position);
        if (foot.Z <= 0f || foot.Y < top || foot.Y > size.Y - (BottomBand * size.Y) || foot.X < 0f || foot.X > size.X
            || ShowsBelow(markerHeight, top) || !ShowsBelow(0f, top))
        {
            return markerHeight;
        }

        // The gem's top rises on the screen as the marker does: halve the range between a height that shows and one that does not.
        var low = 0f;
        var high = markerHeight;
        for (var i = 0; i < 12; i++)
        {
            var middle = (low + high) * 0.5f;
            if (ShowsBelow(middle, top))
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    // Whether the whole gem, at its highest bob, lies below the window line at y = top.
    private bool ShowsBelow(float height, float top)
    {
        var gemTop = camera!.WorldToScreenPoint(goal.Position + new Vector3(0f, height + markerSize.Y + BobHeight, 0f));
        return gemTop.Z > 0f && gemTop.Y >= top;
    }

    private void PlaceEdgeArrow(bool shown, Vector3 screen)
    {
        if (edgeArrow is null || edgeBadge is null || camera is null || screenCanvas is null)
        {
            return;
        }

        var size = camera.PixelSize;
        var margin = EdgeMargin * size.Y;
        var top = TopBand * size.Y;
        var bottom = size.Y - (BottomBand * size.Y);
        var seen = SeenMargin * size.Y;
        var inView = screen.Z > 0f && screen.X >= seen && screen.X <= size.X - seen && screen.Y >= seen && screen.Y <= size.Y - seen;
        var showEdge = shown && !inView;
        edgeArrow.GameObject.SetActive(showEdge);
        edgeBadge.GameObject.SetActive(showEdge);
        if (!showEdge)
        {
            return;
        }

        // From the middle of the view towards the target (mirrored when it lies behind the camera),
        // stopped at the inner rectangle.
        var centre = new Vector2(size.X * 0.5f, (top + bottom) * 0.5f);
        var direction = new Vector2(screen.X, screen.Y) - centre;
        if (screen.Z <= 0f)
        {
            direction = -direction;
        }

        if (direction.LengthSquared() < 1e-6f)
        {
            direction = new Vector2(0f, 1f);
        }

        var halfWidth = (size.X * 0.5f) - margin;
        var halfHeight = (bottom - top) * 0.5f;
        var scale = MathF.Min(halfWidth / MathF.Max(MathF.Abs(direction.X), 1e-4f), halfHeight / MathF.Max(MathF.Abs(direction.Y), 1e-4f));
        var at = centre + (direction * scale);
        var unit = Vector2.Normalize(direction);

        var pixelsPerUnit = screenCanvas.ScaleFactor > 0f ? screenCanvas.ScaleFactor : 1f;
        var badgeAt = at - (unit * (edgeArrow.SizeDelta.X * 0.9f * pixelsPerUnit));
        edgeArrow.AnchoredPosition = new Vector2(at.X / pixelsPerUnit, -at.Y / pixelsPerUnit);
        edgeBadge.AnchoredPosition = new Vector2(badgeAt.X / pixelsPerUnit, -badgeAt.Y / pixelsPerUnit);

        // The arrow picture points right; the interface turns counter-clockwise with y up.
        var degrees = MathF.Atan2(-unit.Y, unit.X) * (180f / MathF.PI);
        edgeArrow.Transform.LocalRotation = Math3D.Euler(0f, 0f, degrees);
    }

    // How high above its base the marker floats over a target: just above the target's top.
    private float MeasureHeight(Transform? target)
    {
        if (target is null)
        {
            return 0f;
        }

        renderers.Clear();
        target.GameObject.GetComponentsInChildren(renderers, includeInactive: false);
        var topY = target.Position.Y;
        foreach (var renderer in renderers)
        {
            topY = MathF.Max(topY, renderer.WorldBounds.Max.Y);
        }

        renderers.Clear();

        // Over the target's own panel too, so the marker never sits on its numbers.
        panels.Clear();
        target.GameObject.GetComponentsInChildren(panels, includeInactive: false);
        foreach (var panel in panels)
        {
            if (panel.RenderMode == CanvasRenderMode.WorldSpace)
            {
                topY = MathF.Max(topY, panel.Transform.Position.Y + (panel.RectTransform.SizeDelta.Y * panel.Transform.LossyScale.Y * 0.5f));
            }
        }

        panels.Clear();
        return topY - target.Position.Y + MarkerClearance;
    }

    private void ShowCaption()
    {
        if (caption is null)
        {
            return;
        }

        if (goal.IsSet)
        {
            caption.Text = CaptionFor(goal);
        }
        else if (levelDone)
        {
            caption.Text = Localizer.GetText("level_completed");
        }
    }

    /// <summary>The short line telling what to do for <paramref name="step"/>, in the current language.</summary>
    public static string CaptionFor(GuidanceGoal step)
    {
        var resource = ResourceName(step.Resource);
        return step.Kind switch
        {
            GuidanceGoalKind.Deliver => Fill("goal_deliver", resource),
            GuidanceGoalKind.Convert => Fill("goal_convert", resource),
            GuidanceGoalKind.Sell => Fill("goal_sell", resource),
            GuidanceGoalKind.Collect => Fill("goal_collect", resource),
            GuidanceGoalKind.Gather => Localizer.GetText(step.Resource == ResourceType.Stone ? "goal_gather_stone" : "goal_gather_wood"),
            GuidanceGoalKind.BuyLand => Localizer.GetText("goal_buy_land"),
            GuidanceGoalKind.Hire => Localizer.GetText("goal_hire"),
            _ => string.Empty,
        };
    }

    // A plain replacement: a table whose braces are wrong shows them instead of throwing.
    private static string Fill(string key, string resource) => Localizer.GetText(key).Replace("{0}", resource, StringComparison.Ordinal);

    private static string ResourceName(ResourceType type) => Localizer.GetText(type switch
    {
        ResourceType.Wood => "resource_wood",
        ResourceType.Stone => "resource_stone",
        ResourceType.Planks => "resource_planks",
        ResourceType.Brick => "resource_brick",
        _ => "resource_coins",
    });

    // The notices are class-wide: land and houses of another scene (a demo, a test) change nothing here.
    private void Chunk_OnGroundBlockStateChanged(object? sender, GroundBlockEventArgs e) => RefreshFor(sender);

    private void House_OnConstructionCompleted(object? sender, HouseEventArgs e) => RefreshFor(sender);

    private void RefreshFor(object? sender)
    {
        if (sender is Component component && component.GameObject.Scene == GameObject.Scene)
        {
            Refresh();
        }
    }

    private void Localizer_OnChangedLanguage(object? sender, LanguageEventArgs e) => ShowCaption();

    private void PlayerOptions_OnGuidanceChanged(object? sender, EventArgs e) => GuidanceEnabled = options!.GuidanceEnabled;

    private void Refresh()
    {
        planner?.Refresh();
        Replan();
    }
}
