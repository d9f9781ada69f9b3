using System.Diagnostics;

namespace Benchmarks.Tweening;

/// <summary>
/// The tween frame against its plain loop in one process, alternating the two each round so both see the same
/// machine load; prints the median and spread of the per-round ratios.
/// Run: dotnet run -c Release --project bench/Benchmarks -- --tween-ratio [rounds]
/// </summary>
static class TweenFrameRatio
{
    public static void Run(int rounds)
    {
        var bench = new TweenFrameBenchmarks();
        bench.Setup();
        try
        {
            for (int i = 0; i < 20; i++) { bench.TweenFrame(); bench.PlainLoop(); }
            var ratios = new double[rounds];
            var watch = new Stopwatch();
            for (int r = 0; r < rounds; r++)
            {
                double tween = 0, plain = 0;
                // Alternate which goes first, so neither always runs on a warmer cache.
                for (int pass = 0; pass < 2; pass++)
                {
                    if ((r + pass) % 2 == 0) tween += Time(watch, bench.TweenFrame);
                    else plain += Time(watch, bench.PlainLoop);
                }
                ratios[r] = tween / plain;
            }
            Array.Sort(ratios);
            Console.WriteLine($"tween frame / plain loop over {rounds} rounds of one frame each: median {ratios[rounds / 2]:F2}x, " +
                              $"quartiles {ratios[rounds / 4]:F2}x to {ratios[3 * rounds / 4]:F2}x, range {ratios[0]:F2}x to {ratios[^1]:F2}x");
        }
        finally
        {
            bench.Cleanup();
        }
    }

    static double Time(Stopwatch watch, Action frame)
    {
        watch.Restart();
        frame();
        return watch.Elapsed.TotalMilliseconds;
    }
}
