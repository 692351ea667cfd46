using Brindlecote.Engine;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.UI;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// A horizontal slider from 0 to 1: press on the track and drag to set it; the keyboard and a
/// gamepad step it by <see cref="Step"/> through the menu's navigator. A fill bar and a knob show
/// the value.
/// </summary>
public sealed class UISlider : Component, IPointerDownHandler, IPointerUpHandler
{
    private RectTransform? area;
    private Image? fill;
    private RectTransform? knob;
    private bool dragging;
    private float value;

    /// <summary>Raised with the new value whenever a player changes it (not when code sets it).</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>How much one key press moves the value.</summary>
    public float Step { get; set; } = 0.1f;

    public float Value => value;

    internal void Author(RectTransform trackArea, Image fillBar, RectTransform knobRect)
    {
        area = trackArea;
        fill = fillBar;
        knob = knobRect;
        Refresh();
    }

    /// <summary>Sets the value without telling the listeners (from the stored setting).</summary>
    public void SetValueWithoutNotify(float newValue)
    {
        value = Math.Clamp(newValue, 0f, 1f);
        Refresh();
    }

    /// <summary>Moves the value by <paramref name="steps"/> steps, snapped to the step grid, and tells the listeners.</summary>
    public void Nudge(int steps) => Change(MathF.Round((value / Step) + steps) * Step);

    public void OnPointerDown(PointerEventData eventData)
    {
        dragging = true;
        Follow(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData) => dragging = false;

    protected override void OnDisable() => dragging = false;

    protected override void Update()
    {
        if (dragging && GameObject.Scene?.FindSystem<InputSystem>() is { } input)
        {
            Follow(input.MousePosition);
        }
    }

    private void Follow(System.Numerics.Vector2 screen)
    {
        if (area is not null && area.ScreenToLocal(screen, out var local) && area.Rect.Width > 0f)
        {
            Change((local.X - area.Rect.XMin) / area.Rect.Width);
        }
    }

    private void Change(float newValue)
    {
        var clamped = Math.Clamp(newValue, 0f, 1f);
        if (MathF.Abs(clamped - value) < 1e-4f)
        {
            return;
        }

        value = clamped;
        Refresh();
        OnValueChanged?.Invoke(value);
    }

    private void Refresh()
    {
        fill?.FillAmount = value;
        if (knob is not null && area is not null)
        {
            knob.AnchorMin = knob.AnchorMax = new System.Numerics.Vector2(value, 0.5f);
        }
    }
}
