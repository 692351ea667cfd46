using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// Keeps a popup's content as a sheet at an edge of the window, clear of the character it serves:
/// in a wide window at the side away from the character (right when the character is left of the
/// middle, or in the middle), in a tall one along the bottom. The edge is picked when the popup
/// opens and again when the window changes shape, never while it stays open otherwise, so it does
/// not jump about as the character moves. While it is open the world panels keep out from under it.
/// </summary>
public sealed class UISideSheet : Component
{
    private RectTransform? sheet;
    private Transform? target;
    private float margin = 24f;
    private float dropBelowMiddle = 40f;
    private int dockedWidth = -1;
    private int dockedHeight = -1;

    /// <summary>The edge the sheet sits at.</summary>
    public SheetEdge Edge { get; private set; } = SheetEdge.Right;

    /// <summary>The docked rectangle; its anchors, pivot and position are set by the dock.</summary>
    public RectTransform? Sheet => sheet;

    /// <summary>Sets the sheet, its gap to the window's edge and how far below the middle a side sheet sits (canvas units); used by the screen builders.</summary>
    internal void Author(RectTransform sheetRect, float edgeMargin, float belowMiddle)
    {
        sheet = sheetRect;
        margin = edgeMargin;
        dropBelowMiddle = belowMiddle;
    }

    /// <summary>The object the sheet keeps clear of (the player).</summary>
    public void Follow(Transform? character) => target = character;

    /// <summary>Picks the edge for the window and the character now and moves the sheet there.</summary>
    public void Dock()
    {
        if (sheet is null || GameObject.Scene is not { } scene)
        {
            return;
        }

        var screen = Screen.Of(scene);
        dockedWidth = screen.Width;
        dockedHeight = screen.Height;
        Edge = PickEdge(scene, screen.Width, screen.Height);
        switch (Edge)
        {
            case SheetEdge.Bottom:
                Place(new Vector2(0.5f, 0f), new Vector2(0f, margin));
                break;
            case SheetEdge.Left:
                Place(new Vector2(0f, 0.5f), new Vector2(margin, -dropBelowMiddle));
                break;
            default:
                Place(new Vector2(1f, 0.5f), new Vector2(-margin, -dropBelowMiddle));
                break;
        }
    }

    protected override void OnEnable() => Dock();

    protected override void OnDisable()
    {
        if (GameObject.Scene is { } scene)
        {
            UISystem.Of(scene).WorldPanels.KeepOut = default;
        }
    }

    protected override void LateUpdate()
    {
        var screen = Screen.Of(Scene);
        if (screen.Width != dockedWidth || screen.Height != dockedHeight)
        {
            Dock();
        }

        // World panels step out from under the sheet while it is open (as last laid out).
        if (sheet is not null)
        {
            var q = sheet.ScreenQuad;
            var min = Vector2.Min(Vector2.Min(q.A, q.B), Vector2.Min(q.C, q.D));
            var max = Vector2.Max(Vector2.Max(q.A, q.B), Vector2.Max(q.C, q.D));
            UISystem.Of(Scene).WorldPanels.KeepOut = new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    private SheetEdge PickEdge(Scene scene, int width, int height)
    {
        if (width < height)
        {
            return SheetEdge.Bottom;
        }

        if (target is not null && Camera.FindMain(scene) is { } camera)
        {
            var at = camera.WorldToScreenPoint(target.Position);
            if (at.Z > 0f && at.X > width * 0.5f)
            {
                return SheetEdge.Left;
            }
        }

        return SheetEdge.Right;
    }

    private void Place(Vector2 anchor, Vector2 position)
    {
        sheet!.AnchorMin = anchor;
        sheet.AnchorMax = anchor;
        sheet.Pivot = anchor;
        sheet.AnchoredPosition = position;
    }
}
