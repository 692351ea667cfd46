using System.Globalization;
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>The coin counter: shows the backpack's coins at once after any change of the backpack.</summary>
public sealed class UICoinsLabel : Component
{
    private Image? coinIcon;
    private TextLabel? coinsValue;
    private DataStorer? dataStorer;

    /// <summary>World position of the coin icon, for effects that fly coins to the counter.</summary>
    public Vector3 IconPosition => coinIcon?.Transform.Position ?? Transform.Position;

    public TextLabel? CoinsValue => coinsValue;

    /// <summary>Sets the authored parts; used by the screen builders.</summary>
    internal void Author(Image? icon, TextLabel? value)
    {
        coinIcon = icon;
        coinsValue = value;
    }

    public void Construct(DataStorer app) => dataStorer = app;

    public void OnCoinsAmountChanged(object? sender, ResourceUnit unit)
    {
        if (coinsValue is not null && dataStorer is not null)
        {
            coinsValue.Text = dataStorer.BackpackStorer.CoinsAmount.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnEnable()
    {
        if (dataStorer is null)
        {
            return;
        }

        dataStorer.BackpackStorer.OnAmountChanged += OnCoinsAmountChanged;
        OnCoinsAmountChanged(null, default);
    }

    protected override void OnDisable()
    {
        if (dataStorer is not null)
        {
            dataStorer.BackpackStorer.OnAmountChanged -= OnCoinsAmountChanged;
        }
    }
}
