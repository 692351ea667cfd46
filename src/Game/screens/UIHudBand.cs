using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// Keeps the HUD in a band of its own along the top of the window: the coins at the left, the
/// settings button at the right and the backpack's counters between them when there is room, or
/// on a second line under them (shrunk to the width if need be) in narrow and tall windows. The
/// band's height is handed to the world panel layout, so no world panel slides under the HUD.
/// The save warning, while it shows, sits just under the band and counts as part of it.
/// Arranged again whenever the window changes size or the warning comes or goes.
/// </summary>
public sealed class UIHudBand : Component
{
    private const float Edge = 40f;
    private const float Top = 36f;
    private const float Between = 20f;
    private const float LineGap = 16f;
    private const float Padding = 14f;

    private RectTransform? coins;
    private RectTransform? backpack;
    private RectTransform? settingsButton;
    private UISaveWarning? warning;
    private RectTransform? warningRect;
    private bool warningShown;
    private int arrangedWidth = -1;
    private int arrangedHeight = -1;

    /// <summary>True when the backpack's counters sit on a line of their own under the coins.</summary>
    public bool TwoLines { get; private set; }

    /// <summary>How far down from the window's top the HUD reaches, in window pixels (0 until arranged).</summary>
    public float BandHeight { get; private set; }

    /// <summary>Sets the three parts of the band, and the save warning kept just under it; used by the screen builders.</summary>
    internal void Author(RectTransform coinsPill, RectTransform backpackStrip, RectTransform gear, UISaveWarning? saveWarning = null)
    {
        coins = coinsPill;
        backpack = backpackStrip;
        settingsButton = gear;
        warning = saveWarning;
        warningRect = saveWarning?.GetComponent<RectTransform>();
    }

    /// <summary>Lays the band out for the window's current size now.</summary>
    public void Arrange()
    {
        if (coins is null || backpack is null || settingsButton is null)
        {
            return;
        }

        var screen = Screen.Of(Scene);
        arrangedWidth = screen.Width;
        arrangedHeight = screen.Height;
        var scale = GetComponentInParent<CanvasScaler>(includeInactive: true)?.ScaleFactorFor(screen.Width, screen.Height) ?? 1f;
        if (scale <= 0f || screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }

        var width = screen.Width / scale;
        var row = coins.SizeDelta.Y;
        var coinsRight = Edge + coins.SizeDelta.X;
        var gearLeft = -settingsButton.AnchoredPosition.X + (settingsButton.SizeDelta.X * 0.5f);
        var gearBottom = -settingsButton.AnchoredPosition.Y + (settingsButton.SizeDelta.Y * 0.5f);
        var strip = backpack.SizeDelta.X;
        float bottom;
        if (width - coinsRight - gearLeft - (2f * Between) >= strip)
        {
            // One line: the counters centred in the room between the coins and the button.
            TwoLines = false;
            backpack.Transform.LocalScale = Vector3.One;
            backpack.AnchoredPosition = new Vector2((coinsRight - gearLeft) * 0.5f, -Top - (row * 0.5f));
            bottom = MathF.Max(Top + row, gearBottom);
        }
        else
        {
            TwoLines = true;
            var shrink = MathF.Min(1f, (width - (2f * Edge)) / strip);
            backpack.Transform.LocalScale = new Vector3(shrink, shrink, 1f);
            var lineTop = MathF.Max(Top + row, gearBottom) + LineGap;
            backpack.AnchoredPosition = new Vector2(0f, -lineTop - (backpack.SizeDelta.Y * shrink * 0.5f));
            bottom = lineTop + (backpack.SizeDelta.Y * shrink);
        }

        warningShown = warning is { Showing: true };
        if (warningRect is not null)
        {
            // Centred under the band, narrowed to the window when it is narrower.
            var fit = MathF.Min(1f, (width - (2f * Edge)) / warningRect.SizeDelta.X);
            warningRect.Transform.LocalScale = new Vector3(fit, fit, 1f);
            warningRect.AnchoredPosition = new Vector2(0f, -bottom - LineGap - (warningRect.SizeDelta.Y * fit * 0.5f));
            if (warningShown)
            {
                bottom += LineGap + (warningRect.SizeDelta.Y * fit);
            }
        }

        BandHeight = (bottom + Padding) * scale;
        var layout = UISystem.Of(Scene).WorldPanels;
        layout.ReservedTop = BandHeight;
        layout.UnitScale = scale;
    }

    protected override void OnEnable() => Arrange();

    protected override void OnDisable()
    {
        if (GameObject.Scene is { } scene)
        {
            UISystem.Of(scene).WorldPanels.ReservedTop = 0f;
        }

        arrangedWidth = -1;
    }

    protected override void LateUpdate()
    {
        var screen = Screen.Of(Scene);
        if (screen.Width != arrangedWidth || screen.Height != arrangedHeight || (warning is not null && warning.Showing != warningShown))
        {
            Arrange();
        }
    }
}
