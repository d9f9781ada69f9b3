using System.Diagnostics;
using System.Globalization;

namespace Benchmarks.Game;

/// <summary>
/// How the game frame grows with the crowd: the game scene with every trap running, at 1,000 and at 10,000
/// enemies, each after its warm-up, the two sizes taking turns in one process so that both see the same machine
/// load. Prints each round, the managed bytes a frame at both sizes, and last the medians of every measured frame
/// and their ratio (10 would be linear). With "profile" after the numbers, each size then plays the measured
/// frames once more with a clock around every engine system and prints where the frame went.
/// Run: dotnet run -c Release --project bench/Benchmarks -- --game-growth [rounds] [frames] [warm-up seconds] [profile]
/// </summary>
static class GameGrowth
{
    public const int Small = 1_000, Large = 10_000;
    const int EveryTrap = 12;

    public static void Run(int rounds, int frames, float warmupSeconds, bool profile)
    {
        int warmupFrames = Math.Max(0, (int)MathF.Round(warmupSeconds * 60f));
        var sizes = new[] { Small, Large };
        var times = sizes.Select(_ => new List<double>(rounds * frames)).ToArray();
        var bytes = new long[sizes.Length];
        for (int round = 1; round <= rounds; round++)
        {
            // Alternate which size goes first, so neither always follows the other's garbage.
            for (int k = 0; k < sizes.Length; k++)
            {
                int s = round % 2 == 1 ? k : sizes.Length - 1 - k;
                var (median, perFrame) = Measure(sizes[s], frames, warmupFrames, times[s], profile && round == rounds);
                bytes[s] = Math.Max(bytes[s], perFrame);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"round {round}: {sizes[s]} enemies, median {median:F3} ms over {frames} frames, {perFrame} B/frame"));
            }
        }
        var medians = times.Select(Median).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bytes per frame: {Small} enemies {bytes[0]} B, {Large} enemies {bytes[1]} B (most of any round)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game growth: {Small} enemies {medians[0]:F3} ms, {Large} enemies {medians[1]:F3} ms, ratio {medians[1] / medians[0]:F1}"));
    }

    static (double median, long bytesPerFrame) Measure(int enemies, int frames, int warmupFrames, List<double> all, bool profile)
    {
        var bench = new GameSceneBench { enemies = enemies, trapCount = EveryTrap, warmupFrames = warmupFrames };
        bench.Setup();
        try
        {
            var round = new double[frames];
            var watch = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                watch.Restart();
                bench.Step();
                round[i] = watch.Elapsed.TotalMilliseconds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            all.AddRange(round);
            if (profile)
            {
                var probes = new SystemProbes(bench.world);
                for (int i = 0; i < frames; i++) probes.Frame(bench.Step);
                probes.Report(enemies, bench.world);
            }
            return (Median(round), allocated / Math.Max(1, frames));
        }
        finally
        {
            bench.Cleanup();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
    }

    static double Median(IReadOnlyCollection<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
