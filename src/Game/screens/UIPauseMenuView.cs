using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.UI;
using Brindlecote.Idler;
using Brindlecote.Lang;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// The pause menu: Resume, Settings, Controls and Quit. While it is open the game stands still
/// (its <see cref="UIEscapeCloses"/> holds the pause). Quit saves the game and waits until the save
/// is on the disk, then asks the host to close; when the save fails the menu says so and a second
/// Quit leaves without it.
/// </summary>
public sealed class UIPauseMenuView : UIPopupView
{
    public const string SaveFailedKey = "pause_save_failed";

    // How long Quit waits for its save to reach the disk: a write takes milliseconds, a disk that
    // keeps it longer is as good as one that refused it.
    private static readonly TimeSpan QuitSaveWait = TimeSpan.FromSeconds(3);

    private UIBaseView? settings;
    private UIBaseView? controls;
    private TextLabel? status;
    private GameManager? gameManager;
    private bool quitUnsaved;

    /// <summary>Whether a quit was asked for (and the host told).</summary>
    public bool QuitRequested { get; private set; }

    internal void Author(UIBaseView settingsView, UIBaseView controlsView, TextLabel? statusLabel)
    {
        settings = settingsView;
        controls = controlsView;
        status = statusLabel;
    }

    public void Construct([Inject(Optional = true)] GameManager? gameManager) => this.gameManager = gameManager;

    /// <summary>Shows the menu unless it is already open.</summary>
    public void Open()
    {
        if (!Displayed)
        {
            Show();
        }
    }

    /// <summary>Closes the menu (and any panel opened from it) so the game goes on.</summary>
    public void Resume()
    {
        if (settings is { Displayed: true })
        {
            settings.Hide();
        }

        if (controls is { Displayed: true })
        {
            controls.Hide();
        }

        if (Displayed)
        {
            Hide();
        }
    }

    public void ClickResumeButtonHandler() => Resume();

    public void ClickSettingsButtonHandler() => settings?.Show();

    public void ClickControlsButtonHandler() => controls?.Show();

    public void ClickQuitButtonHandler()
    {
        if (gameManager is not null && !quitUnsaved && !gameManager.SaveAndWait(QuitSaveWait))
        {
            // Leaving now would lose what was played since the last save: say so, and let a second press leave anyway.
            quitUnsaved = true;
            if (status is not null)
            {
                status.Text = Localizer.GetText(SaveFailedKey);
            }

            return;
        }

        QuitRequested = true;
        GameObject.Scene?.GetSystem<ApplicationControl>().RequestQuit();
    }

    protected override void OnEnable()
    {
        quitUnsaved = false;
        if (status is not null)
        {
            status.Text = "";
        }
    }
}
