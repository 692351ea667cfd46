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

    // The popup opens and refreshes often; its texts are formatted again only when what they show changed.
    private string? nameKey;
    private string? descriptionKey;
    private string? shownFormat;
    private int shownLevel;
    private string? shownDescription;
    private int shownPrice;
    private string? shownPriceText;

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
        nameKey = Key(settings, "name");
        descriptionKey = Key(settings, "description");
        shownFormat = null;
        shownPriceText = null;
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
            var text = Localizer.GetText(nameKey!);
            title.Text = text == nameKey ? settings.Name : text;
        }

        if (icon is not null)
        {
            icon.Sprite = settings.Icon;
        }

        if (description is not null)
        {
            var level = storer.Level;
            var format = DescriptionFormat(settings, level, descriptionKey!);
            if (!ReferenceEquals(format, shownFormat) || level != shownLevel)
            {
                shownDescription = FormatDescription(format, WorkerUpgrade.Capacity(level), WorkerUpgrade.Capacity(level + 1));
                shownFormat = format;
                shownLevel = level;
            }

            description.Text = shownDescription!;
        }

        var price = GetCost();
        if (cost is not null)
        {
            if (shownPriceText is null || price != shownPrice)
            {
                shownPriceText = price.ToString(CultureInfo.InvariantCulture);
                shownPrice = price;
            }

            cost.Text = shownPriceText;
        }

        if (buyButtonCanvasGroup is not null)
        {
            // Dimmed only: a click while short does nothing, but the button stays clickable.
            buyButtonCanvasGroup.Alpha = dataStorer.BackpackStorer.CoinsAmount < price ? UnaffordableAlpha : AffordableAlpha;
        }
    }

    public void ClickedBuyButtonHandler() => view?.OnClickedBuyButtonHandler(this);

    // Subscribed for the row's whole life, not per opening: adding and removing a handler each time
    // the popup opens and closes makes new delegates; a closed popup catches up as it opens.
    protected override void Awake() => Localizer.OnChangedLanguage += Localizer_OnChangedLanguage;

    protected override void OnDestroy() => Localizer.OnChangedLanguage -= Localizer_OnChangedLanguage;

    protected override void OnEnable()
    {
        UpdateAll();
        if (deniedNotice is not null)
        {
            deniedNotice.Alpha = 0f;
        }
    }

    protected override void OnDisable()
    {
        // A refusal still playing when the popup closes leaves the button where it belongs.
        shake.Kill();
        notice.Kill();
        if (buyButtonRect is not null)
        {
            buyButtonRect.AnchoredPosition = buyButtonRest;
        }
    }

    private void Localizer_OnChangedLanguage(object? sender, LanguageEventArgs e)
    {
        if (IsActiveAndEnabled)
        {
            UpdateAll();
        }
    }

    /// <summary>The language table's key of this upgrade's <paramref name="part"/> ("upgrade_logger_name"); a language without it shows the authored text.</summary>
    private static string Key(UpgradesSettings.Unit settings, string part) => "upgrade_" + settings.Type.ToString().ToLowerInvariant() + "_" + part;

    /// <summary>
    /// What the next level buys, in the current language: "Hire: carries 10" before the first,
    /// then "Carries 10, next 15". A language without the text falls back to the authored one.
    /// </summary>
    public static string Describe(UpgradesSettings.Unit settings, int level)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return FormatDescription(DescriptionFormat(settings, level, Key(settings, "description")), WorkerUpgrade.Capacity(level), WorkerUpgrade.Capacity(level + 1));
    }

    /// <summary>The description's format in the current language: the hiring text before the first level, else this upgrade's own.</summary>
    private static string DescriptionFormat(UpgradesSettings.Unit settings, int level, string descriptionKey)
    {
        var key = level <= 0 ? HireKey : descriptionKey;
        var format = Localizer.GetText(key);
        return format == key ? settings.Description : format;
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
