using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Tests.Shared;
using Xunit;
using Xunit.Abstractions;

namespace App.Tests;

/// <summary>
/// Every file the App reads, replaced by something it never wrote, the built App run on it: it starts, says
/// what it set aside or skipped, plays, and quits (at the end of its frames and on SIGTERM) with its saves.
/// </summary>
public class HostileFileRunTests
{
    readonly ITestOutputHelper _output;

    public HostileFileRunTests(ITestOutputHelper output) => _output = output;

    const string Currency = "Nuvaro/Game.DataCurrency";
    static readonly string[] s_blocks = { Currency, "Nuvaro/Game.DataUpgrade", "Nuvaro/Game.DataStage", "Nuvaro/Game.DataSettings", "Nuvaro/Game.DataAds" };
    static readonly string[] s_eventFiles = { "analytics.jsonl", "attribution.jsonl" };
    static readonly string[] s_kinds = s_blocks.Concat(new[] { "prefs.json", "consent.json", "remote-config.json", "tavrin.key" }).Concat(s_eventFiles).ToArray();
    // Written at every quit, so a save that lands shows here.
    static readonly string[] s_savedAtQuit = s_blocks.Append("prefs.json").ToArray();

    public enum Shape { NamedPipe, Directory, Unreadable, Truncated, ZeroBytes, BinaryGarbage, HundredMegabyteValue, NestedBrackets, NonFiniteNumber }

    // What each kind holds when the game wrote it.
    static string Whole(string kind) => kind switch
    {
        Currency => "{\"_coin\":{\"_value\":120},\"_gem\":{\"_value\":3}}",
        "Nuvaro/Game.DataUpgrade" => "{\"_trapCount\":{\"_value\":1},\"_enemy\":{\"_value\":2}}",
        "Nuvaro/Game.DataStage" => "{\"_index\":2,\"_point\":40}",
        "Nuvaro/Game.DataSettings" => "{\"_soundVolume\":{\"_value\":0},\"_musicVolume\":{\"_value\":1}}",
        "Nuvaro/Game.DataAds" => "{\"_rewardSkip\":{\"_value\":true}}",
        "prefs.json" => "{\"pref_count_play\":{\"int\":4},\"pref_time_first_open\":{\"string\":\"1700000000\"}}",
        "consent.json" => "{\"answer\":\"refused\"}",
        "remote-config.json" => "{\"adsBreakEnabled\":\"false\",\"adsBreakCheckTimeStart\":\"30\"}",
        "tavrin.key" => "Qm7vTr2xKc9WbL4nZs8J",
        _ => "{\"event\":\"login\",\"parameters\":{},\"time\":\"2027-01-01T00:00:00.0000000Z\"}\n",
    };

    // A number no file of the kind ever holds, where the kind holds one.
    static string NonFinite(string kind) => kind switch
    {
        Currency => "{\"_coin\":{\"_value\":1e400},\"_gem\":{\"_value\":0}}",
        "Nuvaro/Game.DataUpgrade" => "{\"_enemy\":{\"_value\":1e400}}",
        "Nuvaro/Game.DataStage" => "{\"_index\":1e400,\"_point\":0}",
        "Nuvaro/Game.DataSettings" => "{\"_soundVolume\":{\"_value\":-1e400}}",
        "Nuvaro/Game.DataAds" => "{\"_rewardSkip\":{\"_value\":1e400}}",
        "prefs.json" => "{\"pref_count_play\":{\"int\":1e400}}",
        "consent.json" => "{\"answer\":1e400}",
        "remote-config.json" => "{\"adsBreakCheckTimeStart\":1e400}",
        "tavrin.key" => "1e400",
        _ => "{\"event\":\"login\",\"parameters\":{\"value\":1e400}}\n",
    };

    // A whole line of an event file is a record, kept as it is; every other shape of every kind is not a file the App wrote.
    static bool Accepted(string kind, Shape shape) => s_eventFiles.Contains(kind) && shape is Shape.ZeroBytes or Shape.NonFiniteNumber;

    static bool SetAsideAtStart(string kind, Shape shape)
        => shape is not (Shape.NamedPipe or Shape.Directory or Shape.Unreadable) && !Accepted(kind, shape);

    static bool IsRoot => Environment.UserName == "root";
    // Root reads a file of mode 000 anyway: the App then runs as the unprivileged user nobody.
    const int Nobody = 65534;

