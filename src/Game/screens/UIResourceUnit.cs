using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;
using Brindlecote.Tools;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>One house panel entry: an icon and the amount still needed; hidden while that is zero.</summary>
public sealed class UIResourceUnit : Component
{
    private Image? icon;
    private TextLabel? amount;
    private ResourceUnit data;

    public ResourceType Type => data.Type;

    public ResourceUnit Data => data;

    internal TextLabel? AmountLabel => amount;

    internal Image? Icon => icon;

    /// <summary>Sets the authored parts; used by the content builders.</summary>
    internal void Author(Image? iconImage, TextLabel? amountLabel)
    {
        icon = iconImage;
        amount = amountLabel;
    }

    public void SetIcon(Sprite? sprite)
    {
        if (icon is not null)
        {
            icon.Sprite = sprite;
        }
    }

    public void SetData(ResourceUnit value)
    {
        if (amount is not null)
        {
            amount.Text = CountText.Of(value.Amount);
        }

        data = value;
        GameObject.SetActive(value.Amount > 0);
    }
}
