/*
 * Assembles the UI tree in one call to Build and returns GameScreens with references to its main
 * pieces. Build makes a gameplay canvas and a menu canvas through NewScreen, fills each from its
 * own builder methods, puts the manager, installer and screen adjustment on the root, and adds
 * that root to the scene last. Element, Text, Caption, ShadowButton and RoundButton do the
 * repeated work of making rects, labels and buttons. Views receive their pieces through Author
 * calls and their clicks through listeners, so the build order follows what each step needs from
 * earlier ones. Child order matters as well, since later siblings draw on top.
 */
using System.Numerics;
using BCSDK.FrameworkUI;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Lang;

namespace Brindlecote.Idler.Content;

/// <summary>
/// Builds the game's whole interface in code: a root "UI" with the UI manager, the interface
/// installer and the tall-screen adjustment; the gameplay screen with the HUD (coins, backpack,
/// settings button), the upgrades popup and the settings popup; and the menu screen with the
/// main menu and the two result panels. Everything that code shows later starts inactive;
/// fixed captions follow the localiser's language.
/// </summary>
public static partial class GameScreensBuilder
{
    /// <summary>The layout's reference size; the canvases scale it to the window.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>
    /// Text compares its colour with this value to decide on a drop shadow, so a slightly different
    /// white would lose it.
    /// </summary>
    private static readonly Color32 White = Color32.White;
    private static readonly Color32 Shadow = new(0, 0, 0, 110);
    private static readonly Color32 Ink = new(52, 44, 40);
    private static readonly Color32 Muted = new(120, 100, 84);
    /// <summary>
    /// Alpha 230 lets a little of the game show through the HUD's pills.
    /// </summary>
    private static readonly Color32 PanelDark = new(36, 42, 62, 230);
    private static readonly Color32 Cream = new(255, 247, 230);
    private static readonly Color32 RowTint = new(240, 226, 200);
    private static readonly Color32 Green = new(92, 196, 92);
    private static readonly Color32 GreenShade = new(52, 138, 64);
    private static readonly Color32 Orange = new(255, 166, 48);
    private static readonly Color32 OrangeShade = new(196, 104, 24);
    private static readonly Color32 Blue = new(86, 150, 230);
    private static readonly Color32 BlueShade = new(48, 96, 170);
    private static readonly Color32 Red = new(236, 72, 72);
    private static readonly Color32 RedShade = new(170, 44, 44);
    /// <summary>
    /// Alpha is full here. The three popups backed by this colour also carry UIPopupSimpleScaling,
    /// which has an EndBackgroundAlpha setting of its own.
    /// </summary>
    private static readonly Color32 Dim = new(8, 10, 20, 255);

    // The backpack's rows, in the order they line up along the top.
    private static readonly ResourceType[] BackpackKinds = [ResourceType.Wood, ResourceType.Stone, ResourceType.Planks, ResourceType.Brick];

