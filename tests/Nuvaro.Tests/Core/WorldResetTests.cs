using Xunit;

namespace Nuvaro.Tests;

/// <summary>Static framework state belongs to one run: a new world starts clean.</summary>
public class WorldResetTests
{
    public sealed class Plain : Singleton<Plain> { }
    public sealed class Ping : IEvent { }

    [Fact]
    public void ANewWorldForgetsTheLastOnesSingletonsListenersQueueAndQuit()
    {
        Plain before;
        int heard = 0;
        var ran = new List<string>();
        using (var world = new TestWorld())
        {
            before = Plain.instance;
            StaticBus<Ping>.Subscribe(_ => heard++);
            MainThreadDispatcher.Enqueue(() => ran.Add("old"));
            _ = MonoCallback.instance;
            world.host.Quit();
            Assert.Null(MonoCallback.instance);
        }

        using (var world = new TestWorld())
        {
            Assert.NotSame(before, Plain.instance);
            StaticBus<Ping>.Post(null);
            Assert.Equal(0, heard);
            Assert.NotNull(MonoCallback.instance);

            // The queue drains on this world's relay, and what the last world left queued is gone.
            MainThreadDispatcher.Enqueue(() => ran.Add("new"));
            world.Step(3);
            Assert.Equal(new[] { "new" }, ran);
        }
    }
}
