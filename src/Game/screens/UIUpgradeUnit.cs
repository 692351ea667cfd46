using System.Globalization;
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;
using Brindlecote.Lang;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>One upgrade row: name, icon, the level it raises, its price and a buy button dimmed while the player cannot pay.</summary>
public sealed class UIUpgradeUnit : Component
{
    private const float AffordableAlpha = 1f;
    private const float UnaffordableAlpha = 0.5f;

    /// <summary>How long the refusal shakes the button, and how far (canvas units) at first.</summary>
    private const float ShakeTime = 0.4f;
    private const float ShakeReach = 18f;

    /// <summary>How long "not enough coins" stays before it fades.</summary>
    private const float DeniedHold = 1.4f;
    private const float DeniedFade = 0.3f;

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
    private CanvasGroup? deniedNotice;
    private RectTransform? buyButtonRect;
    private Vector2 buyButtonRest;
    private Tween shake;
    private Sequence notice;

    public UpgradesStorer.Unit? StorerUnit => storer;

    public UpgradesSettings.Unit? Settings => settings;

    public TextLabel? Title => title;

    public TextLabel? Description => description;

    public TextLabel? Cost => cost;

    public UIButton? BuyButton => buyButton;

    /// <summary>The buy button's group; its alpha shows whether the player can pay.</summary>
    public CanvasGroup? BuyButtonCanvasGroup => buyButtonCanvasGroup;

    /// <summary>The "not enough coins" notice; shown (alpha above 0) for a while after a refused purchase.</summary>
    public CanvasGroup? DeniedNotice => deniedNotice;

    /// <summary>Whether the buy button is shaking from a refused purchase.</summary>
    public bool IsShaking => shake.IsActive();

    /// <summary>Sets the authored parts; used by the screen builders.</summary>
    internal void Author(TextLabel? titleLabel, TextLabel? descriptionLabel, TextLabel? costLabel, UIButton? button, Image? iconImage, CanvasGroup? notEnoughCoins = null)
    {
        deniedNotice = notEnoughCoins;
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
        buyButtonRect = buyButton?.GetComponent<RectTransform>();
        buyButtonRest = buyButtonRect?.AnchoredPosition ?? Vector2.Zero;
        UpdateAll();
    }

    /// <summary>Tells the player the purchase failed for want of coins: the button shakes and a notice shows for a moment.</summary>
    public void ShowDenied()
    {
        if (buyButtonRect is { } rect)
        {
            shake.Kill();
            rect.AnchoredPosition = buyButtonRest;
            var rest = buyButtonRest;
            var progress = 0f;

            // A side-to-side swing that dies away, ending where it started.
            shake = this.TweenTo(() => progress, t =>
            {
                progress = t;
                rect.AnchoredPosition = rest + new Vector2(MathF.Sin(t * MathF.PI * 6f) * (1f - t) * ShakeReach, 0f);
            }, 1f, ShakeTime).SetEase(Ease.Linear).SetLink(this).OnComplete(() => rect.AnchoredPosition = rest);
        }

        if (deniedNotice is { } group)
        {
            notice.Kill();
            group.Alpha = 1f;
            notice = this.CreateSequence().AppendInterval(DeniedHold).Append(group.TweenFade(0f, DeniedFade)).SetLink(this);
        }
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
            title.Text = Localized("name", settings.Name);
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

    protected override void OnEnable()
    {
        Localizer.OnChangedLanguage += Localizer_OnChangedLanguage;
        UpdateAll();
        if (deniedNotice is not null)
        {
            deniedNotice.Alpha = 0f;
        }
    }

    protected override void OnDisable()
    {
        Localizer.OnChangedLanguage -= Localizer_OnChangedLanguage;

        // A refusal still playing when the popup closes leaves the button where it belongs.
        shake.Kill();
        notice.Kill();
        if (buyButtonRect is not null)
        {
            buyButtonRect.AnchoredPosition = buyButtonRest;
        }
    }

    private void Localizer_OnChangedLanguage(object? sender, LanguageEventArgs e) => UpdateAll();

    /// <summary>The current language's text for this upgrade's <paramref name="part"/> ("upgrade_logger_name"), or the authored text when the table has none.</summary>
    private string Localized(string part, string authored)
    {
        var key = "upgrade_" + settings!.Type.ToString().ToLowerInvariant() + "_" + part;
        var text = Localizer.GetText(key);
        return text == key ? authored : text;
    }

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
