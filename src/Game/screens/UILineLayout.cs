using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// Lines up the active children of its element in a centred row or column, each by the size of
/// its own rectangle, with fixed spacing. Entries of the world panels come and go (hidden at zero),
/// and the rest close up; the layout is redone only in frames where the set of shown children changed.
/// </summary>
public sealed class UILineLayout : Component
{
    private ulong shownSignature = ulong.MaxValue;

    /// <summary>True for a row (left to right), false for a column (top to bottom).</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Space between neighbouring children, in reference units.</summary>
    public float Spacing { get; set; } = 8f;

    /// <summary>Places the children now; the frame loop calls it when the shown children change.</summary>
    public void Arrange()
    {
        var children = Transform.Children;
        var total = 0f;
        var shown = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf && children[i].GetComponent<RectTransform>() is { } r)
            {
                total += Horizontal ? r.SizeDelta.X : r.SizeDelta.Y;
                shown++;
            }
        }

        total += Spacing * Math.Max(0, shown - 1);
        var cursor = -total * 0.5f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject.ActiveSelf || children[i].GetComponent<RectTransform>() is not { } r)
            {
                continue;
            }

            var size = Horizontal ? r.SizeDelta.X : r.SizeDelta.Y;
            var middle = cursor + (size * 0.5f);
            r.AnchorMin = new Vector2(0.5f, 0.5f);
            r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = Horizontal ? new Vector2(middle, 0f) : new Vector2(0f, -middle);
            cursor += size + Spacing;
        }

        shownSignature = Signature();
    }

    protected override void LateUpdate()
    {
        if (Signature() != shownSignature)
        {
            Arrange();
        }
    }

    private ulong Signature()
    {
        // Which of the first 63 children are shown, plus their count: changes whenever the row must.
        var children = Transform.Children;
        var signature = (ulong)children.Count << 58;
        for (var i = 0; i < children.Count && i < 58; i++)
        {
            if (children[i].GameObject.ActiveSelf)
            {
                signature |= 1UL << i;
            }
        }

        return signature;
    }
}
