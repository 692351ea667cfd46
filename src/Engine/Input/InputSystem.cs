using System.Numerics;

namespace Brindlecote.Engine.Input;

/// <summary>Keyboard keys the game reads (named after their printed symbol).</summary>
public enum Key
{
    None,
    W,
    A,
    S,
    D,
    Up,
    Down,
    Left,
    Right,
    Space,
    Escape,
    Enter,
    Tab,
    F1,
    F2,
    F3,
    LeftShift,
    M,
    P,
    F11,
    LeftAlt,
    RightAlt,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
}

public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
}

/// <summary>
/// The input of one frame, written by the host at the start of the frame (raylib in the window,
/// a test or a bot headless) and read by components. Positions are in screen pixels from the
/// top-left corner of the window.
/// </summary>
public sealed class InputSystem : SceneSystem
{
    private readonly HashSet<Key> down = [];
    private readonly HashSet<Key> previous = [];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseWasDown = new bool[3];
    private readonly float[] axes = new float[4];
    private readonly bool[] padDown = new bool[GamepadButtonCount];
    private readonly bool[] padWasDown = new bool[GamepadButtonCount];

    private const int GamepadButtonCount = (int)GamepadButton.FaceRight + 1;

    public Vector2 MousePosition { get; private set; }

    public float MouseWheel { get; private set; }

    public bool GamepadAvailable { get; private set; }

    public bool IsKeyDown(Key key) => down.Contains(key);

    public bool IsKeyPressed(Key key) => down.Contains(key) && !previous.Contains(key);

    public bool IsKeyReleased(Key key) => !down.Contains(key) && previous.Contains(key);

    public bool IsMouseDown(MouseButton button) => mouseDown[(int)button];

    public bool IsMousePressed(MouseButton button) => mouseDown[(int)button] && !mouseWasDown[(int)button];

    public bool IsMouseReleased(MouseButton button) => !mouseDown[(int)button] && mouseWasDown[(int)button];

    public bool IsGamepadButtonDown(GamepadButton button) => padDown[(int)button];

    /// <summary>True in the frame a gamepad button went down.</summary>
    public bool IsGamepadButtonPressed(GamepadButton button) => padDown[(int)button] && !padWasDown[(int)button];

    /// <summary>A gamepad axis in [−1, 1]; 0 without a gamepad.</summary>
    public float GetAxis(GamepadAxis axis) => axes[(int)axis];

    /// <summary>Starts a new input frame: what was down becomes the previous state.</summary>
    public void BeginSample()
    {
        previous.Clear();
        foreach (var key in down)
        {
            previous.Add(key); // UnionWith would box the set's enumerator every frame
        }
        Array.Copy(mouseDown, mouseWasDown, mouseDown.Length);
        Array.Copy(padDown, padWasDown, padDown.Length);
        MouseWheel = 0f;
    }

    public void SetKey(Key key, bool isDown)
    {
        if (isDown)
        {
            down.Add(key);
        }
        else
        {
            down.Remove(key);
        }
    }

    public void SetMouse(Vector2 position, MouseButton button, bool isDown)
    {
        MousePosition = position;
        mouseDown[(int)button] = isDown;
    }

    public void SetMousePosition(Vector2 position) => MousePosition = position;

    public void SetMouseWheel(float wheel) => MouseWheel = wheel;

    public void SetGamepadButton(GamepadButton button, bool isDown) => padDown[(int)button] = isDown;

    public void SetGamepad(bool available, float leftX, float leftY, float rightX, float rightY)
    {
        GamepadAvailable = available;
        axes[0] = leftX;
        axes[1] = leftY;
        axes[2] = rightX;
        axes[3] = rightY;
    }
}
