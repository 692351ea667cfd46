using System.Diagnostics;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.Storage;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;
using Brindlecote.Lang;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// The settings popup: a sound switch whose icon and on/off switch follow it, volume sliders for
/// the music and the effects, the language (English or Russian), the next-goal guidance switch,
/// links to the terms of use and the privacy policy, and a close button. With the game's audio
/// manager at hand the sound switch mutes and unmutes the game (and starts from the audio
/// manager's stored state); without one it only changes its looks. Every choice is kept: the
/// store is written when the popup closes.
/// </summary>
public sealed class UISettingsView : UIPopupView
{
    private Image? soundImage;
    private Sprite? soundIconOn;
    private Sprite? soundIconOff;
    private bool isMute;
    private bool hearsMute;
    private AudioManager? audioManager;
    private SettingsLinks links = SettingsLinks.Default;
    private PlayerOptions? playerOptions;
    private IPreferenceStore? preferences;
    private UIToggleSwitch? soundSwitch;
    private UIToggleSwitch? guidanceSwitch;
    private UISlider? musicSlider;
    private UISlider? effectsSlider;
    private Image? englishBack;
    private Image? russianBack;

    /// <summary>The language choice's colours: the chosen one stands out.</summary>
    public static readonly Color32 ChosenColor = new(86, 150, 230);

    public static readonly Color32 UnchosenColor = new(196, 188, 176);

    public bool IsMute => isMute;

    public Image? SoundImage => soundImage;

    public SettingsLinks Links => links;

    public UIToggleSwitch? SoundSwitch => soundSwitch;

    public UIToggleSwitch? GuidanceSwitch => guidanceSwitch;

    public UISlider? MusicSlider => musicSlider;

    public UISlider? EffectsSlider => effectsSlider;

    /// <summary>The backs of the two language buttons, English first.</summary>
    public (Image? English, Image? Russian) LanguageButtons => (englishBack, russianBack);

    /// <summary>Sets the switches, sliders and language buttons; used by the screen builders.</summary>
    internal void AuthorControls(UIToggleSwitch sound, UIToggleSwitch guidance, UISlider music, UISlider effects, Image english, Image russian)
    {
        soundSwitch = sound;
        guidanceSwitch = guidance;
        musicSlider = music;
        effectsSlider = effects;
        englishBack = english;
        russianBack = russian;
        music.OnValueChanged += v => audioManager?.SetMusicVolume(v);
        effects.OnValueChanged += v => audioManager?.SetEffectsVolume(v);
    }

    /// <summary>Sets the authored switch icon and its two pictures; used by the screen builders.</summary>
    internal void Author(Image? image, Sprite? iconOn, Sprite? iconOff)
    {
        soundImage = image;
        soundIconOn = iconOn;
        soundIconOff = iconOff;
    }

    public void Construct(
        [Inject(Optional = true)] AudioManager? audioManager,
        [Inject(Optional = true)] SettingsLinks? links,
        [Inject(Optional = true)] PlayerOptions? playerOptions = null,
        [Inject(Optional = true)] IPreferenceStore? preferences = null)
    {
        this.audioManager = audioManager;
        this.links = links ?? SettingsLinks.Default;
        this.playerOptions = playerOptions;
        this.preferences = preferences;
    }

    public void UpdateSoundImage()
    {
        if (soundImage is not null)
        {
            soundImage.Sprite = isMute ? soundIconOff : soundIconOn;
        }

        soundSwitch?.SetIsOn(!isMute);
    }

    public void ClickGuidanceButtonHandler()
    {
        if (playerOptions is not null)
        {
            playerOptions.SetGuidanceEnabled(!playerOptions.GuidanceEnabled);
        }

        UpdateControls();
    }

    public void ClickEnglishButtonHandler() => SetLanguage(Language.English);

    public void ClickRussianButtonHandler() => SetLanguage(Language.Russian);

    /// <summary>Switches between the two languages (the keyboard's left and right on the language row).</summary>
    public void ToggleLanguage() => SetLanguage(Localizer.Language == Language.Russian ? Language.English : Language.Russian);

    public override void OnStartHiding()
    {
        // Volumes and the mute switch live in memory until the store is written.
        try
        {
            preferences?.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings could not be kept: {e.Message}");
        }

        base.OnStartHiding();
    }

    private void SetLanguage(Language language)
    {
        if (Localizer.Language != language)
        {
            Localizer.SetLang(language);
        }

        UpdateControls();
    }

    private void UpdateControls()
    {
        guidanceSwitch?.SetIsOn(playerOptions?.GuidanceEnabled ?? true);
        if (audioManager is not null)
        {
            musicSlider?.SetValueWithoutNotify(audioManager.MusicVolume);
            effectsSlider?.SetValueWithoutNotify(audioManager.EffectsVolume);
        }

        var russian = Localizer.Language == Language.Russian;
        englishBack?.Color = russian ? UnchosenColor : ChosenColor;
        russianBack?.Color = russian ? ChosenColor : UnchosenColor;
    }

    public void ClickSoundButtonHandler()
    {
        isMute = !isMute;
        audioManager?.SetMute(isMute);
        UpdateSoundImage();
    }

    public void ClickTermsOfUseButtonHandler() => OpenInBrowser(links.TermsOfUse);

    public void ClickPrivacyPolicyButtonHandler() => OpenInBrowser(links.PrivacyPolicy);

    public void ClickHideSettingsButtonHandler() => Hide();

    protected override void OnEnable()
    {
        // The game may be muted elsewhere too (a key), while the popup is closed or open.
        if (audioManager is not null)
        {
            isMute = audioManager.IsMute;

            // Joined once for the popup's life: it opens and closes often, and joining a
            // class-wide event makes a new delegate list each time.
            if (!hearsMute)
            {
                hearsMute = true;
                AudioManager.OnMute += AudioManager_OnMute;
            }
        }

        UpdateSoundImage();
        UpdateControls();
    }

    protected override void OnDestroy()
    {
        if (hearsMute)
        {
            hearsMute = false;
            AudioManager.OnMute -= AudioManager_OnMute;
        }
    }

    private void AudioManager_OnMute(object? sender, EventArgs e)
    {
        if (ReferenceEquals(sender, audioManager))
        {
            isMute = audioManager!.IsMute;
            UpdateSoundImage();
        }
    }

    /// <summary>Hands a web address to the desktop's browser; only http(s) addresses are opened.</summary>
    private static void OpenInBrowser(Uri address)
    {
        if (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp)
        {
            Log.Warning($"Not opening '{address}': only web addresses are opened.");
            return;
        }

        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { address.AbsoluteUri }, UseShellExecute = false };
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{address}' in the browser: {ex.Message}");
        }
    }
}