    /// <summary>
    /// Builds the interface and adds its root to <paramref name="scene"/> (hold the scene asleep,
    /// as the scene context does, when the container is to inject it before it wakes).
    /// <paramref name="icons"/> gives the coin pictures of the counter and the prices.
    /// </summary>
    public static GameScreens Build(Scene scene, ResourceIconsSettings icons, Camera? uiCamera = null)
    {
        // Both are checked before anything is created, so a null argument leaves the scene
        // untouched. uiCamera may be null and is handed to the manager as it is.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(icons);
        var art = ScreenArt.Shared;
        // Looked up once and shared by the HUD's counter and the price on the upgrade row; both
        // builders accept a null sprite.
        var coin = icons.GetResourceIcon(ResourceType.Coins);

        // Built detached, so the manager finds every screen and button when it joins the scene.
        var root = new GameObject("UI");
        root.AddComponent<RectTransform>();

        var gameplayScreen = NewScreen<UIGameplayCanvas>("Gameplay", root.Transform, sortingOrder: 0);
        // NewScreen creates this child under the name Root, and the menu canvas is searched the
        // same way, so the name has to change in all three places or in none.
        var gameplayRoot = gameplayScreen.Transform.Find("Root")!;
        // The HUD object is made first, though filled later, so it is the earliest sibling and the
        // popups draw over it.
        var hud = UIFactory.CreateStretched("HUD", gameplayRoot).GameObject.AddComponent<UIGameplayView>();
        hud.GameObject.SetActive(false);
        var upgrades = BuildUpgradesPopup(gameplayRoot, coin, art);
        var settings = BuildSettings(gameplayRoot, art);
        // Comes after BuildSettings because the gear button is bound to the finished popup's Show.
        var (coins, backpack) = BuildHud(hud.Transform, settings, coin, art);
        // Needs both popups as well as the root: it registers them for Esc and lifts settings
        // above the new pause menu.
        var desk = BuildDesktopMenus(root, gameplayRoot, settings, upgrades, art);
        gameplayScreen.Author(hud, upgrades);
        gameplayScreen.GameObject.SetActive(false);

        // Sorting order 20 against 0 places the whole menu canvas over the gameplay canvas,
        // whatever the sibling order inside either.
        var menuScreen = NewScreen<UIBaseCanvas>("Menu", root.Transform, sortingOrder: 20);
        var menuRoot = menuScreen.Transform.Find("Root")!;
        var mainMenu = BuildMainMenu(menuRoot, art);
        // Each result view has a click handler with its own name, while BuildResult knows its view
        // only as a UITitleView. The lambda receives the concrete type and does the binding.
        var completed = BuildResult<UILevelCompletedView>(menuRoot, "Level completed", "level_completed", Green, "level_continue", Green, GreenShade, art, (v, b) => b.OnClick.AddListener(v.ClickContinueButtonHandler));
        var failed = BuildResult<UILevelFailedView>(menuRoot, "Level failed", "level_failed", Red, "level_restart", Orange, OrangeShade, art, (v, b) => b.OnClick.AddListener(v.ClickRestartButtonHandler));
        menuScreen.GameObject.SetActive(false);

        var manager = root.AddComponent<UIManager>();
        manager.SetUICamera(uiCamera);
        var installer = root.AddComponent<UIInstaller>();
        root.AddComponent<UltraWideScreenSupport>();
        // The tree may wake from here on, so whatever has to be in place by then belongs above
        // this line.
        scene.Add(root);

        return new GameScreens
        {
            Root = root,
            Manager = manager,
            Installer = installer,
            Gameplay = gameplayScreen,
            Hud = hud,
            CoinsLabel = coins,
            BackpackLabel = backpack,
            UpgradesPopup = upgrades,
            Settings = settings,
            Menu = menuScreen,
            MainMenu = mainMenu,
            LevelCompleted = completed,
            LevelFailed = failed,
            PauseMenu = desk.PauseMenu,
            Controls = desk.Controls,
            EscapeStack = desk.EscapeStack,
            Pause = desk.Pause,
        };
    }