    static void Make(string dir, string kind, Shape shape)
    {
        string path = Path.Combine(dir, kind);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (shape)
        {
            case Shape.NamedPipe:
                Run("mkfifo", path);
                break;
            case Shape.Directory:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
            case Shape.Unreadable:
                File.WriteAllText(path, Whole(kind));
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            case Shape.Truncated:
                // Cut inside the text, as a write stopped part way (an event line loses its end of line).
                string whole = Whole(kind);
                File.WriteAllText(path, whole[..(whole.Length / 2)]);
                break;
            case Shape.ZeroBytes:
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case Shape.BinaryGarbage:
                var garbage = new byte[4096];
                new System.Random(kind.Length).NextBytes(garbage);
                garbage[^1] = 0xFF;
                File.WriteAllBytes(path, garbage);
                break;
            case Shape.HundredMegabyteValue:
                // A text value of 100 MB; the rest of the file is a hole, so it costs no disk and no time to make.
                using (var stream = new FileStream(path, FileMode.Create))
                {
                    stream.Write(Encoding.UTF8.GetBytes("{\"_coin\":{\"_value\":\""));
                    stream.SetLength(100L << 20);
                }
                break;
            case Shape.NestedBrackets:
                File.WriteAllText(path, new string('[', 100_000) + new string(']', 100_000));
                break;
            case Shape.NonFiniteNumber:
                File.WriteAllText(path, NonFinite(kind));
                break;
        }
    }

    static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        if (!p.WaitForExit(10_000) || p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed");
    }

