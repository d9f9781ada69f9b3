/*
 * Runs the benchmark classes and the benchmark programs briefly, checking that they finish, not
 * how fast they are. BenchmarkOnce supplies the classes, and Names splits them by whether they
 * need a display: the headless ones run as plain theory cases, the others only under WindowTheory.
 * The cases carry type names, which Find turns back into types. The remaining tests start the
 * Benchmarks and RenderBench programs as separate processes with small arguments and look for exit
 * code 0 and the expected result text.
 */
using Tests.Shared;
using Xunit;

namespace Benchmarks.Tests;

/// <summary>Every benchmark runs once, so a broken one fails the tests; the measured runs stay in bench/.</summary>
public class BenchmarkSmokeTests
{
    static string BenchDll(string name) => Path.Combine(AppContext.BaseDirectory, name + ".dll");

    public static TheoryData<string> Headless => Names(needsDisplay: false);
    public static TheoryData<string> Windowed => Names(needsDisplay: true);

    /// <summary>
    /// Headless and Windowed call this with opposite flags, so a class lands in exactly one list.
    /// Full names keep the cases plain strings that Find can look up in the same assembly.
    /// </summary>
    static TheoryData<string> Names(bool needsDisplay)
    {
        var data = new TheoryData<string>();
        foreach (var type in BenchmarkOnce.Classes())
            if (BenchmarkOnce.NeedsDisplay(type) == needsDisplay) data.Add(type.FullName!);
        return data;
    }

    /// <summary>
    /// Throws on an unknown name, so a bad case fails here and not later as a null type.
    /// </summary>
    static Type Find(string name) => BenchmarkOnce.assembly.GetType(name, throwOnError: true)!;

    [Theory]
    [MemberData(nameof(Headless))]
    public void Runs_once_headless(string benchmark) => BenchmarkOnce.Run(Find(benchmark));

    [WindowTheory]
    [MemberData(nameof(Windowed))]
    public void Runs_once_in_a_window(string benchmark) => BenchmarkOnce.Run(Find(benchmark));

    [Fact]
    public void Every_benchmark_class_is_found_and_runs_here()
    {
        // A benchmark the smoke run could not find would silently stop being checked.
        Assert.Contains("Benchmarks.Core.FrameBench", Headless.Cast<object[]>().Select(row => (string)row[0]));
        Assert.Contains("Benchmarks.UI.CanvasDrawBench", Windowed.Cast<object[]>().Select(row => (string)row[0]));
    }

    [Fact]
    public void The_tween_ratio_runs_a_few_rounds()
    {
        var r = TestProcess.RunDotnet(BenchDll("Benchmarks"), new[] { "--tween-ratio", "4" }, timeoutMs: 120_000);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        Assert.Contains("median", r.stdout);
    }

    [Fact]
    public void The_game_growth_runs_one_short_round_at_both_sizes()
    {
        var r = TestProcess.RunDotnet(BenchDll("Benchmarks"), new[] { "--game-growth", "1", "3", "0.05" }, timeoutMs: 300_000);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        // Without a multiline option, $ matches only at the end of the output, so the ratio must
        // be the last thing printed and the bytes-per-frame line must come before it. The numbers
        // must use a decimal point; a comma would not match.
        Assert.Matches(@"game growth: 1000 enemies [0-9.]+ ms, 10000 enemies [0-9.]+ ms, ratio [0-9.]+\s*$", r.stdout);
        Assert.Contains("bytes per frame: 1000 enemies", r.stdout);
    }

    [WindowFact]
    public void The_render_bench_draws_a_few_frames_of_both_loops()
    {
        var r = TestProcess.RunDotnet(BenchDll("RenderBench"), new[] { "3", "1" }, timeoutMs: 120_000);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        Assert.Contains("ratio engine / bare", r.stdout);
    }

    [WindowFact]
    public void The_interface_bench_draws_a_few_frames_of_the_game_with_and_without_its_interface()
    {
        var r = TestProcess.RunDotnet(BenchDll("RenderBench"), new[] { "interface", "3", "1" }, timeoutMs: 180_000);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        Assert.Contains("interface share of the frame", r.stdout);
    }
}