    /// <summary>
    /// Makes one canvas object with its scaler and screen component, hangs it under the parent and
    /// gives it a full-size Root child. Content goes under Root, not directly under the canvas.
    /// </summary>
    private static T NewScreen<T>(string name, Transform parent, int sortingOrder)
        where T : UIBaseCanvas, new()
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        // Halfway between matching the width and matching the height, so neither alone sets the
        // scale when the window is not 16:9. At 3840 by 2160 both ratios are 2, and so is the
        // scale.
        scaler.MatchWidthOrHeight = 0.5f;
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var screen = go.AddComponent<T>();
        go.Transform.SetParent(parent, false);
        UIFactory.CreateStretched("Root", go.Transform);
        return screen;
    }

    /// <summary>
    /// Fills the HUD and returns the two labels that Build exposes. UIHudBand is added at the very
    /// end because its Author takes the coin pill, the backpack strip, the gear and the save
    /// warning together.
    /// </summary>
    private static (UICoinsLabel Coins, UIBackpackLabel Backpack) BuildHud(Transform hud, UISettingsView settings, Sprite? coin, ScreenArt art)
    {
        // Coins at the top left.
        var coinPill = Element("Coins", hud, new Vector2(0f, 1f), new Vector2(330f, 88f), new Vector2(40f, -36f));
        // With the pivot at the top-left corner, the position (40, -36) places that corner instead
        // of the centre, so a change of width leaves the left edge where it is.
        coinPill.Pivot = new Vector2(0f, 1f);
        coinPill.AddImage(PanelDark, art.Pill);
        // At 104 units the icon is larger than the 88-high pill: centred 40 from the left, it
        // overhangs by 8 above and below and by 12 at the left.
        var coinIcon = Element("Icon", coinPill.Transform, new Vector2(0f, 0.5f), new Vector2(104f, 104f), new Vector2(40f, 0f)).AddImage(White, coin);
        coinIcon.PreserveAspect = true;
        // 105 is half the label's width of 210, so the text box starts 100 from the pill's left
        // edge and ends at 310, inside its 330.
        var coinsValue = Text(Element("Value", coinPill.Transform, new Vector2(0f, 0.5f), new Vector2(210f, 70f), new Vector2(100f + 105f, 0f)), "0", 50f, White, TextAlignment.Left, bold: true);
        coinsValue.AutoSize = true;
        var coins = coinPill.GameObject.AddComponent<UICoinsLabel>();
        coins.Author(coinIcon, coinsValue);

        // The backpack along the top: each kind keeps its own slot, so a counter that empties and
        // hides moves none of the others.
        const float pillWidth = 210f;
        const float pillSpacing = 22f;
        // Four pills and three gaps: 4 × 210 + 3 × 22 = 906. Because it is taken from the array's
        // length, another kind widens the strip by 232 and the row stays centred.
        var stripWidth = (BackpackKinds.Length * pillWidth) + ((BackpackKinds.Length - 1) * pillSpacing);
        var strip = Element("Backpack", hud, new Vector2(0.5f, 1f), new Vector2(stripWidth, 88f), new Vector2(0f, -80f));
        var rows = new UIBackpackLabel.Item[BackpackKinds.Length];
        for (var i = 0; i < BackpackKinds.Length; i++)
        {
            var kind = BackpackKinds[i];
            // Centre of slot i relative to the strip's centre: start at the left edge, go half a
            // pill in, then one pill and one gap per step. With a width of 906 that gives -348,
            // -116, 116 and 348.
            var slot = (-stripWidth * 0.5f) + (pillWidth * 0.5f) + (i * (pillWidth + pillSpacing));
            var pill = Element(kind.ToString(), strip.Transform, new Vector2(0.5f, 0.5f), new Vector2(pillWidth, 80f), new Vector2(slot, 0f));
            pill.AddImage(PanelDark, art.Pill).RaycastTarget = false;
            // No sprite is set here. The image goes to UIBackpackLabel inside the Item, next to
            // its kind, its amount label and the pill object.
            var icon = Element("Icon", pill.Transform, new Vector2(0f, 0.5f), new Vector2(92f, 92f), new Vector2(38f, 0f)).AddImage(White);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            var amount = Text(Element("Amount", pill.Transform, new Vector2(0f, 0.5f), new Vector2(110f, 64f), new Vector2(142f, 0f)), "0", 46f, White, bold: true);
            pill.GameObject.SetActive(false);
            rows[i] = new UIBackpackLabel.Item(pill.GameObject, kind, amount, icon);
        }

        var backpack = strip.GameObject.AddComponent<UIBackpackLabel>();
        backpack.Author(rows);

        // The settings button at the top right.
        var gear = RoundButton("Settings button", hud, new Vector2(1f, 1f), new Vector2(-90f, -80f), 112f, Blue, BlueShade, art.Gear, art, out _);
        gear.OnClick.AddListener(settings.Show);

        // Under the band, shown only while saves fail.
        var warning = Element("Save warning", hud, new Vector2(0.5f, 1f), new Vector2(1000f, 64f));
        var notice = Element("Notice", warning.Transform, new Vector2(0.5f, 0.5f), new Vector2(1000f, 64f));
        notice.AddImage(RedShade, art.Pill).RaycastTarget = false;
        Caption(Element("Text", notice.Transform, new Vector2(0.5f, 0.5f), new Vector2(940f, 56f)), "save_failing", 30f, White);
        notice.GameObject.SetActive(false);
        var saveWarning = warning.GameObject.AddComponent<UISaveWarning>();
        saveWarning.Author(notice.GameObject);
        hud.GameObject.AddComponent<UIHudBand>().Author(coinPill, strip, gear.GetComponent<RectTransform>()!, saveWarning);
        return (coins, backpack);
    }

    private static UIUpgradesPopupView BuildUpgradesPopup(Transform parent, Sprite? coin, ScreenArt art)
    {
        // A sheet at the window's edge away from the player, with no dimming, so the player and the
        // warehouse stay in plain sight; the background passes the pointer through to the joystick.
        var popup = UIFactory.CreateStretched("Upgrades", parent).GameObject.AddComponent<UIUpgradesPopupView>();
        var background = UIFactory.CreateStretched("Background", popup.Transform).AddImage(Color32.Clear);
        background.RaycastTarget = false;
        // No position is given, because this rect is handed to UISideSheet further down.
        var content = Element("Content", popup.Transform, new Vector2(1f, 0.5f), new Vector2(580f, 540f));
        content.AddImage(Cream, art.Panel);

        var header = Element("Header", content.Transform, new Vector2(0.5f, 1f), new Vector2(580f, 100f), new Vector2(0f, -50f));
        header.AddImage(Orange, art.Panel);
        Caption(Element("Title", header.Transform, new Vector2(0.5f, 0.5f), new Vector2(400f, 90f), new Vector2(-30f, 0f)), "upgrades_title", 52f, White);
        var close = RoundButton("Close button", header.Transform, new Vector2(1f, 0.5f), new Vector2(-56f, 0f), 80f, Red, RedShade, null, art, out _);
        Text(UIFactory.CreateStretched("X", close.Transform.Find("Face")!), "✕", 40f, White, bold: true);
        close.OnClick.AddListener(popup.ClickCloseButtonHandler);

        // Room for two rows: 180 + 20 + 180 = 380 of its 400. Shifted down by 40, the list begins
        // 110 below the panel's top, which is 10 under the header.
        var list = Element("List", content.Transform, new Vector2(0.5f, 0.5f), new Vector2(540f, 400f), new Vector2(0f, -40f));
        list.GameObject.AddComponent<UILineLayout>().Horizontal = false;
        list.GameObject.GetComponent<UILineLayout>()!.Spacing = 20f;
        // This single row is a pattern for the popup to work from. It is switched off so that it
        // does not itself appear in the list.
        var template = BuildUpgradeRow(list.Transform, coin, art);
        template.GameObject.SetActive(false);
        popup.Author(template);

        popup.GameObject.AddComponent<UISideSheet>().Author(content, 24f, 40f);
        var transition = popup.GameObject.AddComponent<UIPopupSimpleScaling>();
        // Goes with the clear background, so that opening this popup does not dim the game. The
        // other popups with this transition leave the setting alone.
        transition.EndBackgroundAlpha = 0f;
        popup.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Across the row's 540 units, the icon disc takes 20 to 140, the texts 155 to 345 and the buy
    /// button 355 to 525. The gaps are small, so longer texts depend on auto-size to stay in their
    /// boxes.
    /// </summary>
    private static UIUpgradeUnit BuildUpgradeRow(Transform list, Sprite? coinSprite, ScreenArt art)
    {
        var row = Element("Upgrade", list, new Vector2(0.5f, 0.5f), new Vector2(540f, 180f));
        row.AddImage(RowTint, art.Panel);
        var iconBack = Element("Icon back", row.Transform, new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(80f, 0f));
        iconBack.AddImage(new Color32(255, 255, 255, 160), art.Circle);
        var icon = Element("Icon", iconBack.Transform, new Vector2(0.5f, 0.5f), new Vector2(96f, 96f)).AddImage(White);
        icon.PreserveAspect = true;
        var title = Text(Element("Title", row.Transform, new Vector2(0f, 0.5f), new Vector2(190f, 56f), new Vector2(250f, 30f)), "", 42f, Ink, TextAlignment.Left, bold: true);
        title.AutoSize = true;
        var description = Text(Element("Description", row.Transform, new Vector2(0f, 0.5f), new Vector2(190f, 46f), new Vector2(250f, -26f)), "", 28f, Muted, TextAlignment.Left);
        description.AutoSize = true;

        // The empty key makes ShadowButton skip its caption. Coin and cost are placed on the
        // returned face instead, so they move with it while the button is pressed.
        var buy = ShadowButton("Buy", row.Transform, new Vector2(1f, 0.5f), new Vector2(-100f, 16f), new Vector2(170f, 90f), Green, GreenShade, "", art, out var face);
        var coin = Element("Coin", face.Transform, new Vector2(0f, 0.5f), new Vector2(54f, 54f), new Vector2(40f, 0f)).AddImage(White, coinSprite);
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        var cost = Text(Element("Cost", face.Transform, new Vector2(0f, 0.5f), new Vector2(100f, 56f), new Vector2(116f, 0f)), "", 40f, White, bold: true);
        cost.AutoSize = true;
        buy.GameObject.AddComponent<CanvasGroup>();

        // Says why a click did nothing; hidden until then.
        var notice = Element("Not enough coins", row.Transform, new Vector2(1f, 0.5f), new Vector2(230f, 36f), new Vector2(-100f, -58f));
        Caption(notice, "upgrade_not_enough_coins", 26f, Red);
        notice.GetComponent<TextLabel>()!.AutoSize = true;
        var noticeGroup = notice.GameObject.AddComponent<CanvasGroup>();
        // Hidden through alpha and not by switching the object off, so it stays active and can be
        // faded in. Blocking is turned off as well, or the invisible text could still catch the
        // pointer.
        noticeGroup.Alpha = 0f;
        noticeGroup.BlocksRaycasts = false;

        var unit = row.GameObject.AddComponent<UIUpgradeUnit>();
        unit.Author(title, description, cost, buy, icon, noticeGroup);
        buy.OnClick.AddListener(unit.ClickedBuyButtonHandler);
        return unit;
    }

    private static UIMainMenuView BuildMainMenu(Transform parent, ScreenArt art)
    {
        var menu = UIFactory.CreateStretched("Main menu", parent).GameObject.AddComponent<UIMainMenuView>();
        menu.GetComponent<RectTransform>()!.AddImage(new Color32(24, 40, 56, 200));
        // Left empty here and given to the view through Author. The subtitle below is fixed text
        // without a UILangLabel, so a change of language does not touch it.
        var title = Text(Element("Title", menu.Transform, new Vector2(0.5f, 0.5f), new Vector2(1000f, 160f), new Vector2(0f, 190f)), "", 128f, White, bold: true);
        Text(Element("Subtitle", menu.Transform, new Vector2(0.5f, 0.5f), new Vector2(1000f, 70f), new Vector2(0f, 70f)), "Brindlecote", 56f, new Color32(255, 222, 150), bold: true);
        var play = ShadowButton("Play button", menu.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(440f, 150f), Green, GreenShade, "menu_play", art, out _);
        play.GameObject.AddComponent<UIButtonScaleTransition>().ScaleRectTr = play.GetComponent<RectTransform>();
        play.OnClick.AddListener(menu.ClickPlayGameButtonHandler);
        // A second listener closes the menu on the same press, after the view's own handler has
        // been added.
        play.OnClick.AddListener(menu.Hide);
        menu.Author(title);
        menu.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// One builder serves both result panels. T must be a UITitleView with a parameterless
    /// constructor; most differences come in as keys, colours and the bind action, and only the
    /// summary depends on T itself.
    /// </summary>
    private static T BuildResult<T>(Transform parent, string name, string bannerKey, Color32 bannerColor, string captionKey, Color32 color, Color32 shade, ScreenArt art, Action<T, UIButton> bind)
        where T : UITitleView, new()
    {
        var holder = UIFactory.CreateStretched(name, parent);
        holder.AddImage(new Color32(8, 10, 20, 150));

        // The completed panel is taller: it lists what was achieved under the banner.
        var summary = typeof(T) == typeof(UILevelCompletedView);
        // The panel grows by twice the lift, from 640 to 840, and stars and banner move up by 100.
        // The top edge also rises by 100, so their distance from it is unchanged: the middle star
        // stays 260 below it. The added space opens up under the banner.
        var lift = summary ? 100f : 0f;
        var panel = Element("Panel", holder.Transform, new Vector2(0.5f, 0.5f), new Vector2(820f, 640f + (2f * lift)));
        panel.AddImage(Cream, art.Panel);
        var view = holder.GameObject.AddComponent<T>();
        var header = Element("Header", panel.Transform, new Vector2(0.5f, 1f), new Vector2(820f, 130f), new Vector2(0f, -65f));
        header.AddImage(bannerColor, art.Panel);
        var title = Text(UIFactory.CreateStretched("Title", header.Transform), "", 64f, White, bold: true);
        // Three stars at x -170, 0 and 170, named Star 1 to Star 3. The middle one is 170 across
        // and sits 20 higher; the outer two are 130.
        for (var i = -1; i <= 1; i++)
        {
            var star = Element($"Star {i + 2}", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(i == 0 ? 170f : 130f, i == 0 ? 170f : 130f), new Vector2(i * 170f, (i == 0 ? 60f : 40f) + lift));
            // Grey stars for a red banner, gold for any other. The choice rests on the banner's
            // colour and not on T, so giving the failed panel a different red would turn its stars
            // gold.
            star.AddImage(bannerColor == Red ? new Color32(200, 190, 180) : new Color32(255, 206, 64), art.Star).PreserveAspect = true;
        }

        Caption(Element("Banner", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(700f, 80f), new Vector2(0f, -90f + lift)), bannerKey, 60f, Ink);
        // Three empty lines at y -72, -130 and -188, between the banner, lifted to y 10, and the
        // button. The view keeps the label pairs so it can fill them in.
        if (view is UILevelCompletedView completed)
        {
            completed.AuthorSummary([.. Enumerable.Range(0, 3).Select(i => SummaryLine(panel.Transform, i))]);
        }

        var button = ShadowButton("Button", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(420f, 130f), color, shade, captionKey, art, out _);
        button.GameObject.AddComponent<UIButtonScaleTransition>().ScaleRectTr = button.GetComponent<RectTransform>();
        // bind adds the view's own handler first. Hide follows for both panels, so the callers
        // need not wire it.
        bind(view, button);
        button.OnClick.AddListener(view.Hide);
        view.Author(title);
        holder.GameObject.AddComponent<UIPanelSimpleScaling>();
        holder.GameObject.SetActive(false);
        return view;
    }

    // One line of the completed panel: what, at the left, and how much, at the right.
    private static (TextLabel Name, TextLabel Value) SummaryLine(Transform panel, int row)
    {
        // Lines are 56 high and 58 apart. Both labels stretch over the same 640 units, and only
        // their left and right alignment keeps name and value apart.
        var line = Element($"Summary {row + 1}", panel, new Vector2(0.5f, 0.5f), new Vector2(640f, 56f), new Vector2(0f, -72f - (row * 58f)));
        var name = Text(UIFactory.CreateStretched("Name", line.Transform), "", 44f, Ink, TextAlignment.Left);
        var value = Text(UIFactory.CreateStretched("Value", line.Transform), "", 44f, Ink, TextAlignment.Right, bold: true);
        return (name, value);
    }

    /// <summary>A button whose face sits above a darker shadow; the face is pushed down while pressed.</summary>
    private static UIButton ShadowButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color32 color, Color32 shade, string captionKey, ScreenArt art, out RectTransform face)
    {
        var rect = Element(name, parent, anchor, size, position);
        var shadow = UIFactory.CreateStretched("Shadow", rect.Transform);
        // The shadow goes down 6 and the face up 6, so 12 units of the darker shade show beneath
        // the face.
        shadow.AnchoredPosition = new Vector2(0f, -6f);
        shadow.AddImage(shade, art.Panel).RaycastTarget = false;
        // FitCaption finds the children Face and Caption by these names. The face is also
        // returned, for callers that put their own content on it.
        face = UIFactory.CreateStretched("Face", rect.Transform);
        face.AnchoredPosition = new Vector2(0f, 6f);
        face.AddImage(color, art.Panel).RaycastTarget = false;
        // Sized from the button: at 480 by 100 the gloss is 444 by 32, centred 20 below the top of
        // the face.
        var gloss = Element("Gloss", face.Transform, new Vector2(0.5f, 1f), new Vector2(size.X - 36f, size.Y * 0.32f), new Vector2(0f, -size.Y * 0.2f));
        gloss.AddImage(new Color32(255, 255, 255, 60), art.Pill).RaycastTarget = false;
        // An empty key means no Caption child at all. Otherwise the text is 0.4 of the button's
        // height, so 150 gives a size of 60.
        if (captionKey.Length > 0)
        {
            Caption(UIFactory.CreateStretched("Caption", face.Transform), captionKey, size.Y * 0.4f, White);
        }

        // The whole button takes the pointer; the parts only draw.
        rect.AddImage(Color32.Clear).RaycastTarget = true;
        var button = rect.GameObject.AddComponent<UIButton>();
        // The transition gets the face alone, so a press moves the face and leaves the shadow and
        // the hit area in place.
        button.GameObject.AddComponent<UIButtonPressedTransition>().Forward = face;
        return button;
    }

    /// <summary>A round button with a picture on its face; <paramref name="icon"/> is the picture's image.</summary>
    private static UIButton RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Color32 color, Color32 shade, Sprite? picture, ScreenArt art, out Image icon)
    {
        var rect = Element(name, parent, anchor, new Vector2(size), position);
        var shadow = UIFactory.CreateStretched("Shadow", rect.Transform);
        shadow.AnchoredPosition = new Vector2(0f, -5f);
        shadow.AddImage(shade, art.Circle).RaycastTarget = false;
        var face = UIFactory.CreateStretched("Face", rect.Transform);
        face.AnchoredPosition = new Vector2(0f, 4f);
        face.AddImage(color, art.Circle).RaycastTarget = false;
        // Inset by 18% on every side: a 112 button leaves about 20 at each edge and a picture
        // about 72 across.
        icon = UIFactory.CreateStretched("Icon", face.Transform, size * 0.18f).AddImage(White, picture);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // An image without a sprite would paint a plain white square over the face, so it is
        // disabled. A caller that adds a picture later must enable the returned icon too.
        icon.Enabled = picture is not null;
        rect.AddImage(Color32.Clear).RaycastTarget = true;
        var button = rect.GameObject.AddComponent<UIButton>();
        button.GameObject.AddComponent<UIButtonScaleTransition>().ScaleRectTr = rect;
        return button;
    }

    /// <summary>
    /// Mind the argument order: size comes before position here, but after it in ShadowButton. Both
    /// are Vector2, so a swap still compiles. When position is left out, the element rests on its
    /// anchor.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default) =>
        UIFactory.CreateElement(name, parent, anchor, size, position);

    /// <summary>A bold label showing the translation of <paramref name="key"/> in the current language.</summary>
    private static void Caption(RectTransform rect, string key, float size, Color32 color, TextAlignment alignment = TextAlignment.Center)
    {
        // Written in the current language at once, so a caption that has not woken yet (a row's
        // template, a hidden notice) never shows its key.
        Text(rect, Localizer.GetText(key), size, color, alignment, bold: true);
        // The key stays with the object, so the label can be translated again when the language
        // changes. Text given through Text alone has no such component.
        rect.GameObject.AddComponent<UILangLabel>().Key = key;
    }

    private static TextLabel Text(RectTransform rect, string text, float size, Color32 color, TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var label = rect.AddLabel(text, size, color, alignment);
        label.Bold = bold;
        // Only text in exactly this white gets the drop shadow. Any other colour gets a clear one,
        // which draws nothing, so the offset below has no effect for it.
        label.ShadowColor = color == White ? Shadow : Color32.Clear;
        label.ShadowOffset = new Vector2(0f, -3f);
        return label;
    }
}
