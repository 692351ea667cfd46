/*
 * Covers SignalBus delivery: handler order, subscription changes made while a signal is being
 * fired, and the error for signals that were not declared.
 */
using Brindlecote.Engine.Injection;

namespace Brindlecote.Engine.Tests.Injection;

public sealed class SignalBusTests
{
    private sealed record Built(string House);

    private sealed record Unknown;

    [Fact]
    public void HandlersRunInSubscriptionOrderAndChangesDuringAFireCountFromTheNext()
    {
        var container = new Container();
        var bus = container.InstallSignalBus();
        container.DeclareSignal<Built>();
        var calls = new List<string>();
        void Second(Built b) => calls.Add("second " + b.House);
        bus.Subscribe<Built>(b =>
        {
            calls.Add("first " + b.House);
            // Takes effect from the next fire: "second A" is still logged, but there is no "second
            // B".
            bus.Unsubscribe<Built>(Second);
            // Runs on each fire. The handler added during A logs "late" once during B; the one
            // added during B isn't called yet.
            bus.Subscribe<Built>(() => calls.Add("late"));
        });
        bus.Subscribe<Built>(Second);

        bus.Fire(new Built("A"));
        bus.Fire(new Built("B"));

        Assert.Equal(["first A", "second A", "first B", "late"], calls);
        Assert.Same(bus, container.Resolve<SignalBus>());
    }

    [Fact]
    public void AnUndeclaredSignalIsAnErrorUnlessFiredWithTry()
    {
        var bus = new SignalBus();

        var error = Assert.Throws<InjectionException>(() => bus.Fire(new Unknown()));

        Assert.Equal("Signal Unknown is not declared: declare it in an installer with DeclareSignal<Unknown>().", error.Message);
        Assert.False(bus.TryFire(new Unknown()));
        Assert.Throws<InjectionException>(() => bus.Subscribe<Unknown>(() => { }));
    }
}
