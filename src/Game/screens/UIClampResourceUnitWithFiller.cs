/*
 * Shows one clamped resource as text and a fill bar. Author has to hand over the parts before
 * SetData runs, because SetData writes only into the parts present at that moment and nothing
 * redraws them later.
 */
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;
using Brindlecote.Tools;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>One warehouse panel entry: an icon, "amount/max" and a fill bar; visible at any amount.</summary>
public sealed class UIClampResourceUnitWithFiller : Component
{
    private Image? icon;
    private TextLabel? amount;
    private Image? filler;
    private ClampResourceUnit data;

    public ClampResourceUnit Data => data;

    internal TextLabel? AmountLabel => amount;

    internal Image? Filler => filler;

    internal Image? Icon => icon;

    /// <summary>Sets the authored parts; used by the content builders.</summary>
    internal void Author(Image? iconImage, TextLabel? amountLabel, Image? fillBar)
    {
        icon = iconImage;
        amount = amountLabel;
        filler = fillBar;
    }

    public void SetIcon(Sprite? sprite)
    {
        // A null sprite is still passed on to the image; only a missing icon part makes this do
        // nothing.
        if (icon is not null)
        {
            icon.Sprite = sprite;
        }
    }

    public void SetData(ClampResourceUnit value)
    {
        // Stored ahead of the null checks, so Data returns the latest value even when the label or
        // bar is missing.
        data = value;
        if (amount is not null)
        {
            amount.Text = RatioText.Of(value.Amount, value.Max);
        }

        if (filler is not null)
        {
            filler.FillAmount = value.NormalizeAmount;
        }
    }
}
