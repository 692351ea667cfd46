using Brindlecote.Engine;
using Brindlecote.FrameworkUI;
using Brindlecote.FrameworkUI.HyperCasual;

namespace Brindlecote.Idler.Content;

/// <summary>
/// The game's interface as built by <see cref="GameScreensBuilder"/>: the root with the UI manager
/// and the interface installer, the gameplay screen (HUD, upgrades popup, settings popup) and the
/// menu screen (main menu, level-completed and level-failed panels).
/// </summary>
public sealed class GameScreens
{
    public required GameObject Root { get; init; }

    public required UIManager Manager { get; init; }

    public required UIInstaller Installer { get; init; }

    public required UIGameplayCanvas Gameplay { get; init; }

    public required UIGameplayView Hud { get; init; }

    public required UICoinsLabel CoinsLabel { get; init; }

    public required UIBackpackLabel BackpackLabel { get; init; }

    public required UIUpgradesPopupView UpgradesPopup { get; init; }

    public required UISettingsView Settings { get; init; }

    public required UIBaseCanvas Menu { get; init; }

    public required UIMainMenuView MainMenu { get; init; }

    public required UILevelCompletedView LevelCompleted { get; init; }

    public required UILevelFailedView LevelFailed { get; init; }

    public required UIPauseMenuView PauseMenu { get; init; }

    public required UIControlsView Controls { get; init; }

    /// <summary>The open panels Esc closes, newest on top.</summary>
    public required UIEscapeStack EscapeStack { get; init; }

    public required GamePause Pause { get; init; }

    /// <summary>
    /// Makes the calls the injection container makes, for hosts that run without one (demos,
    /// tests): every label, the screen, the manager, the popup and the settings view. Call it
    /// before the first frame, after the root has joined the scene.
    /// </summary>
    public void Construct(DataStorer dataStorer, ResourceIconsSettings icons, UpgradesSettings upgrades, Player player, AudioManager? audioManager = null, PlayerJoystick? joystick = null)
    {
        foreach (var label in Root.GetComponentsInChildren<UIBackpackLabel>(includeInactive: true))
        {
            label.Construct(dataStorer, icons);
        }

        foreach (var label in Root.GetComponentsInChildren<UICoinsLabel>(includeInactive: true))
        {
            label.Construct(dataStorer);
        }

        Gameplay.Construct(player);
        Hud.Construct(null, player);
        Manager.Construct(Gameplay);
        UpgradesPopup.Construct(dataStorer, upgrades, audioManager);
        Settings.Construct(audioManager, null);
        Pause.Construct(joystick);
        PauseMenu.Construct(null);
    }
}
