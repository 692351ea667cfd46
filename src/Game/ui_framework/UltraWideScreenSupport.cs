using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.UI;
using Brindlecote.Tools;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// On screens taller than 9 : 16.2 (width over height below 0.5555555) insets every screen's
/// "Root" so nothing sits under the notch or the home bar: the bottom by the safe area's bottom
/// edge, the top by half of the unsafe height. Runs once, at start.
/// </summary>
public sealed class UltraWideScreenSupport : Component
{
    /// <summary>Width over height below which the roots are inset.</summary>
    public const float TallRatio = 0.5555555f;

    [SerializeField]
    private SafeArea _safeArea;

    public SafeArea SafeAreaKind
    {
        get => _safeArea;
        set => _safeArea = value;
    }

    protected override void Start()
    {
        var screen = Screen.Of(Scene);
        float w = screen.Width, h = screen.Height;
        if (w / h >= TallRatio)
        {
            return;
        }

        var manager = GetComponent<UIBaseManager>();
        if (manager is null)
        {
            return;
        }

        var safe = screen.SafeArea;
        foreach (var uiScreen in manager.Screens)
        {
            var root = uiScreen.Root;
            var scaler = uiScreen.Canvas?.GetComponent<CanvasScaler>();
            if (root is null || scaler is null)
            {
                continue;
            }

            var reference = scaler.ReferenceResolution.Y;
            root.OffsetMin = new Vector2(0f, Helpers.ToAnotherSystemValue(safe.YMin, 0f, h, 0f, reference));
            root.OffsetMax = new Vector2(0f, -Helpers.ToAnotherSystemValue((h - safe.Height) * 0.5f, 0f, h, 0f, reference));
        }
    }
}
