namespace Brindlecote.Engine.Injection;

/// <summary>
/// Typed messages between objects that do not know each other. A signal type is declared once
/// (<see cref="DeclareSignal{TSignal}"/>, usually by an installer); handlers then subscribe to it
/// and <see cref="Fire{TSignal}"/> calls them synchronously, in subscription order. A handler
/// added or removed while a signal is being fired takes effect from the next fire. Main thread only.
/// </summary>
public sealed class SignalBus
{
    private readonly Dictionary<Type, Handlers> declared = [];

    /// <summary>True when <typeparamref name="TSignal"/> was declared on this bus.</summary>
    public bool IsDeclared<TSignal>() => declared.ContainsKey(typeof(TSignal));

    /// <summary>Makes <typeparamref name="TSignal"/> known to the bus; declaring it again changes nothing.</summary>
    public void DeclareSignal<TSignal>()
    {
        if (!declared.ContainsKey(typeof(TSignal)))
        {
            declared.Add(typeof(TSignal), new Handlers<TSignal>());
        }
    }

    public void Subscribe<TSignal>(Action<TSignal> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        HandlersOf<TSignal>().Add(handler);
    }

    /// <summary>Subscribes a handler that does not read the signal's contents.</summary>
    public void Subscribe<TSignal>(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        HandlersOf<TSignal>().Add(handler);
    }

    /// <summary>Removes one subscription of <paramref name="handler"/>; false when it was not subscribed.</summary>
    public bool Unsubscribe<TSignal>(Action<TSignal> handler) => HandlersOf<TSignal>().Remove(handler);

    /// <inheritdoc cref="Unsubscribe{TSignal}(Action{TSignal})"/>
    public bool Unsubscribe<TSignal>(Action handler) => HandlersOf<TSignal>().Remove(handler);

    /// <summary>Calls every handler of <typeparamref name="TSignal"/>; throws when the signal was never declared.</summary>
    public void Fire<TSignal>(TSignal signal) => HandlersOf<TSignal>().Fire(signal);

    /// <summary>As <see cref="Fire{TSignal}"/>, but an undeclared signal is simply dropped; false then.</summary>
    public bool TryFire<TSignal>(TSignal signal)
    {
        if (!declared.TryGetValue(typeof(TSignal), out var handlers))
        {
            return false;
        }

        ((Handlers<TSignal>)handlers).Fire(signal);
        return true;
    }

    /// <summary>Number of handlers subscribed to <typeparamref name="TSignal"/> (0 when it is not declared).</summary>
    public int SubscriberCount<TSignal>() => declared.TryGetValue(typeof(TSignal), out var handlers) ? handlers.Count : 0;

    private Handlers<TSignal> HandlersOf<TSignal>()
    {
        if (!declared.TryGetValue(typeof(TSignal), out var handlers))
        {
            throw new InjectionException($"Signal {TypeNames.Of(typeof(TSignal))} is not declared: declare it in an installer with DeclareSignal<{TypeNames.Of(typeof(TSignal))}>().");
        }

        return (Handlers<TSignal>)handlers;
    }

    private abstract class Handlers
    {
        public abstract int Count { get; }
    }

    private sealed class Handlers<TSignal> : Handlers
    {
        // Replaced, never changed in place, so a fire in progress keeps walking the list it started with.
        private Delegate[] list = [];

        public override int Count => list.Length;

        public void Add(Delegate handler) => list = [.. list, handler];

        public bool Remove(Delegate handler)
        {
            var index = Array.IndexOf(list, handler);
            if (index < 0)
            {
                return false;
            }

            var shorter = new Delegate[list.Length - 1];
            Array.Copy(list, shorter, index);
            Array.Copy(list, index + 1, shorter, index, shorter.Length - index);
            list = shorter;
            return true;
        }

        public void Fire(TSignal signal)
        {
            var current = list;
            foreach (var handler in current)
            {
                if (handler is Action<TSignal> withSignal)
                {
                    withSignal(signal);
                }
                else
                {
                    ((Action)handler)();
                }
            }
        }
    }
}