    static string FreshFolder(Shape shape)
    {
        var dir = Path.Combine(Path.GetTempPath(), "app-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var kind in s_kinds) Make(dir, kind, shape);
        if (shape == Shape.Unreadable && IsRoot)
        {
            // Nobody may then enter the folder and write it, as the player may theirs, and not read the files.
            Run("chmod", "755", Path.GetDirectoryName(dir)!);
            Run("chown", "-R", $"{Nobody}:{Nobody}", dir);
        }
        return dir;
    }

    static IReadOnlyList<string>? Launcher(Shape shape) => shape == Shape.Unreadable && IsRoot
        ? new[] { "setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups" }
        : null;

    // The console keeps its information lines, the SDK's start-up among them, at this level.
    static Dictionary<string, string?> Env(string dir, Shape shape)
    {
        var env = new Dictionary<string, string?> { ["TRAPDEFENSE_LOG"] = "info" };
        if (Launcher(shape) is not null) env["HOME"] = dir; // a home the user nobody may write
        return env;
    }

    [Fact]
    public void EveryFileTheAppReadsInEveryHostileShapeIsSetAsideOrSkippedWithAWordAndPlayAndQuitStillSave()
    {
        if (!OperatingSystem.IsLinux()) return; // named pipes and file modes as Linux has them
        var problems = new ConcurrentBag<string>();
        var times = new ConcurrentDictionary<Shape, string>();
        Parallel.ForEach(Enum.GetValues<Shape>(), new ParallelOptions { MaxDegreeOfParallelism = 5 }, shape =>
        {
            try
            {
                var clock = Stopwatch.StartNew();
                CountedRun(shape, problems);
                var counted = clock.Elapsed;
                QuitSignalRun(shape, problems);
                times[shape] = $"{counted.TotalSeconds:0.0} s counted, {clock.Elapsed.TotalSeconds - counted.TotalSeconds:0.0} s with SIGTERM";
            }
            catch (Exception e)
            {
                problems.Add($"{shape}: {e}");
            }
        });
        foreach (var (shape, time) in times.OrderBy(t => t.Key)) _output.WriteLine($"{shape}: {time}");
        Assert.True(problems.IsEmpty, string.Join("\n\n", problems.OrderBy(p => p, StringComparer.Ordinal)));
    }

    /// <summary>600 frames as fast as they go: past the splash into the game, every file read; then the quit saves.</summary>
    static void CountedRun(Shape shape, ConcurrentBag<string> problems)
    {
        string dir = FreshFolder(shape);
        var r = TestProcess.RunDotnet(AppRunTests.AppDll, new[] { "--headless", "--frames", "600", "--data-dir", dir }, Env(dir, shape), launcher: Launcher(shape));
        string output = r.stdout + r.stderr;
        void Problem(string what) => problems.Add($"{shape}, counted run: {what}\n{output}");
        if (r.exitCode != 0) Problem($"exit {r.exitCode}");
        if (!r.stdout.Contains("Ran 600 frames", StringComparison.Ordinal)) Problem("the run did not end its frames");
        if (output.Contains("[exception]", StringComparison.Ordinal) || output.Contains("Unhandled", StringComparison.Ordinal)) Problem("an exception was reported");
        // No service stops at a file it cannot use: the analytics start reads the settings cache and goes on,
        // the ads start reads the consent and goes on.
        if (!r.stdout.Contains("LoadRemoteConfig Complete", StringComparison.Ordinal)) Problem("the analytics start did not finish");
        if (System.Text.RegularExpressions.Regex.Match(output, @"RuntimeInit: \S+ failed.*") is { Success: true } stopped) Problem("a start-up step stopped: " + stopped.Value);
        var warnings = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        foreach (var kind in s_kinds)
        {
            string path = Path.Combine(dir, kind);
            var naming = warnings.Where(l => l.Contains(path + " ", StringComparison.Ordinal) || l.Contains(path + ":", StringComparison.Ordinal)).ToList();
            if (Accepted(kind, shape))
            {
                if (naming.Count != 0) Problem($"{kind} is a whole file, yet: {naming[0]}");
                continue;
            }
            // Said when met; a save that cannot land, or that keeps an unread file aside first, is said once more.
            if (naming.Count is 0 or > 2) Problem($"{kind}: {naming.Count} lines name it");
            var aside = Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".damaged-*");
            bool keptAsideBySave = shape == Shape.Unreadable && s_savedAtQuit.Contains(kind);
            if (SetAsideAtStart(kind, shape) || keptAsideBySave)
            {
                if (aside.Length != 1) Problem($"{kind}: {aside.Length} files set aside");
                else if (shape == Shape.HundredMegabyteValue && new FileInfo(aside[0]).Length != 100L << 20) Problem($"{kind}: the set-aside file is not what was there");
            }
            else if (aside.Length != 0) Problem($"{kind} was moved although it is {shape}");
        }

        // The quit saves what was played: the blocks and the preferences are whole files again, unless a folder
        // stands in their way, which is said.
        foreach (var kind in s_savedAtQuit)
        {
            string path = Path.Combine(dir, kind);
            if (shape == Shape.Directory)
            {
                if (!warnings.Any(l => l.Contains($"{path} could not be saved", StringComparison.Ordinal))) Problem($"{kind}: the failed save was not said");
                continue;
            }
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                if (kind == "prefs.json" && doc.RootElement.GetProperty("pref_count_play").GetProperty("int").GetInt32() < 1) Problem("no play was counted");
            }
            catch (Exception e)
            {
                Problem($"{kind} was not saved whole: {e.Message}");
            }
        }
        // Events after the start go on whole lines of their own.
        foreach (var kind in s_eventFiles)
        {
            string path = Path.Combine(dir, kind);
            if (shape is Shape.NamedPipe or Shape.Directory or Shape.Unreadable) continue;
            var lines = File.ReadAllText(path).Split('\n');
            if (lines[^1] != "") Problem($"{kind} does not end in a whole line");
            foreach (var line in lines.Where(l => l != ""))
            {
                try { JsonDocument.Parse(line).Dispose(); }
                catch (JsonException) { Problem($"{kind} holds a line that does not parse: {line[..Math.Min(80, line.Length)]}"); }
            }
        }
    }

    /// <summary>An open-ended run stopped by SIGTERM once the SDK has started: the blocks it loaded are saved.</summary>
    static void QuitSignalRun(Shape shape, ConcurrentBag<string> problems)
    {
        string dir = FreshFolder(shape);
        using var app = TestProcess.StartDotnet(AppRunTests.AppDll, new[] { "--headless", "--data-dir", dir }, Env(dir, shape), Launcher(shape));
        app.WaitForOutput("LoadRemoteConfig Complete");
        app.Signal("TERM");
        var r = app.WaitForExit();
        void Problem(string what) => problems.Add($"{shape}, SIGTERM run: {what}\n{r.stdout}{r.stderr}");
        if (r.exitCode != 0) Problem($"exit {r.exitCode}");
        string currency = Path.Combine(dir, Currency);
        if (shape == Shape.Directory)
        {
            if (!r.stderr.Contains($"{currency} could not be saved", StringComparison.Ordinal)) Problem("the failed save was not said");
            return;
        }
        try { JsonDocument.Parse(File.ReadAllBytes(currency)).Dispose(); }
        catch (Exception e) { Problem($"the currency was not saved whole: {e.Message}"); }
    }
}
