using System.Diagnostics;

namespace TavrinSdk.Tests.Peers;

/// <summary>
/// Stepping a world while a real peer answers: frames keep their exact length, and between frames the test
/// gives the network a moment. Only the wait for the wire is bounded by wall time.
/// </summary>
public static class NetSteps
{
    /// <param name="inWallTime">Frames go no faster than the wall clock, for a wait beside a deadline the game
    /// keeps in its own real time: stepped as fast as they run, frames would carry the game's clock past it while
    /// a slow peer still answers.</param>
    public static void StepUntil(this TestWorld world, Func<bool> done, string what, int timeoutMs = 15_000, float dt = 0.02f,
        bool inWallTime = false)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; !done();)
        {
            if (clock.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("Timed out waiting for " + what);
            if (!inWallTime || clock.Elapsed.TotalSeconds >= i * dt)
            {
                world.Step(1, dt);
                i++;
            }
            Thread.Yield();
        }
    }

    /// <summary>Steps the given game time, and gives the network at least as much wall time beside it, so that
    /// what a test expects not to arrive has had its chance to.</summary>
    public static void StepFor(this TestWorld world, float seconds, float dt = 0.02f)
    {
        var clock = Stopwatch.StartNew();
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames;)
        {
            // Frames are spread over the wall time, each still exactly dt long.
            if (clock.Elapsed.TotalSeconds >= i * dt)
            {
                world.Step(1, dt);
                i++;
            }
            Thread.Yield();
        }
    }
}
