using System.Diagnostics;

namespace TavrinSdk.Tests.Peers;

/// <summary>
/// Stepping a world while a real peer answers: frames keep their exact length, and between frames the test
/// gives the network a moment. Only the wait for the wire is bounded by wall time.
/// </summary>
public static class NetSteps
{
    public static void StepUntil(this TestWorld world, Func<bool> done, string what, int timeoutMs = 15_000, float dt = 0.02f)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("Timed out waiting for " + what);
            world.Step(1, dt);
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps the given game time while the network goes on beside it.</summary>
    public static void StepFor(this TestWorld world, float seconds, float dt = 0.02f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            world.Step(1, dt);
            Thread.Sleep(2);
        }
    }
}
