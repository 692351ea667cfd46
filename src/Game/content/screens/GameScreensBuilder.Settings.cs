/*
 * Builds the settings popup as a column of five evenly spaced rows, with two link buttons at the
 * bottom and a close button in the corner. BuildSettings composes it from small helpers: Row gives
 * the band and caption, while Switch, Slider and LanguageButton fill the right side, and
 * BuildSettings wires clicks to the popup's handlers. Each control is also entered in the popup's
 * navigator with the image that marks its focus. That navigator leaves here without a view or a
 * stack; BuildDesktopMenus supplies both. FitCaption, Highlight and CloseButton serve the other
 * desktop menus too.
 */
using System.Numerics;
using BCSDK.FrameworkUI;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI;
using Brindlecote.FrameworkUI.HyperCasual;

namespace Brindlecote.Idler.Content;

/// <summary>The settings popup: sound, music and effects volumes, language and guidance, the two web links.</summary>
public static partial class GameScreensBuilder
{
    /// <summary>
    /// Distance from one row's centre to the next. The band itself is 8 shorter, which leaves the
    /// gap between bands.
    /// </summary>
    private const float RowHeight = 104f;
    /// <summary>
    /// Centre of row 0, measured from the panel's top edge; row 4 therefore sits at -190 - 4 × 104
    /// = -606.
    /// </summary>
    private const float FirstRowY = -190f;

    /// <summary>
    /// Same hue as the ring in Highlight but at alpha 150, so the panel's colour shows through a
    /// lit row.
    /// </summary>
    private static readonly Color32 FocusColor = new(255, 206, 84, 150);
    private static readonly Color32 TrackColor = new(206, 196, 182);

