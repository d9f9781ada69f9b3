using System.Diagnostics;

namespace TavrinSdk.Tests.Support;

public static class Wait
{
    /// <summary>Steps frames while a real peer answers, until the condition holds; fails after a wall-clock limit.</summary>
    public static void Until(this SdkWorld w, Func<bool> done, float seconds = 15f) => w.test.Until(done, seconds);

    public static void Until(this TestWorld w, Func<bool> done, float seconds = 15f)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("The condition did not hold in time.");
            w.host.Step(0.02f);
            Thread.Yield();
        }
    }
}
