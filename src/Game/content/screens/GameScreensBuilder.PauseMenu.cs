/*
 * Assembles the pause menu and the controls panel, then ties them to the settings and upgrades
 * popups it is given. BuildDesktopMenus is the entry: it adds the escape stack and the pause
 * component to the UI root, builds the controls panel and then the menu, orders the overlays among
 * their siblings, and registers each view with the stack. Both new panels are left inactive, with
 * their clicks bound to methods of their own views. The settings popup must have been built first,
 * because its navigator is completed here with the stack.
 */
using System.Numerics;
using BCSDK.FrameworkUI;
using Brindlecote.Engine;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI;
using Brindlecote.FrameworkUI.HyperCasual;

namespace Brindlecote.Idler.Content;

/// <summary>The desktop's menus: the pause menu, the controls panel, and what makes Esc close panels in order.</summary>
public static partial class GameScreensBuilder
{
    // What each control does and how, as the controls panel lists them.
    private static readonly (string Action, string Keys)[] ControlRows =
    [
        ("controls_walk", "controls_walk_keys"),
        ("controls_walk_mouse", "controls_walk_mouse_keys"),
        ("controls_work", "controls_work_keys"),
        ("controls_hire", "controls_hire_keys"),
        ("controls_pause", "controls_pause_keys"),
        ("controls_menus", "controls_menus_keys"),
        ("controls_fullscreen", "controls_fullscreen_keys"),
        ("controls_mute", "controls_mute_keys"),
    ];

    /// <summary>
    /// Carries the four objects back to Build, which copies them into GameScreens.
    /// </summary>
    private sealed record DesktopMenus(UIPauseMenuView PauseMenu, UIControlsView Controls, UIEscapeStack EscapeStack, GamePause Pause);

    /// <summary>
    /// The controls panel comes before the menu because the menu's Author takes it. The navigators,
    /// the Closes registrations and the pause input all share the one stack made here; a second
    /// stack would split the order in which Esc closes things.
    /// </summary>
    private static DesktopMenus BuildDesktopMenus(GameObject root, Transform parent, UISettingsView settings, UIUpgradesPopupView upgrades, ScreenArt art)
    {
        var stack = root.AddComponent<UIEscapeStack>();
        var pause = root.AddComponent<GamePause>();
        var controls = BuildControls(parent, stack, art);
        var menu = BuildPauseMenu(parent, stack, settings, controls, art);

        // Opened over the menu, so they are built after it and draw on top.
        settings.Transform.SetSiblingIndex(parent.ChildCount - 1);
        // The last sibling ends on top: settings is moved to the end, then controls, which leaves
        // the order menu, settings, controls. Swapping the two lines would put settings above
        // controls.
        controls.Transform.SetSiblingIndex(parent.ChildCount - 1);

        Closes(menu, stack, pause, pausesGame: true, menu.Resume);
        Closes(settings, stack, pause, pausesGame: true);
        Closes(controls, stack, pause, pausesGame: true);
        // The upgrades popup is the one view registered with pausesGame false. It and the pause
        // menu pass their own close action; settings and controls leave it null.
        Closes(upgrades, stack, pause, pausesGame: false, upgrades.Close);
        // BuildSettings adds and fills this navigator but has no stack to give it, so it gets its
        // view and stack here. The lookup relies on the component being on the popup's own object.
        settings.GameObject.GetComponent<UIMenuNavigator>()!.Author(settings, stack);
        root.AddComponent<UIPauseInput>().Author(stack, menu);
        return new DesktopMenus(menu, controls, stack, pause);
    }

    private static void Closes(UIBaseView view, UIEscapeStack stack, GamePause pause, bool pausesGame, Action? close = null) =>
        view.GameObject.AddComponent<UIEscapeCloses>().Author(view, stack, pause, pausesGame, close);

