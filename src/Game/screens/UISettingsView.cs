using System.Diagnostics;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// The settings popup: a sound switch whose icon follows it, links to the terms of use and the
/// privacy policy, and a close button. With the game's audio manager at hand the switch mutes
/// and unmutes the game (and starts from the audio manager's stored state); without one it only
/// changes its icon.
/// </summary>
public sealed class UISettingsView : UIPopupView
{
    private Image? soundImage;
    private Sprite? soundIconOn;
    private Sprite? soundIconOff;
    private bool isMute;
    private AudioManager? audioManager;
    private SettingsLinks links = SettingsLinks.Default;

    public bool IsMute => isMute;

    public Image? SoundImage => soundImage;

    public SettingsLinks Links => links;

    /// <summary>Sets the authored switch icon and its two pictures; used by the screen builders.</summary>
    internal void Author(Image? image, Sprite? iconOn, Sprite? iconOff)
    {
        soundImage = image;
        soundIconOn = iconOn;
        soundIconOff = iconOff;
    }

    public void Construct([Inject(Optional = true)] AudioManager? audioManager, [Inject(Optional = true)] SettingsLinks? links)
    {
        this.audioManager = audioManager;
        this.links = links ?? SettingsLinks.Default;
    }

    public void UpdateSoundImage()
    {
        if (soundImage is not null)
        {
            soundImage.Sprite = isMute ? soundIconOff : soundIconOn;
        }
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
            AudioManager.OnMute += AudioManager_OnMute;
        }

        UpdateSoundImage();
    }

    protected override void OnDisable() => AudioManager.OnMute -= AudioManager_OnMute;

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