    private static UISettingsView BuildSettings(Transform parent, ScreenArt art)
    {
        var popup = UIFactory.CreateStretched("Settings", parent).GameObject.AddComponent<UISettingsView>();
        UIFactory.CreateStretched("Background", popup.Transform).AddImage(Dim);
        var content = Element("Content", popup.Transform, new Vector2(0.5f, 0.5f), new Vector2(940f, 900f));
        content.AddImage(Cream, art.Panel);
        var header = Element("Header", content.Transform, new Vector2(0.5f, 1f), new Vector2(940f, 116f), new Vector2(0f, -58f));
        header.AddImage(Blue, art.Panel);
        Caption(UIFactory.CreateStretched("Title", header.Transform), "settings_title", 58f, White);

        // Entries are added from the top row down to the close button. An entry has a focus image,
        // an optional button and an optional nudge action: switches and links give a button,
        // sliders only their Nudge, and the language row both.
        var navigator = popup.GameObject.AddComponent<UIMenuNavigator>();

        // Sound: its speaker icon, then a switch that reads on or off.
        var soundRow = Row(content.Transform, 0, "settings_sound", art, out var soundFocus);
        // Starts with the sound-on picture; the popup receives this image and both pictures
        // through Author below.
        var soundIcon = Element("Sound icon", soundRow.Transform, new Vector2(0f, 0.5f), new Vector2(78f, 78f), new Vector2(70f, 0f)).AddImage(Ink, art.SoundOn);
        soundIcon.PreserveAspect = true;
        soundIcon.RaycastTarget = false;
        var (soundSwitch, soundButton) = Switch(soundRow.Transform, art);
        soundButton.OnClick.AddListener(popup.ClickSoundButtonHandler);
        navigator.Add(soundFocus, soundButton);

        var music = Slider(Row(content.Transform, 1, "settings_music", art, out var musicFocus).Transform, art);
        navigator.Add(musicFocus, null, music.Nudge);
        var effects = Slider(Row(content.Transform, 2, "settings_effects", art, out var effectsFocus).Transform, art);
        navigator.Add(effectsFocus, null, effects.Nudge);

        // Language: two buttons, each written in its own language; the chosen one is blue.
        var languageRow = Row(content.Transform, 3, "settings_language", art, out var languageFocus);
        // Offsets count from the row's right edge: English covers 252 to 428 and Russian 62 to
        // 238, a gap of 14.
        var english = LanguageButton(languageRow.Transform, "English", new Vector2(340f, 0f), "language_english", art, out var englishBack);
        english.OnClick.AddListener(popup.ClickEnglishButtonHandler);
        var russian = LanguageButton(languageRow.Transform, "Russian", new Vector2(150f, 0f), "language_russian", art, out var russianBack);
        russian.OnClick.AddListener(popup.ClickRussianButtonHandler);
        // The row carries a button of its own, so the keyboard has a single entry for the two
        // languages. Pressing and nudging both run the same toggle; the lambda drops the nudge's
        // argument because direction makes no difference between two choices.
        var languageToggle = languageRow.GameObject.AddComponent<UIButton>();
        languageToggle.OnClick.AddListener(popup.ToggleLanguage);
        navigator.Add(languageFocus, languageToggle, _ => popup.ToggleLanguage());

        var (guidanceSwitch, guidanceButton) = Switch(Row(content.Transform, 4, "settings_guidance", art, out var guidanceFocus).Transform, art);
        guidanceButton.OnClick.AddListener(popup.ClickGuidanceButtonHandler);
        navigator.Add(guidanceFocus, guidanceButton);

        var terms = ShadowButton("Terms button", content.Transform, new Vector2(0.5f, 0f), new Vector2(-215f, 90f), new Vector2(400f, 92f), Orange, OrangeShade, "settings_terms_of_use", art, out _);
        terms.OnClick.AddListener(popup.ClickTermsOfUseButtonHandler);
        FitCaption(terms);
        navigator.Add(Highlight(terms, art.Panel), terms);
        var privacy = ShadowButton("Privacy button", content.Transform, new Vector2(0.5f, 0f), new Vector2(215f, 90f), new Vector2(400f, 92f), Orange, OrangeShade, "settings_privacy_policy", art, out _);
        privacy.OnClick.AddListener(popup.ClickPrivacyPolicyButtonHandler);
        FitCaption(privacy);
        navigator.Add(Highlight(privacy, art.Panel), privacy);

        var close = CloseButton(content.Transform, art);
        close.OnClick.AddListener(popup.ClickHideSettingsButtonHandler);
        navigator.Add(Highlight(close, art.Circle), close);

        popup.Author(soundIcon, art.SoundOn, art.SoundOff);
        // Handed over only once all the parts exist: both switches, both sliders and the two
        // language backs, whose colours show the choice.
        popup.AuthorControls(soundSwitch, guidanceSwitch, music, effects, englishBack, russianBack);
        popup.GameObject.AddComponent<UIPopupSimpleScaling>();
        // Left hidden; the HUD's gear button opens it by calling Show.
        popup.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>A settings row <paramref name="index"/> from the top: a band that lights up under the keyboard's focus, and its caption at the left.</summary>
    private static RectTransform Row(Transform content, int index, string captionKey, ScreenArt art, out Image focus)
    {
        // Works out to 860 by 96, and each index moves the row 104 down: row 2 sits at -190 - 208
        // = -398.
        var row = Element("Row " + captionKey, content, new Vector2(0.5f, 1f), new Vector2(860f, RowHeight - 8f), new Vector2(0f, FirstRowY - (index * RowHeight)));
        // Created before the caption and whatever the caller adds, so it stays behind them. It
        // ignores the pointer, so it never takes a click meant for a control.
        focus = UIFactory.CreateStretched("Focus", row.Transform).AddImage(FocusColor, art.Panel);
        focus.RaycastTarget = false;
        var caption = Element("Caption", row.Transform, new Vector2(0f, 0.5f), new Vector2(300f, 60f), new Vector2(270f, 0f));
        Caption(caption, captionKey, 44f, Ink, TextAlignment.Left);
        caption.GetComponent<TextLabel>()!.AutoSize = true;
        return row;
    }

    /// <summary>Lets a button's caption shrink to fit inside its face, for languages with longer words.</summary>
    private static void FitCaption(UIButton button)
    {
        // Depends on the child names that ShadowButton gives. A button without a Face or a
        // Caption, such as one built with an empty caption key, is left as it is. The 18 inset
        // keeps the text off the face's edges, and auto-size then works within that narrower rect.
        if (button.Transform.Find("Face")?.Find("Caption") is { } caption)
        {
            caption.GameObject.GetComponent<RectTransform>()!.Stretch(18f);
            caption.GameObject.GetComponent<TextLabel>()!.AutoSize = true;
        }
    }

    /// <summary>A highlight ring of <paramref name="shape"/> behind a button, shown while it has the keyboard's focus.</summary>
    private static Image Highlight(UIButton button, Sprite shape)
    {
        // The negative margin makes the ring reach 12 units past the button on every side; with
        // zero the face would hide nearly all of it.
        var ring = UIFactory.CreateStretched("Focus", button.Transform, -12f);
        // A new child comes last and would cover the face, so the ring is moved to the first
        // place, where it is drawn before the rest.
        ring.Transform.SetSiblingIndex(0);
        var image = ring.AddImage(new Color32(255, 206, 84), shape);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Given no picture, RoundButton disables its icon, and the cross is drawn as text on the child
    /// named Face instead. The click is left for the caller to bind, since each panel has its own
    /// hide handler.
    /// </summary>
    private static UIButton CloseButton(Transform content, ScreenArt art)
    {
        var close = RoundButton("Close button", content, new Vector2(1f, 1f), new Vector2(-14f, -14f), 96f, Red, RedShade, null, art, out _);
        Text(UIFactory.CreateStretched("X", close.Transform.Find("Face")!), "✕", 48f, White, bold: true);
        return close;
    }

    /// <summary>An on/off switch at the right of a row, with its button (the whole switch takes the click).</summary>
    private static (UIToggleSwitch Switch, UIButton Button) Switch(Transform row, ScreenArt art)
    {
        var root = Element("Switch", row, new Vector2(1f, 0.5f), new Vector2(300f, 80f), new Vector2(-180f, 0f));
        // Invisible, but it lets the full 300 by 80 area catch the pointer, including the 20 units
        // between track and label. The track and knob opt out, as they only draw.
        root.AddImage(Color32.Clear).RaycastTarget = true;
        var track = Element("Track", root.Transform, new Vector2(0f, 0.5f), new Vector2(150f, 70f), new Vector2(75f, 0f));
        var trackImage = track.AddImage(UIToggleSwitch.OffColor, art.Pill);
        trackImage.RaycastTarget = false;
        var knob = Element("Knob", track.Transform, new Vector2(0.5f, 0.5f), new Vector2(58f, 58f));
        knob.AddImage(White, art.Circle).RaycastTarget = false;
        var label = Text(Element("State", root.Transform, new Vector2(0f, 0.5f), new Vector2(130f, 60f), new Vector2(235f, 0f)), "", 40f, Ink, TextAlignment.Left, bold: true);
        var view = root.GameObject.AddComponent<UIToggleSwitch>();
        view.Author(trackImage, knob, label, 40f);
        var button = root.GameObject.AddComponent<UIButton>();
        return (view, button);
    }

    /// <summary>A volume slider at the right of a row.</summary>
    private static UISlider Slider(Transform row, ScreenArt art)
    {
        var root = Element("Slider", row, new Vector2(1f, 0.5f), new Vector2(380f, 80f), new Vector2(-220f, 0f));
        // The hit area is 380 by 80 while the visible track is only 22 high, so the slider can be
        // grabbed well above or below the line.
        root.AddImage(Color32.Clear).RaycastTarget = true;
        var track = Element("Track", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(360f, 22f));
        track.AddImage(TrackColor).RaycastTarget = false;
        var fill = UIFactory.CreateStretched("Fill", track.Transform).AddImage(Blue);
        // A filled image spans the whole track and draws only a share of it, so a level can be
        // shown without resizing the rect.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var knob = Element("Knob", track.Transform, new Vector2(0.5f, 0.5f), new Vector2(56f, 56f));
        knob.AddImage(BlueShade, art.Circle).RaycastTarget = false;
        // A face of 44 inside a knob of 56 leaves a darker rim of 6. As a child of the knob it
        // moves along with it.
        Element("Face", knob.Transform, new Vector2(0.5f, 0.5f), new Vector2(44f, 44f)).AddImage(White, art.Circle).RaycastTarget = false;
        var slider = root.GameObject.AddComponent<UISlider>();
        slider.Author(track, fill, knob);
        return slider;
    }

    private static UIButton LanguageButton(Transform row, string name, Vector2 fromRight, string captionKey, ScreenArt art, out Image back)
    {
        // The caller gives a positive distance from the right edge, so it is negated for the
        // right-hand anchor: 150 becomes -150.
        var rect = Element(name, row, new Vector2(1f, 0.5f), new Vector2(176f, 76f), -fromRight);
        // Both languages start in the unchosen colour. The image goes back to the caller, which
        // passes it on to AuthorControls.
        back = rect.AddImage(UISettingsView.UnchosenColor, art.Panel);
        back.RaycastTarget = true;
        Caption(UIFactory.CreateStretched("Caption", rect.Transform, 8f), captionKey, 36f, White);
        var button = rect.GameObject.AddComponent<UIButton>();
        rect.GameObject.AddComponent<UIButtonScaleTransition>().ScaleRectTr = rect;
        return button;
    }
}
