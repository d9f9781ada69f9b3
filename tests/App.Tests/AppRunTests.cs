using Tests.Shared;
using Xunit;

namespace App.Tests;

/// <summary>Runs the built App as a player would.</summary>
public class AppRunTests
{
    internal static string AppDll => Path.Combine(AppContext.BaseDirectory, "App.dll");

    static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "app-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void WithoutADisplayTheAppSaysSoInOneLineAndFails()
    {
        var r = TestProcess.RunDotnet(AppDll, new[] { "--frames", "2" },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.NotEqual(0, r.exitCode);
        var line = Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
    }

    [Fact]
    public void HeadlessRunsTheGivenFramesAndQuitsCleanly()
    {
        var dir = TempDir();
        var r = TestProcess.RunDotnet(AppDll, new[] { "--headless", "--frames", "30", "--data-dir", dir, "--seed", "1" });
        Assert.True(r.exitCode == 0, r.stderr);
        Assert.DoesNotContain("exception", r.stdout + r.stderr, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void QuitWritesTheSaveFilesOfTheLiveDataBlocksAndAHeadlessRunEndsSayingWhere()
    {
        var dir = TempDir();
        var r = TestProcess.RunDotnet(AppDll, new[] { "--headless", "--frames", "10", "--data-dir", dir });
        Assert.True(r.exitCode == 0, r.stderr);
        foreach (var block in new[] { "Game.DataCurrency", "Game.DataUpgrade", "Game.DataStage", "Game.DataSettings", "Game.DataAds" })
            Assert.True(File.Exists(Path.Combine(dir, "Nuvaro", block)), block + " was not saved");
        // The run's own line closes the output.
        var line = r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.Contains("10 frames", line);
        Assert.Contains(dir, line);
        Assert.Equal("", r.stderr);
    }

    [Fact]
    public void ADataFolderThatCannotBeWrittenIsNamedOnceAtStart()
    {
        var dir = TempDir();
        File.WriteAllText(Path.Combine(dir, "file"), "");
        var folder = Path.Combine(dir, "file", "saves"); // below a plain file: no folder can be made there
        var r = TestProcess.RunDotnet(AppDll, new[] { "--headless", "--frames", "10", "--data-dir", folder });
        Assert.True(r.exitCode == 0, r.stderr);
        // The App names the folder once, first; the SDK's services may then note the writes they could not make.
        var lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var warning = Assert.Single(lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Same(lines[0], warning);
        Assert.Contains(folder, warning);
        Assert.DoesNotContain(lines, l => l.Contains("[exception]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")] // Ctrl+C
    [InlineData("HUP")] // the terminal that started the game closed
    public void AQuitSignalEndsAnOpenEndedHeadlessRunThroughTheGameSoItSaves(string signal)
    {
        var dir = TempDir();
        using var app = TestProcess.StartDotnet(AppDll, new[] { "--headless", "--data-dir", dir });
        app.WaitForFile(Path.Combine(dir, "trapdefense.log"), "Ctrl+C or SIGTERM quits");
        app.Signal(signal);
        var r = app.WaitForExit();
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        Assert.True(File.Exists(Path.Combine(dir, "Nuvaro", "Game.DataCurrency")), "the save was not written");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("info")]
    public void TheConsoleShowsItsLevelAndTheLogFileEveryLineWithThePreviousRunsKeptBeside(string? level)
    {
        var dir = TempDir();
        var env = new Dictionary<string, string?> { ["TRAPDEFENSE_LOG"] = level };
        var first = TestProcess.RunDotnet(AppDll, new[] { "--headless", "--frames", "10", "--data-dir", dir }, env);
        var second = TestProcess.RunDotnet(AppDll, new[] { "--headless", "--frames", "20", "--data-dir", dir }, env);
        Assert.True(first.exitCode == 0 && second.exitCode == 0, first.stderr + second.stderr);

        string end = $"Ran 20 frames headless; saves in {dir}.";
        var console = second.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var log = File.ReadAllLines(Path.Combine(dir, "trapdefense.log"));
        // Each line of the file is the time it was written and the line as the console writes it.
        Assert.All(log, l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d ", l));
        var logged = log.Select(l => l[13..]).ToList();
        // The SDK's start-up lines (the remote settings' may come later, from their own thread).
        Assert.Equal(new[] { "Tavrin SDK RuntimeInit", "AdjustManager Init", "FirebaseManager Init" }, logged.Take(3));
        Assert.Contains(end, logged);
        Assert.Equal("", second.stderr);
#if DEBUG
        bool quiet = false; // a development build keeps its information lines on the console
#else
        bool quiet = level is null;
#endif
        if (quiet)
        {
            Assert.Equal(new[] { end }, console);
        }
        else
        {
            // The console holds the information lines too, with their texts (the remote settings' lines come from
            // their own thread, and may come before or after the end line).
            Assert.Equal(logged.Where(l => !l.StartsWith("[debug] ", StringComparison.Ordinal)).Order(), console.Order());
        }
        Assert.Contains("Ran 10 frames headless; saves in " + dir + ".", File.ReadAllLines(Path.Combine(dir, "trapdefense.previous.log")).Select(l => l[13..]));
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--data-dir", "")]
    [InlineData("--screenshot", "")]
    public void BadOptionsExitWithUsageNamingTheOption(string option, string value)
    {
        var r = TestProcess.RunDotnet(AppDll, new[] { "--headless", option, value });
        Assert.Equal(64, r.exitCode);
        Assert.Contains($"'{option}'", r.stderr);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsTheUsageWithTheDefaultDataFolderAndRunsNothing(string flag)
    {
        var r = TestProcess.RunDotnet(AppDll, new[] { flag }, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(r.exitCode == 0, r.stderr);
        Assert.StartsWith("usage: App", r.stdout);
        Assert.Contains(new AppSettings().defaultDataPath, r.stdout);
        Assert.Equal("", r.stderr);
    }
}

public class AppWindowTests
{
    [WindowFact]
    public void CtrlCToTheVirtualScreenCommandsProcessGroupStillWritesTheSaves()
    {
        var dir = Path.Combine(Path.GetTempPath(), "app-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The README's command, in a process group of its own (setsid), as a terminal would run it.
        var info = new System.Diagnostics.ProcessStartInfo("setsid")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "xvfb-run", "-a", "-s", "-screen 0 1080x1920x24", "dotnet", AppRunTests.AppDll, "--data-dir", dir })
            info.ArgumentList.Add(a);
        info.Environment["TRAPDEFENSE_LOG"] = "debug"; // the window library's notes say when the frame loop runs
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var looping = new ManualResetEventSlim();
        using var p = System.Diagnostics.Process.Start(info)!;
        void OnLine(object _, System.Diagnostics.DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            output.Enqueue(e.Data);
            if (e.Data.Contains("Target time per frame", StringComparison.Ordinal)) looping.Set();
        }
        p.OutputDataReceived += OnLine;
        p.ErrorDataReceived += OnLine;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Assert.True(looping.Wait(TimeSpan.FromSeconds(60)), "the window loop did not start:\n" + string.Join("\n", output));
            Signal("-INT", p.Id); // Ctrl+C reaches every process of the group: the virtual screen, its script and the game
            Assert.True(p.WaitForExit(60_000), "the game did not end after Ctrl+C:\n" + string.Join("\n", output));
        }
        finally
        {
            if (!p.HasExited) Signal("-KILL", p.Id);
        }

        foreach (var block in new[] { "Game.DataCurrency", "Game.DataUpgrade", "Game.DataStage", "Game.DataSettings", "Game.DataAds" })
            Assert.True(File.Exists(Path.Combine(dir, "Nuvaro", block)), block + " was not saved:\n" + string.Join("\n", output));
        Assert.DoesNotContain(output, line => line.Contains("X connection", StringComparison.Ordinal));
    }

    static void Signal(string signal, int processGroup)
    {
        using var kill = System.Diagnostics.Process.Start("kill", new[] { signal, "--", "-" + processGroup.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
        kill.WaitForExit(10_000);
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenEndsTheRunWithAFailure()
    {
        var dir = Path.Combine(Path.GetTempPath(), "app-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "file"), "");
        foreach (var shot in new[] { dir, Path.Combine(dir, "file", "shot.png") }) // a folder's name; a path below a plain file
        {
            var r = TestProcess.RunDotnet(AppRunTests.AppDll, new[] { "--frames", "2", "--screenshot", shot, "--data-dir", dir });
            Assert.True(r.exitCode != 0, shot + ": exit 0\n" + r.stdout + r.stderr);
            Assert.Contains($"Could not write the screenshot {shot}", r.stdout + r.stderr);
        }
    }

    [WindowFact]
    public void WithoutASoundDeviceThePlayerSeesOneLineAboutItAndNothingFromTheSoundLibrary()
    {
        var dir = Path.Combine(Path.GetTempPath(), "app-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A sound configuration that names no device at all, as on a machine without a sound card.
        var noCard = Path.Combine(dir, "asound.conf");
        File.WriteAllText(noCard, "");
        var r = TestProcess.RunDotnet(AppRunTests.AppDll, new[] { "--frames", "3", "--data-dir", dir },
            new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = noCard });
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        var lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(new[] { "[warning] No sound device could be opened: the game plays silently." }, lines);
        // Nothing from the sound library reaches standard output either.
        Assert.DoesNotContain(r.stdout.Split('\n'), l => l.Contains("AUDIO", StringComparison.OrdinalIgnoreCase) || l.Contains("ALSA", StringComparison.Ordinal));
    }
}
