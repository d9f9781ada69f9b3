using System.Reflection;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Engine.Desktop;

// Run all: dotnet run -c Release --project bench/Benchmarks -- --filter '*'
// The tween frame's ratio to its plain loop, alternating in one process: -- --tween-ratio [rounds]
if (args.Length > 0 && args[0] == "--tween-ratio")
{
    Benchmarks.Tweening.TweenFrameRatio.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000);
    return 0;
}
// The game frame at 1,000 and at 10,000 enemies, every trap running, alternating in one process:
// -- --game-growth [rounds] [frames] [warm-up seconds] [profile]
if (args.Length > 0 && args[0] == "--game-growth")
{
    Benchmarks.Game.GameGrowth.Run(Arg(1, 3), Arg(2, 300), args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 60f,
        profile: args.Length > 4 && args[4] == "profile");
    return 0;
}
var benchmarks = typeof(Program).Assembly.GetTypes().Where(IsBenchmark).ToList();
if (!DisplayProbe.HasDisplay())
{
    bool skipped = false;
    foreach (var type in benchmarks.Where(t => t.IsDefined(typeof(NeedsDisplayAttribute))).ToList())
    {
        benchmarks.Remove(type);
        if (!IsSelected(type, args)) continue;
        skipped = true;
        Console.WriteLine("Skipped: " + DisplayProbe.NeedsDisplayMessage(type.Name, $"dotnet run -c Release --project bench/Benchmarks -- --filter '*{type.Name}*'"));
    }
    // Only window benchmarks were asked for: the line above says it all.
    if (skipped && !benchmarks.Any(t => IsSelected(t, args))) return 0;
}
BenchmarkSwitcher.FromTypes(benchmarks.ToArray()).Run(args);
return 0;

int Arg(int at, int fallback) => args.Length > at ? int.Parse(args[at], System.Globalization.CultureInfo.InvariantCulture) : fallback;

static bool IsBenchmark(Type type)
    => !type.IsAbstract && type.GetMethods().Any(m => m.IsDefined(typeof(BenchmarkAttribute)));

// Whether the command line's --filter globs pick any of the type's benchmarks (no filter: the menu may).
static bool IsSelected(Type type, string[] args)
{
    var globs = new List<Regex>();
    for (int i = 0; i < args.Length; i++)
    {
        if (args[i] is not ("--filter" or "-f")) continue;
        for (i++; i < args.Length && !args[i].StartsWith('-'); i++)
            globs.Add(new Regex("^" + Regex.Escape(args[i]).Replace(@"\*", ".*").Replace(@"\?", ".") + "$", RegexOptions.IgnoreCase));
        i--;
    }
    if (globs.Count == 0) return true;
    return type.GetMethods().Where(m => m.IsDefined(typeof(BenchmarkAttribute)))
        .Any(m => globs.Any(g => g.IsMatch($"{type.FullName}.{m.Name}")));
}

public partial class Program { }
