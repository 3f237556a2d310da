/*
 * Exercises typed signals: one instance per type in a hub, and handler lists that may change,
 * re-enter or throw while a dispatch is running. Tests take a signal from the static hub, add
 * handlers that write to a local list, dispatch, and compare the exact sequence. Ping, Count and
 * Pair cover payloads of none, one and two values. The HeadlessHost comes first in each test,
 * before the hub is used.
 */
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Signals;
using Hub = Pebblix.Engine.Signals.Signals;

namespace Pebblix.Engine.Tests.Signals;

public class SignalTests
{
    sealed class Ping : Signal { }
    sealed class Count : Signal<int> { }
    sealed class Pair : Signal<string, int> { }

    [Fact]
    public void HubKeepsOneInstancePerTypeAndAResetDropsThemAndTheirHandlers()
    {
        using var host = new HeadlessHost();
        var count = Hub.Get<Count>();
        Assert.Same(count, Hub.Get<Count>());
        Assert.NotSame(Hub.Get<Ping>(), (object)count);
        int calls = 0;
        count.AddListener(_ => calls++);

        EngineRuntime.Reset();
        // The reset makes the hub build a new instance on the next Get, and it also empties the
        // old one. Neither dispatch below may reach the handler, so calls stays 0.
        Assert.NotSame(count, Hub.Get<Count>());
        count.Dispatch(1);          // an instance someone kept from before the reset is silent too
        Hub.Get<Count>().Dispatch(1);
        Assert.Equal(0, calls);

        // A hub made by hand keeps its own instances, apart from those of the static one.
        var own = new SignalHub();
        Assert.NotSame(own.Get<Count>(), Hub.Get<Count>());
    }

    [Fact]
    public void DispatchRunsHandlersInSubscriptionOrderWithThePayload()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var pair = Hub.Get<Pair>();
        pair.AddListener((s, n) => calls.Add($"a:{s}{n}"));
        pair.AddListener((s, n) => calls.Add($"b:{s}{n}"));
        pair.AddListener((s, n) => calls.Add($"c:{s}{n}"));
        pair.Dispatch("x", 3);
        Assert.Equal(new[] { "a:x3", "b:x3", "c:x3" }, calls);

        var ping = Hub.Get<Ping>();
        int pings = 0;
        Action h = () => pings++;
        ping.AddListener(h);
        ping.AddListener(h); // like an event: twice subscribed, twice called, removed one at a time
        ping.Dispatch();
        ping.RemoveListener(h);
        ping.Dispatch();
        ping.RemoveListener(h);
        ping.Dispatch();
        // Two calls with both subscriptions, one after the first removal, none after the second: 2
        // + 1 + 0 = 3.
        Assert.Equal(3, pings);
        Assert.Equal(0, ping.ListenerCount);
        // A null handler is ignored, so the dispatch that follows must not throw.
        ping.AddListener(null);
        ping.Dispatch();
    }

    [Fact]
    public void HandlersAddedDuringADispatchWaitForTheNextOne()
    {
        using var host = new HeadlessHost();
        var signal = Hub.Get<Count>();
        var calls = new List<string>();
        void Late(int v) => calls.Add("late" + v);
        signal.AddListener(v =>
        {
            calls.Add("first" + v);
            // Subscribes on the value 1 alone; otherwise the second dispatch would add Late again.
            if (v == 1) signal.AddListener(Late);
        });
        signal.Dispatch(1);
        Assert.Equal(new[] { "first1" }, calls);
        signal.Dispatch(2);
        Assert.Equal(new[] { "first1", "first2", "late2" }, calls);
    }

    [Fact]
    public void HandlersRemovedDuringADispatchDoNotRunIfTheyHaveNotYet()
    {
        using var host = new HeadlessHost();
        var signal = Hub.Get<Count>();
        var calls = new List<string>();
        // Declared as null first because a's lambda refers to a itself and to c, which must be
        // assigned before they can be captured.
        Action<int> a = null, b = null, c = null;
        a = v => { calls.Add("a"); signal.RemoveListener(a); signal.RemoveListener(c); };
        b = v => calls.Add("b");
        c = v => calls.Add("c");
        signal.AddListener(a);
        signal.AddListener(b);
        signal.AddListener(c);
        signal.Dispatch(0);
        // Handler a takes out itself and c while running. b still gets its turn, so removing an
        // earlier entry must not make the loop skip the next one, and c is dropped before it is
        // reached.
        Assert.Equal(new[] { "a", "b" }, calls);
        signal.Dispatch(0);
        Assert.Equal(new[] { "a", "b", "b" }, calls);
        Assert.Equal(1, signal.ListenerCount);

        // Removing one that already ran, and clearing everything from inside a handler.
        calls.Clear();
        Action<int> d = null;
        d = v => { calls.Add("d"); signal.RemoveListener(b); signal.RemoveAllListeners(); };
        signal.AddListener(d);
        signal.AddListener(c);
        signal.Dispatch(0);
        // The order is now b, d, c. b has run when d removes it, and clearing the list keeps c
        // from running.
        Assert.Equal(new[] { "b", "d" }, calls);
        Assert.Equal(0, signal.ListenerCount);
    }

    [Fact]
    public void AHandlerMayDispatchAgainAndEveryHandlerSeesEachValue()
    {
        // The game's setters re-enter: a star handler that changes the stars dispatches again before the first returns.
        using var host = new HeadlessHost();
        var signal = Hub.Get<Count>();
        var calls = new List<string>();
        signal.AddListener(v => { calls.Add("a" + v); if (v < 2) signal.Dispatch(v + 1); });
        signal.AddListener(v => calls.Add("b" + v));
        Action<int> added = v => calls.Add("new" + v);
        signal.AddListener(v => { if (v == 2) signal.AddListener(added); });
        signal.Dispatch(0);
        // Dispatch(0) nests 1 and then 2 inside the first handler, so b sees the values from the
        // innermost outwards. The handler added at value 2 is absent: neither that dispatch nor
        // the two outer ones still under way may pick it up.
        Assert.Equal(new[] { "a0", "a1", "a2", "b2", "b1", "b0" }, calls);

        calls.Clear();
        signal.Dispatch(5);
        // The value 5 neither nests nor subscribes again, so added runs once, last in order.
        Assert.Equal(new[] { "a5", "b5", "new5" }, calls);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillRun()
    {
        using var host = new HeadlessHost();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var signal = Hub.Get<Count>();
            var calls = new List<int>();
            signal.AddListener(v => calls.Add(v));
            signal.AddListener(_ => throw new InvalidOperationException("boom"));
            signal.AddListener(v => calls.Add(v * 10));
            signal.Dispatch(4);
            // The third handler ran after the second threw: 4 and then 4 * 10. Dispatch itself did
            // not throw.
            Assert.Equal(new[] { 4, 40 }, calls);
            var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
            // The log entry must name the signal type as well as the exception text, so the
            // failing handler can be traced.
            Assert.Contains("Count", error.Message);
            Assert.Contains("boom", error.Message);
        }
        finally { Log.RemoveSink(log); }
    }
}
