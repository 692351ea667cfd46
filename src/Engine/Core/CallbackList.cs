namespace Brindlecote.Engine;

/// <summary>
/// Components receiving one per-frame callback, in the order they joined. Removal leaves a hole
/// that is closed after the pass, so the list can change while it is being walked.
/// </summary>
internal sealed class CallbackList(Func<Component, int> getSlot, Action<Component, int> setSlot)
{
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;
    private int walking;

    public int Count => count - holes;

    public void Add(Component component)
    {
        if (getSlot(component) >= 0)
        {
            return;
        }

        if (count == items.Length)
        {
            if (holes > 0 && walking == 0)
            {
                Compact();
            }
            else
            {
                Array.Resize(ref items, count * 2);
            }
        }

        setSlot(component, count);
        items[count++] = component;
    }

    public void Remove(Component component)
    {
        var slot = getSlot(component);
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        setSlot(component, -1);
        holes++;
    }

    /// <summary>Calls <paramref name="invoke"/> for the members present when the pass begins.</summary>
    /// <remarks>The invoker is a struct so the call is specialised, not made through a delegate.</remarks>
    public void ForEach<TInvoker>(TInvoker invoke)
        where TInvoker : struct, ICallbackInvoker
    {
        walking++;
        var end = count;
        var i = 0;
        try
        {
            // The handler sits outside the walk, which resumes after a failing member: a handler
            // inside the loop would keep its counters out of registers for every member.
            while (i < end)
            {
                try
                {
                    for (; i < end; i++)
                    {
                        if (items[i] is { } component)
                        {
                            invoke.Invoke(component);
                        }
                    }
                }
                catch (Exception ex)
                {
                    Diagnostics.Log.Error($"{items[i]}: {ex}");
                    i++;
                }
            }
        }
        finally
        {
            walking--;
        }

        if (walking == 0 && holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var component = items[read];
            if (component is null)
            {
                continue;
            }

            setSlot(component, write);
            items[write++] = component;
        }

        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}

internal interface ICallbackInvoker
{
    void Invoke(Component component);
}

internal readonly struct FixedUpdateInvoker : ICallbackInvoker
{
    public void Invoke(Component component) => component.FixedUpdate();
}

internal readonly struct UpdateInvoker : ICallbackInvoker
{
    public void Invoke(Component component) => component.Update();
}

internal readonly struct LateUpdateInvoker : ICallbackInvoker
{
    public void Invoke(Component component) => component.LateUpdate();
}
