using Brindlecote.Engine;
using Brindlecote.Engine.Input;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// The keys of the pause menu: Esc closes the top panel, or opens the pause menu when none is
/// open; a gamepad's back button closes the top panel; P and the gamepad's Start open the menu, or resume when it
/// is on top.
/// </summary>
public sealed class UIPauseInput : Component
{
    private UIEscapeStack? stack;
    private UIPauseMenuView? menu;

    internal void Author(UIEscapeStack escapeStack, UIPauseMenuView pauseMenu)
    {
        stack = escapeStack;
        menu = pauseMenu;
    }

    protected override void Update()
    {
        if (stack is null || menu is null || GameObject.Scene?.FindSystem<InputSystem>() is not { } input)
        {
            return;
        }

        if (input.IsKeyPressed(Key.Escape))
        {
            if (!stack.CloseTop())
            {
                menu.Open();
            }
        }
        else if (input.IsGamepadButtonPressed(GamepadButton.FaceRight))
        {
            stack.CloseTop();
        }
        else if (input.IsKeyPressed(Key.P) || input.IsGamepadButtonPressed(GamepadButton.Start))
        {
            if (!menu.Displayed)
            {
                menu.Open();
            }
            else
            {
                // On top: resume; under another panel: back to the menu first.
                stack.CloseTop();
            }
        }
    }
}