    private static UIPauseMenuView BuildPauseMenu(Transform parent, UIEscapeStack stack, UISettingsView settings, UIControlsView controls, ScreenArt art)
    {
        var menu = UIFactory.CreateStretched("Pause menu", parent).GameObject.AddComponent<UIPauseMenuView>();
        UIFactory.CreateStretched("Background", menu.Transform).AddImage(Dim);
        var content = Element("Content", menu.Transform, new Vector2(0.5f, 0.5f), new Vector2(640f, 760f));
        content.AddImage(Cream, art.Panel);
        var header = Element("Header", content.Transform, new Vector2(0.5f, 1f), new Vector2(640f, 116f), new Vector2(0f, -58f));
        header.AddImage(Blue, art.Panel);
        Caption(UIFactory.CreateStretched("Title", header.Transform), "pause_title", 58f, White);

        var navigator = menu.GameObject.AddComponent<UIMenuNavigator>();
        navigator.Author(menu, stack);
        (string Key, Color32 Color, Color32 Shade, Action<UIPauseMenuView> Click)[] buttons =
        [
            ("pause_resume", Green, GreenShade, m => m.ClickResumeButtonHandler()),
            ("pause_settings", Blue, BlueShade, m => m.ClickSettingsButtonHandler()),
            ("pause_controls", Blue, BlueShade, m => m.ClickControlsButtonHandler()),
            ("pause_quit", Red, RedShade, m => m.ClickQuitButtonHandler()),
        ];
        // Buttons hang from the panel's top edge 128 units apart, with centres at -210, -338, -466
        // and -594. At a height of 100 that leaves 28 between neighbours. A fifth would land at
        // -722, on top of the status line, which sits 716 down.
        for (var i = 0; i < buttons.Length; i++)
        {
            // These variables are declared inside the loop body, so each listener captures its own
            // click; a single variable outside the loop would make all the buttons run the last
            // action. The key serves as both object name and caption.
            var (key, color, shade, click) = buttons[i];
            var button = ShadowButton(key, content.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -210f - (i * 128f)), new Vector2(480f, 100f), color, shade, key, art, out _);
            button.OnClick.AddListener(() => click(menu));
            FitCaption(button);
            navigator.Add(Highlight(button, art.Panel), button);
        }

        var status = Text(Element("Status", content.Transform, new Vector2(0.5f, 0f), new Vector2(580f, 70f), new Vector2(0f, 44f)), "", 28f, RedShade);
        status.WordWrap = true;
        status.AutoSize = true;
        menu.Author(settings, controls, status);
        menu.GameObject.AddComponent<UIPopupSimpleScaling>().Duration = 0.35f;
        menu.GameObject.SetActive(false);
        return menu;
    }

    private static UIControlsView BuildControls(Transform parent, UIEscapeStack stack, ScreenArt art)
    {
        var view = UIFactory.CreateStretched("Controls", parent).GameObject.AddComponent<UIControlsView>();
        UIFactory.CreateStretched("Background", view.Transform).AddImage(Dim);
        // Height follows the row count: 220 + 8 × 76 = 828. The 76 must match the step of y in the
        // loop, or rows and panel drift apart when ControlRows grows.
        var height = 220f + (ControlRows.Length * 76f);
        var content = Element("Content", view.Transform, new Vector2(0.5f, 0.5f), new Vector2(1160f, height));
        content.AddImage(Cream, art.Panel);
        var header = Element("Header", content.Transform, new Vector2(0.5f, 1f), new Vector2(1160f, 116f), new Vector2(0f, -58f));
        header.AddImage(Blue, art.Panel);
        Caption(UIFactory.CreateStretched("Title", header.Transform), "controls_title", 58f, White);

        for (var i = 0; i < ControlRows.Length; i++)
        {
            var (action, keys) = ControlRows[i];
            var y = -170f - (i * 76f);
            // Bands go under rows 0, 2, 4 and 6. Each is created before its row's texts, so it is
            // an earlier sibling and stays behind them.
            if (i % 2 == 0)
            {
                Element("Band", content.Transform, new Vector2(0.5f, 1f), new Vector2(1100f, 70f), new Vector2(0f, y)).AddImage(RowTint, art.Panel).RaycastTarget = false;
            }

            var name = Element("Action " + action, content.Transform, new Vector2(0f, 1f), new Vector2(450f, 60f), new Vector2(285f, y));
            Caption(name, action, 34f, Ink, TextAlignment.Left);
            // The action column is anchored left and spans 60 to 510; this one is anchored right
            // and spans 520 to 1120 of the panel's 1160, so only 10 units separate them.
            var how = Element("Keys " + action, content.Transform, new Vector2(1f, 1f), new Vector2(600f, 60f), new Vector2(-340f, y));
            Caption(how, keys, 32f, Muted, TextAlignment.Left);
            // Caption is what adds the label, so these lookups succeed only after it has run on
            // the same rect.
            name.GetComponent<TextLabel>()!.AutoSize = true;
            how.GetComponent<TextLabel>()!.AutoSize = true;
        }

        var close = CloseButton(content.Transform, art);
        close.OnClick.AddListener(view.ClickHideControlsButtonHandler);
        var navigator = view.GameObject.AddComponent<UIMenuNavigator>();
        navigator.Author(view, stack);
        navigator.Add(Highlight(close, art.Circle), close);
        view.GameObject.AddComponent<UIPopupSimpleScaling>().Duration = 0.35f;
        view.GameObject.SetActive(false);
        return view;
    }
}
