/*
 * Checks that MonoCallback passes engine notifications on to its C# events, in order and with
 * their arguments. Listeners append short words to a list while the test drives the world by hand,
 * and the joined list is compared with the expected sequence. Reading MonoCallback.instance
 * supplies the relay, so it has to come before any subscription.
 */
using Engine.SceneManagement;
using Xunit;

namespace Nuvaro.Tests;

public class MonoCallbackTests
{
    [Fact]
    public void RelaysEachEngineNotificationWithItsArguments()
    {
        using var world = new TestWorld(Scenes.Two());
        var relay = MonoCallback.instance!;
        var seen = new List<string>();
        relay.eventUpdate += () => seen.Add("update");
        relay.eventLateUpdate += () => seen.Add("late");
        relay.eventFixedUpdate += () => seen.Add("fixed");
        relay.eventApplicationPause += p => seen.Add($"pause:{p}");
        relay.eventApplicationFocus += f => seen.Add($"focus:{f}");
        relay.eventActiveSceneChanged += (prev, next) => seen.Add($"scene:{prev.name}>{next.name}");

        world.host.Step(0.04f); // two physics steps, then the frame's updates
        world.host.Pause(true);
        world.host.Pause(false);
        world.host.Focus(false);
        SceneManager.LoadScene("B");
        // A step of zero time runs no physics step but still gives an update and a late update,
        // which is why the expected text ends without another "fixed".
        world.host.Step(0f);

        Assert.Equal(
            "fixed fixed update late pause:True pause:False focus:False scene:A>B update late",
            string.Join(" ", seen));
        Assert.Equal("Nuvaro.MonoCallback", relay.gameObject.name);
    }

    [Fact]
    public void ListenersRunInOrderAndUnsubscribeRemovesTheLastMatchingEntry()
    {
        using var world = new TestWorld();
        var relay = MonoCallback.instance!;
        var seen = new List<string>();
        var a = new Recorder("a", seen);
        var b = new Recorder("b", seen);
        relay.eventUpdate += a.Hit;
        relay.eventUpdate += b.Hit;
        relay.eventUpdate += a.Hit;
        world.Step();
        Assert.Equal("a b a", string.Join(" ", seen));

        seen.Clear();
        // Each a.Hit expression makes a new delegate, but delegates are equal when target and
        // method match, so this finds the earlier entries. With "a b a" subscribed, "a b" remains.
        relay.eventUpdate -= a.Hit;          // the later "a" goes, the first stays ahead of "b"
        relay.eventUpdate -= new Recorder("a", seen).Hit; // another receiver matches nothing
        world.Step();
        Assert.Equal("a b", string.Join(" ", seen));
    }

    [Fact]
    public void AFailingListenerStopsThatDeliveryOnlyAndTheEngineReportsIt()
    {
        using var world = new TestWorld();
        var relay = MonoCallback.instance!;
        // The post-decrement makes the first listener throw once: 1 > 0 on the first step, 0 > 0
        // on the second. The counter behind it therefore stays at 0, then reaches 1, which also
        // shows that the failing listener did not break the subscription list.
        int calls = 0, fails = 1;
        relay.eventUpdate += () => { if (fails-- > 0) throw new InvalidOperationException("listener failed"); };
        relay.eventUpdate += () => calls++;

        world.Step();
        Assert.Equal(0, calls);
        Assert.Contains("listener failed", world.exceptions);

        world.Step();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A named receiver gives delegates that can be subscribed and removed by equality. Two
    /// recorders with the same name are still different targets.
    /// </summary>
    sealed class Recorder
    {
        readonly string _name;
        readonly List<string> _into;
        public Recorder(string name, List<string> into) { _name = name; _into = into; }
        public void Hit() => _into.Add(_name);
    }
}
