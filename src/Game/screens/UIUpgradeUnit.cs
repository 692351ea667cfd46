using System.Globalization;
using Brindlecote.Engine;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;
using Brindlecote.Lang;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>One upgrade row: name, icon, the level it raises, its price and a buy button dimmed while the player cannot pay.</summary>
public sealed class UIUpgradeUnit : Component
{
    private const float AffordableAlpha = 1f;
    private const float UnaffordableAlpha = 0.5f;

    private TextLabel? title;
    private TextLabel? description;
    private TextLabel? cost;
    private UIButton? buyButton;
    private Image? icon;
    private UIUpgradesPopupView? view;
    private DataStorer? dataStorer;
    private UpgradesSettings.Unit? settings;
    private UpgradesStorer.Unit? storer;
    private CanvasGroup? buyButtonCanvasGroup;

    public UpgradesStorer.Unit? StorerUnit => storer;

    public UpgradesSettings.Unit? Settings => settings;

    public TextLabel? Title => title;

    public TextLabel? Description => description;

    public TextLabel? Cost => cost;

    public UIButton? BuyButton => buyButton;

    /// <summary>The buy button's group; its alpha shows whether the player can pay.</summary>
    public CanvasGroup? BuyButtonCanvasGroup => buyButtonCanvasGroup;

    /// <summary>Sets the authored parts; used by the screen builders.</summary>
    internal void Author(TextLabel? titleLabel, TextLabel? descriptionLabel, TextLabel? costLabel, UIButton? button, Image? iconImage)
    {
        title = titleLabel;
        description = descriptionLabel;
        cost = costLabel;
        buyButton = button;
        icon = iconImage;
    }

    public void Initialize(UIUpgradesPopupView view, DataStorer dataStorer, UpgradesSettings.Unit settings, UpgradesStorer.Unit storer)
    {
        this.view = view;
        this.dataStorer = dataStorer;
        this.settings = settings;
        this.storer = storer;
        buyButtonCanvasGroup = buyButton?.GetComponent<CanvasGroup>();
        UpdateAll();
    }

    /// <summary>The price of the next level.</summary>
    public int GetCost() => storer is not null && settings is not null ? storer.GetCost(settings) : 0;

    public void UpdateAll()
    {
        if (settings is null || storer is null || dataStorer is null)
        {
            return;
        }

        if (title is not null)
        {
            title.Text = settings.Name;
        }

        if (icon is not null)
        {
            icon.Sprite = settings.Icon;
        }

        if (description is not null)
        {
            description.Text = Describe(settings, storer.Level);
        }

        var price = GetCost();
        if (cost is not null)
        {
            cost.Text = price.ToString(CultureInfo.InvariantCulture);
        }

        if (buyButtonCanvasGroup is not null)
        {
            // Dimmed only: a click while short does nothing, but the button stays clickable.
            buyButtonCanvasGroup.Alpha = dataStorer.BackpackStorer.CoinsAmount < price ? UnaffordableAlpha : AffordableAlpha;
        }
    }

    public void ClickedBuyButtonHandler() => view?.OnClickedBuyButtonHandler(this);

    protected override void OnEnable() => UpdateAll();

    /// <summary>
    /// What the next level buys, in the current language: "Hire: carries 10" before the first,
    /// then "Carries 10, next 15". A language without the text falls back to the authored one.
    /// </summary>
    public static string Describe(UpgradesSettings.Unit settings, int level)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var key = level <= 0 ? HireKey : $"upgrade_{settings.Type.ToString().ToLowerInvariant()}_description";
        var format = Localizer.GetText(key);
        return FormatDescription(format == key ? settings.Description : format, WorkerUpgrade.Capacity(level), WorkerUpgrade.Capacity(level + 1));
    }

    private const string HireKey = "upgrade_hire_description";

    private static string FormatDescription(string format, int now, int next)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, now, next);
        }
        catch (FormatException)
        {
            // An authored text with a broken placeholder is shown as written rather than breaking the popup.
            return format;
        }
    }
}
