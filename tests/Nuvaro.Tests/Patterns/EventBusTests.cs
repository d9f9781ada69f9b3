/*
 * Checks two kinds of event bus: StaticBus<T>, which keeps a process-wide subscriber list per
 * event type, and EventBus, whose subscribers belong to one instance. Subscribers leave a trace,
 * such as a name added to a list, and the tests compare that trace after a post to see who ran and
 * in what order. Static subscriptions outlive the test that made them, so the static tests that
 * subscribe also unsubscribe before they end.
 */
using Xunit;

namespace Nuvaro.Tests;

// The static lists live for the process, so each test posts its own event type.
public class StaticBusTests
{
    sealed class Quiet : IEvent { }
    sealed class Twice : IEvent { }
    sealed class Stranger : IEvent { }
    sealed class Ordered : IEvent { }
    sealed class Failing : IEvent { }
    sealed class Payload : IEvent { public int n; }

    sealed class Listener
    {
        public readonly List<string> seen;
        readonly string _name;
        public Listener(string name, List<string> seen) { _name = name; this.seen = seen; }
        /// <summary>
        /// Generic so that a.On converts to an Action of whichever event type a test uses.
        /// </summary>
        public void On<T>(T e) => seen.Add(_name);
    }

    [Fact]
    public void PostingWithNoSubscribersOrNoEventObjectIsSafe()
    {
        StaticBus<Quiet>.Post(new Quiet());
        StaticBus<Quiet>.Post(null);
    }

    [Fact]
    public void TheSameListenerTwiceRunsTwiceAndOneUnsubscribeLeavesOne()
    {
        var seen = new List<string>();
        var a = new Listener("a", seen);
        // Every mention of a.On makes a new delegate, but delegates with the same target and
        // method are equal, so the later Unsubscribe finds these entries.
        StaticBus<Twice>.Subscribe(a.On);
        StaticBus<Twice>.Subscribe(a.On);
        StaticBus<Twice>.Post(null);
        Assert.Equal(2, seen.Count);

        StaticBus<Twice>.Unsubscribe(a.On);
        seen.Clear();
        StaticBus<Twice>.Post(null);
        Assert.Single(seen);
        StaticBus<Twice>.Unsubscribe(a.On);
    }

    [Fact]
    public void UnsubscribingAListenerThatWasNeverThereChangesNothing()
    {
        var seen = new List<string>();
        var a = new Listener("a", seen);
        StaticBus<Stranger>.Subscribe(a.On);
        // Same method and same name but another target object, so this delegate does not equal
        // a.On and the entry stays.
        StaticBus<Stranger>.Unsubscribe(new Listener("a", seen).On);
        StaticBus<Stranger>.Post(null);
        Assert.Single(seen);
        StaticBus<Stranger>.Unsubscribe(a.On);
    }

    [Fact]
    public void APostCallsTheListAsItWasWhenItBegan()
    {
        var seen = new List<string>();
        var b = new Listener("b", seen);
        var late = new Listener("late", seen);
        // Changes the list in the middle of a post. The running post still calls a and b;
        // afterwards the list holds a and late, and once a is removed only late answers.
        Action<Ordered> a = _ =>
        {
            seen.Add("a");
            StaticBus<Ordered>.Unsubscribe(b.On);
            StaticBus<Ordered>.Subscribe(late.On);
        };
        StaticBus<Ordered>.Subscribe(a);
        StaticBus<Ordered>.Subscribe(b.On);

        StaticBus<Ordered>.Post(null);
        Assert.Equal("a b", string.Join(" ", seen));

        StaticBus<Ordered>.Unsubscribe(a);
        seen.Clear();
        StaticBus<Ordered>.Post(null);
        Assert.Equal("late", string.Join(" ", seen));
        StaticBus<Ordered>.Unsubscribe(late.On);
    }

    [Fact]
    public void AFailingListenerEndsThePostAndTheFailureReachesThePoster()
    {
        bool later = false;
        Action<Failing> fail = _ => throw new InvalidOperationException("handler failed");
        Action<Failing> after = _ => later = true;
        StaticBus<Failing>.Subscribe(fail);
        StaticBus<Failing>.Subscribe(after);

        // The failing subscriber comes first in the list, so its exception leaves Post before the
        // second one is called.
        var e = Assert.Throws<InvalidOperationException>(() => StaticBus<Failing>.Post(new Failing()));
        Assert.Equal("handler failed", e.Message);
        Assert.False(later);
        StaticBus<Failing>.Unsubscribe(fail);
        StaticBus<Failing>.Unsubscribe(after);
    }

    [Fact]
    public void TheEventObjectReachesTheListenersUnchanged()
    {
        Payload? got = null;
        Action<Payload> on = e => got = e;
        StaticBus<Payload>.Subscribe(on);
        var sent = new Payload { n = 4 };
        StaticBus<Payload>.Post(sent);
        Assert.Same(sent, got);
        StaticBus<Payload>.Unsubscribe(on);
    }
}

public class EventBusTests
{
    sealed class Ping : IEvent { }

    [Fact]
    public void EachBusHearsOnlyItsOwnPosts()
    {
        IEventBus one = new EventBus(), two = new EventBus(), never = new EventBus();
        var seen = new List<string>();
        one.Subscribe<Ping>(_ => seen.Add("one"));
        two.Subscribe<Ping>(_ => seen.Add("two"));

        // Neither a bus without Ping subscribers nor the static bus for the same event type may
        // reach the subscribers of one and two.
        never.Post<Ping>(null);
        StaticBus<Ping>.Post(null);
        Assert.Empty(seen);

        one.Post<Ping>(null);
        two.Post(new Ping());
        Assert.Equal("one two", string.Join(" ", seen));
    }

    [Fact]
    public void UnsubscribeRemovesTheLastMatchAndIgnoresBusesWithoutEntries()
    {
        var bus = new EventBus();
        var seen = new List<string>();
        Action<Ping> a = _ => seen.Add("a");
        Action<Ping> b = _ => seen.Add("b");
        // A bus that has never held an entry must accept this without throwing.
        new EventBus().Unsubscribe(a);
        bus.Subscribe(a);
        bus.Subscribe(b);
        bus.Subscribe(a);
        // The list is a, b, a. Dropping the last match leaves a, b, while dropping the first would
        // leave b, a, so the order of the trace tells the two apart.
        bus.Unsubscribe(a);
        bus.Post<Ping>(null);
        Assert.Equal("a b", string.Join(" ", seen));
    }
}
