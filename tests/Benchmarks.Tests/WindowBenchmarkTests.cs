/*
 * Starts the benchmark program with both display variables set to null, and checks that a
 * benchmark needing a window ends with exit code 0 and an explanation.
 */
using Tests.Shared;
using Xunit;

namespace Benchmarks.Tests;

public class WindowBenchmarkTests
{
    [Fact]
    public void AWindowBenchmarkWithoutADisplaySaysSoInOneLineAndIsSkipped()
    {
        var r = TestProcess.RunDotnet(Path.Combine(AppContext.BaseDirectory, "Benchmarks.dll"), new[] { "--filter", "*CanvasDrawBench*" },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, timeoutMs: 180_000);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        // Exactly one non-blank line may appear over both streams, so a stack trace fails here.
        var line = Assert.Single((r.stdout + r.stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("CanvasDrawBench needs a display", line);
        Assert.Contains("xvfb-run", line);
    }
}
