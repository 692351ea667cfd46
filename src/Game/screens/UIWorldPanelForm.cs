using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// The short form of a world panel: while the panel's layout finds it far from the player
/// (<see cref="Canvas.Compact"/>), its detail parts are hidden and the panel takes its compact
/// size; near again, it shows everything. Checked each frame, changed only when the form flips.
/// </summary>
public sealed class UIWorldPanelForm : Component
{
    private Canvas? canvas;
    private readonly List<GameObject> details = [];
    private Vector2 fullSize;
    private Vector2 compactSize;
    private bool compact;

    /// <summary>Whether the short form is shown.</summary>
    public bool IsCompact => compact;

    /// <summary>Sets the parts hidden in the short form and the two sizes (canvas units); used by the content builders.</summary>
    internal void Author(Vector2 full, Vector2 shortForm, params GameObject[] detailParts)
    {
        fullSize = full;
        compactSize = shortForm;
        details.Clear();
        details.AddRange(detailParts);
    }

    /// <summary>Adds a part made at run time (an entry's bar) to those the short form hides.</summary>
    internal void AddDetail(GameObject part)
    {
        details.Add(part);
        if (compact)
        {
            part.SetActive(false);
        }
    }

    protected override void Awake() => canvas = GetComponent<Canvas>();

    protected override void LateUpdate()
    {
        if (canvas is not null && canvas.Compact != compact)
        {
            Apply(canvas.Compact);
        }
    }

    private void Apply(bool shortForm)
    {
        compact = shortForm;
        canvas!.RectTransform.SizeDelta = shortForm ? compactSize : fullSize;
        foreach (var part in details)
        {
            part.SetActive(!shortForm);
        }
    }
}
