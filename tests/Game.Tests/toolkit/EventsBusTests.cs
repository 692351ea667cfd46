/*
 * Pins down how the static EventsBus delivers events: what happens to publications, additions and
 * removals made by a handler while a delivery is running, how listeners are matched to types, and
 * what a throwing handler does to the rest. Handlers append a word to the shared calls list, and
 * the tests compare that list with the exact order they expect. xUnit builds a new instance for
 * each test, so the list starts empty, while the constructor resets the bus, which outlives the
 * instance.
 */
using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Game.Tests.toolkit;

// The bus is process-wide: every test here starts from a cleared bus and the class runs its tests one by one.
public sealed class EventsBusTests
{
    private sealed record Ping(int N) : IEvent;

    private sealed record Pong(int N) : IEvent;

    /// <summary>
    /// Shares only IEvent with Ping, so publishing it must reach neither the Ping listeners nor the
    /// one registered for IEvent itself.
    /// </summary>
    private sealed record DerivedPing : IEvent;

    private readonly List<string> calls = [];

    public EventsBusTests() => EventsBus.Clear();

    [Fact]
    public void APublicationFromAHandlerIsDeliveredAfterTheFirstOneBeforePublishReturns()
    {
        EventsBus.AddEventListener<Ping>(_ =>
        {
            calls.Add("ping-1");
            EventsBus.Publish(new Pong(1));
        });
        EventsBus.AddEventListener<Ping>(_ => calls.Add("ping-2"));
        EventsBus.AddEventListener<Pong>(_ => calls.Add("pong"));

        EventsBus.Publish(new Ping(1));

        Assert.Equal(["ping-1", "ping-2", "pong"], calls);
    }

    [Fact]
    public void ARemovalDuringDeliveryIsQueuedSoTheRemovedListenerStillHearsThisEvent()
    {
        // Kept in a variable because the removal has to be given the same delegate that was
        // registered.
        Handler late = _ => calls.Add("late");
        EventsBus.AddEventListener<Ping>(_ =>
        {
            calls.Add("first");
            EventsBus.RemoveEventListener(late);
        });
        EventsBus.AddEventListener<Ping>(late);

        EventsBus.Publish(new Ping(1));
        Assert.Equal(["first", "late"], calls);
        // The queued removal has been applied by the time Publish returns, leaving only the first
        // handler.
        Assert.Single(EventsBus.GetHandlersByType(typeof(Ping))!);

        EventsBus.Publish(new Ping(2));
        Assert.Equal(["first", "late", "first"], calls);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillRun()
    {
        using var log = Log.Capture();
        EventsBus.AddEventListener<Ping>(_ => throw new InvalidOperationException("boom"));
        EventsBus.AddEventListener<Ping>(_ => calls.Add("after"));

        EventsBus.Publish(new Ping(1));

        Assert.Equal(["after"], calls);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void CopiesAndExactTypes()
    {
        Handler twice = e => calls.Add(e.GetType().Name);
        EventsBus.AddEventListener<Ping>(twice);
        EventsBus.AddEventListener<Ping>(twice);
        EventsBus.AddEventListener<IEvent>(_ => calls.Add("interface"));

        EventsBus.Publish(new Ping(1));
        EventsBus.Publish(new DerivedPing());
        Assert.Equal(["Ping", "Ping"], calls);

        // One removal takes away one of the two copies, so the next Ping adds a single entry: two
        // plus one makes three.
        EventsBus.RemoveEventListener(twice);
        EventsBus.Publish(new Ping(2));
        Assert.Equal(["Ping", "Ping", "Ping"], calls);
    }

    [Fact]
    public void AListenerAddedDuringDeliveryIsCalledInTheSameDelivery()
    {
        EventsBus.AddEventListener<Ping>(_ =>
        {
            calls.Add("adder");
            // Without this check, each further Ping would register one more listener.
            if (calls.Count == 1)
            {
                EventsBus.AddEventListener<Ping>(_ => calls.Add("added"));
            }
        });

        EventsBus.Publish(new Ping(1));

        Assert.Equal(["adder", "added"], calls);
    }
}
