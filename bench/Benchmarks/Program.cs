using BenchmarkDotNet.Running;

// Run all: dotnet run -c Release --project bench/Benchmarks -- --filter '*'
// The tween frame's ratio to its plain loop, alternating in one process: -- --tween-ratio [rounds]
if (args.Length > 0 && args[0] == "--tween-ratio")
{
    Benchmarks.Tweening.TweenFrameRatio.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
