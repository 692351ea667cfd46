using Brindlecote.Engine.Diagnostics;

/// <summary>
/// The process-wide publish/subscribe channel. A publication reaches the listeners of the event
/// object's exact type, in the order they were added. While a publication or a removal runs, the
/// bus is locked: further publications and removals are queued and carried out, in order, before
/// the running one returns, so a listener may publish or unsubscribe from inside its own call.
/// Main thread only; the lock guards against re-entrancy, not against threads.
/// </summary>
public static class EventsBus
{
    private static readonly Dictionary<Type, List<Handler>> listeners = [];
    private static readonly List<IDeferredAction> deferredActions = [];
    private static bool isLocked;

    /// <summary>Adds <paramref name="listener"/> for events of exactly <paramref name="eventType"/>, at once, also while locked.</summary>
    public static void AddEventListener(Type eventType, Handler listener)
    {
        if (!listeners.TryGetValue(eventType, out var list))
        {
            list = [];
            listeners.Add(eventType, list);
        }

        list.Add(listener);
    }

    /// <summary>Adds <paramref name="listener"/> for events of exactly <typeparamref name="T"/>.</summary>
    public static void AddEventListener<T>(Handler listener)
        where T : IEvent => AddEventListener(typeof(T), listener);

    /// <summary>Removes one copy of <paramref name="listener"/> from every type's list; deferred while the bus is busy.</summary>
    public static void RemoveEventListener(Handler listener)
    {
        if (isLocked)
        {
            AddDeferredAction(new RemoveDeferredAction(listener));
            return;
        }

        isLocked = true;
        try
        {
            RemoveEventListenerInternal(listener);
            ProcessDeferredActions();
        }
        finally
        {
            isLocked = false;
        }
    }

    /// <summary>Delivers <paramref name="eventBase"/> to the listeners of its exact type; deferred while the bus is busy.</summary>
    public static void Publish(IEvent eventBase)
    {
        if (isLocked)
        {
            AddDeferredAction(new PublishDeferredAction(eventBase));
            return;
        }

        isLocked = true;
        try
        {
            PublishInternal(eventBase);
            ProcessDeferredActions();
        }
        finally
        {
            isLocked = false;
        }
    }

    /// <summary>Forgets every listener; queued operations stay.</summary>
    public static void Clear() => listeners.Clear();

    /// <summary>Locks or unlocks the bus directly: while locked, publications and removals only queue.</summary>
    public static void Lock(bool value) => isLocked = value;

    /// <summary>The listeners of exactly <paramref name="eventType"/>, or null when none were ever added.</summary>
    public static IReadOnlyList<Handler>? GetHandlersByType(Type eventType) =>
        listeners.TryGetValue(eventType, out var list) ? list : null;

    private static void AddDeferredAction(IDeferredAction action) => deferredActions.Add(action);

    private static void ProcessDeferredActions()
    {
        // The count is read anew: actions queued by these very actions run in the same pass.
        for (var i = 0; i < deferredActions.Count; i++)
        {
            var action = deferredActions[i];
            switch (action.ActionType())
            {
                case DeferredActions.Publish:
                    PublishInternal(((PublishDeferredAction)action).Event);
                    break;
                case DeferredActions.Remove:
                    RemoveEventListenerInternal(((RemoveDeferredAction)action).HandlerToRemove);
                    break;
            }
        }

        deferredActions.Clear();
    }

    private static void PublishInternal(IEvent eventBase)
    {
        if (!listeners.TryGetValue(eventBase.GetType(), out var list))
        {
            return;
        }

        // The count is read anew: a listener added during delivery is called in this delivery.
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i](eventBase);
            }
            catch (Exception ex)
            {
                Log.Error($"EventsBus: a listener of {eventBase.GetType().Name} failed: {ex}");
            }
        }
    }

    private static void RemoveEventListenerInternal(Handler listener)
    {
        foreach (var list in listeners.Values)
        {
            list.Remove(listener);
        }
    }
}
