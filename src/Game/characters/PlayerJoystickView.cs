/*
 * Turns the state of a joystick into two pinned images, a ring at the press point and a knob at
 * the held pointer. Show must run first: it stores the stick and, on its first call, builds the
 * canvas, sprites and hidden elements. LateUpdate then polls the stick each frame, converts its
 * screen pixels to canvas units and places or hides both images.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;

namespace Brindlecote.Idler;

/// <summary>
/// Draws a <see cref="PlayerJoystick"/>'s floating stick while it is dragged: a soft ring where the
/// press began and a knob under the pointer, on a screen canvas of its own above the interface.
/// </summary>
public sealed class PlayerJoystickView : Component
{
    private const int TextureSize = 128;
    private static readonly Color32 RingTint = new(255, 255, 255, 200);
    private static readonly Color32 KnobTint = new(255, 255, 255, 235);

    private PlayerJoystick? joystick;
    private RectTransform? root;
    private RectTransform? ring;
    private RectTransform? knob;

    /// <summary>Shows <paramref name="stick"/>; the view builds its canvas at once.</summary>
    public void Show(PlayerJoystick stick, int sortingOrder = 100)
    {
        // A later call only swaps the stick: the canvas stays, and the new sorting order is
        // ignored.
        joystick = stick;
        if (root is not null)
        {
            return;
        }

        var canvas = UIFactory.CreateScreenCanvas(Scene, "Joystick Canvas", new Vector2(1280f, 720f), 1f, sortingOrder);
        root = canvas.RectTransform;
        ring = Element("Joystick Ring", RingSprite(), RingTint);
        knob = Element("Joystick Knob", KnobSprite(), KnobTint);
        ring.GameObject.SetActive(false);
        knob.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (joystick is null || root is null || ring is null || knob is null)
        {
            return;
        }

        // IsDragging is asked first because it takes the frame's reading; Origin and Knob only
        // return what that reading stored.
        var visible = joystick.IsDragging && root.ScreenToLocal(joystick.Origin, out _);
        ring.GameObject.SetActive(visible);
        knob.GameObject.SetActive(visible);
        if (!visible)
        {
            return;
        }

        root.ScreenToLocal(joystick.Origin, out var origin);
        root.ScreenToLocal(joystick.Knob, out var point);
        // Converting a second point one radius to the right gives the radius in canvas units. If
        // one unit spans two pixels, 130 pixels become 65.
        root.ScreenToLocal(joystick.Origin + new Vector2(joystick.RadiusPixels, 0f), out var rim);
        var radius = Vector2.Distance(origin, rim);
        ring.Pin(new Vector2(0.5f), new Vector2(radius * 2.3f), origin);
        knob.Pin(new Vector2(0.5f), new Vector2(radius * 0.95f), point);
    }

    /// <summary>
    /// Needs root to be set, so Show assigns it before creating the elements.
    /// </summary>
    private RectTransform Element(string name, Sprite sprite, Color32 tint)
    {
        var rect = UIFactory.CreateElement(name, root!.Transform);
        var image = rect.AddImage(tint, sprite);

        // The stick must never catch the press that moves it.
        image.RaycastTarget = false;
        return rect;
    }

    private static Sprite RingSprite()
    {
        var texture = new Texture(TextureSize, TextureSize, "Joystick ring");
        const float c = TextureSize * 0.5f;
        texture.FillCircle(c, c, c - 2f, new Color(0.1f, 0.12f, 0.16f, 0.28f));
        // With c at 64, the band runs from 55 to 62 texels, leaving 2 clear at the edge.
        texture.FillRing(c, c, c - 9f, c - 2f, new Color(1f, 1f, 1f, 0.85f));
        texture.Apply();
        return new Sprite(texture, "Joystick ring");
    }

    private static Sprite KnobSprite()
    {
        var texture = new Texture(TextureSize, TextureSize, "Joystick knob");
        const float c = TextureSize * 0.5f;
        // Painted first so the face covers all but its offset edge; it reaches 64 + 3 + 60 = 127,
        // still inside the 128 texels.
        texture.FillCircle(c, c + 3f, c - 4f, new Color(0f, 0f, 0f, 0.25f));
        texture.FillCircle(c, c, c - 6f, new Color(0.97f, 0.97f, 0.95f, 1f));
        texture.FillRing(c, c, c - 14f, c - 6f, new Color(0.82f, 0.86f, 0.9f, 1f));
        texture.Apply();
        return new Sprite(texture, "Joystick knob");
    }
}
