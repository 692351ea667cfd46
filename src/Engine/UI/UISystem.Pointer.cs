using System.Numerics;

namespace Brindlecote.Engine.UI;

// Pointer dispatch: hit tests against the last layout, then down, up and click notifications.
public sealed partial class UISystem
{
    private readonly PointerEventData pointer = new();
    private readonly List<Component> handlerScratch = [];
    private GameObject? pressTarget;
    private GameObject? downReceiver;
    private GameObject? upReceiver;
    private GameObject? clickReceiver;
    private bool pressBlocked;

    /// <summary>
    /// True while a press that began on an interface element is held (and in the frame it is
    /// released): such a press belongs to the interface, so world input (the floating joystick)
    /// must ignore it.
    /// </summary>
    public bool PointerTaken { get; private set; }

    /// <summary>The pointer state of the mouse; valid during a notification.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>The topmost screen element under <paramref name="position"/> (window pixels) that takes the pointer, from the last layout.</summary>
    public RectTransform? HitTest(Vector2 position)
    {
        if (layoutStale)
        {
            layoutStale = false;
            Refresh();
        }

        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay || canvas.IsNested || !canvas.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var hits = canvas.Hits;
            for (var i = canvas.HitCount - 1; i >= 0; i--)
            {
                if (hits[i].ScreenQuad.Contains(position))
                {
                    return hits[i];
                }
            }
        }

        return null;
    }

    /// <summary>Whether an interface element lies under <paramref name="position"/> (window pixels).</summary>
    public bool IsOverElement(Vector2 position) => HitTest(position) is not null;

    /// <summary>Feeds one pointer sample (window pixels); the input system does this each frame, tests may call it directly.</summary>
    public void ProcessPointer(Vector2 position, bool pressed, bool released, double time)
    {
        pointer.Position = position;

        // A press that went to the world, or one released last frame, no longer holds the pointer.
        if (!pressed && pressTarget is null)
        {
            PointerTaken = false;
        }

        if (pressed)
        {
            Press(position, time);
        }

        if (released)
        {
            Release(position);
        }
    }

    private void Press(Vector2 position, double time)
    {
        var hit = HitTest(position);
        pointer.PressPosition = position;
        pointer.PressTime = time;
        pointer.Hovered = hit?.GameObject;
        pressTarget = hit?.GameObject;
        PointerTaken = hit is not null;
        downReceiver = upReceiver = clickReceiver = null;
        pressBlocked = false;
        if (hit is null)
        {
            return;
        }

        pressBlocked = !IsInteractable(hit.GameObject);
        if (pressBlocked)
        {
            return;
        }

        downReceiver = FindReceiver<IPointerDownHandler>(hit.GameObject);
        upReceiver = FindReceiver<IPointerUpHandler>(hit.GameObject);
        clickReceiver = FindReceiver<IPointerClickHandler>(hit.GameObject);
        pointer.Pressed = downReceiver ?? clickReceiver;
        if (downReceiver is not null)
        {
            Send<IPointerDownHandler>(downReceiver, static (h, e) => h.OnPointerDown(e));
        }
    }

    private void Release(Vector2 position)
    {
        var hit = HitTest(position);
        pointer.Hovered = hit?.GameObject;
        if (pressTarget is not null && !pressBlocked)
        {
            if (upReceiver is not null && !upReceiver.IsDestroyed)
            {
                Send<IPointerUpHandler>(upReceiver, static (h, e) => h.OnPointerUp(e));
            }

            if (clickReceiver is not null && !clickReceiver.IsDestroyed && hit is not null && IsInteractable(hit.GameObject)
                && FindReceiver<IPointerClickHandler>(hit.GameObject) == clickReceiver)
            {
                Send<IPointerClickHandler>(clickReceiver, static (h, e) => h.OnPointerClick(e));
            }
        }

        pressTarget = downReceiver = upReceiver = clickReceiver = null;
        pointer.Pressed = null;
        pressBlocked = false;

        // PointerTaken stays as it is through the release frame, so world input does not read the release as its own.
    }

    private static bool IsInteractable(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.IsActiveAndEnabled)
            {
                if (!group.Interactable)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }

    /// <summary>The nearest object from <paramref name="go"/> up to its canvas with an enabled handler of <typeparamref name="T"/>.</summary>
    private static GameObject? FindReceiver<T>(GameObject go)
        where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.GameObject;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() is { IsNested: false })
            {
                break;
            }
        }

        return null;
    }

    private void Send<T>(GameObject receiver, Action<T, PointerEventData> call)
        where T : class
    {
        // A snapshot: handlers may add or remove components.
        handlerScratch.Clear();
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                handlerScratch.Add(components[i]);
            }
        }

        for (var i = 0; i < handlerScratch.Count; i++)
        {
            var component = handlerScratch[i];
            try
            {
                call((T)(object)component, pointer);
            }
            catch (Exception ex)
            {
                Diagnostics.Log.Error($"{component}: {ex}");
            }
        }

        handlerScratch.Clear();
    }
}
