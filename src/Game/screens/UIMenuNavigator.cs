using Brindlecote.Engine;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// Drives a menu's items from the keyboard and a gamepad while its view is the top panel: Up/Down,
/// W/S, Tab/Shift+Tab and the d-pad move the focus (a highlight around the item), Enter, Space and
/// the lower face button press the focused button, Left/Right (A/D, d-pad) change a slider.
/// </summary>
public sealed class UIMenuNavigator : Component
{
    private readonly List<Item> items = [];
    private UIBaseView? view;
    private UIEscapeStack? stack;
    private int focus;
    private bool wasTop;

    /// <summary>The index of the focused item.</summary>
    public int Focus => focus;

    public int ItemCount => items.Count;

    internal void Author(UIBaseView target, UIEscapeStack escapeStack)
    {
        view = target;
        stack = escapeStack;
    }

    /// <summary>
    /// Adds an item: <paramref name="button"/> is pressed by the confirm keys,
    /// <paramref name="adjust"/> (−1 or +1) is called by left and right; <paramref name="highlight"/>
    /// shows while the item has the focus.
    /// </summary>
    internal void Add(Graphic highlight, UIButton? button, Action<int>? adjust = null)
    {
        items.Add(new Item(highlight, button, adjust));
        highlight.Enabled = false;
    }

    /// <summary>Moves the focus to item <paramref name="index"/> (wrapping round).</summary>
    public void SetFocus(int index)
    {
        if (items.Count == 0)
        {
            return;
        }

        focus = ((index % items.Count) + items.Count) % items.Count;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].Highlight.Enabled = i == focus;
        }
    }

    protected override void OnEnable()
    {
        wasTop = false;
        SetFocus(0);
    }

    protected override void Update()
    {
        // Keys pressed in the frame this menu came on top belong to whatever put it there.
        var top = view is not null && view.Displayed && stack is not null && ReferenceEquals(stack.Top, view);
        var acts = top && wasTop;
        wasTop = top;
        if (!acts || items.Count == 0 || GameObject.Scene?.FindSystem<InputSystem>() is not { } input)
        {
            return;
        }

        var shift = input.IsKeyDown(Key.LeftShift);
        if (input.IsKeyPressed(Key.Down) || input.IsKeyPressed(Key.S) || input.IsGamepadButtonPressed(GamepadButton.DpadDown) || (input.IsKeyPressed(Key.Tab) && !shift))
        {
            SetFocus(focus + 1);
        }
        else if (input.IsKeyPressed(Key.Up) || input.IsKeyPressed(Key.W) || input.IsGamepadButtonPressed(GamepadButton.DpadUp) || (input.IsKeyPressed(Key.Tab) && shift))
        {
            SetFocus(focus - 1);
        }
        else if (input.IsKeyPressed(Key.Left) || input.IsKeyPressed(Key.A) || input.IsGamepadButtonPressed(GamepadButton.DpadLeft))
        {
            items[focus].Adjust?.Invoke(-1);
        }
        else if (input.IsKeyPressed(Key.Right) || input.IsKeyPressed(Key.D) || input.IsGamepadButtonPressed(GamepadButton.DpadRight))
        {
            items[focus].Adjust?.Invoke(1);
        }
        else if (ConfirmPressed(input) && items[focus].Button is { IsEnable: true } button)
        {
            button.OnClick.Invoke();
        }
    }

    private static bool ConfirmPressed(InputSystem input)
    {
        // Alt+Enter is the fullscreen switch, not a press.
        var alt = input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);
        return (input.IsKeyPressed(Key.Enter) && !alt) || input.IsKeyPressed(Key.Space) || input.IsGamepadButtonPressed(GamepadButton.FaceDown);
    }

    private readonly record struct Item(Graphic Highlight, UIButton? Button, Action<int>? Adjust);
}
