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
    public void QuitWritesTheSaveFilesOfTheLiveDataBlocks()
    {
        var dir = TempDir();
        var r = TestProcess.RunDotnet(AppDll, new[] { "--headless", "--frames", "10", "--data-dir", dir });
        Assert.True(r.exitCode == 0, r.stderr);
        foreach (var block in new[] { "Game.DataCurrency", "Game.DataUpgrade", "Game.DataStage", "Game.DataSettings", "Game.DataAds" })
            Assert.True(File.Exists(Path.Combine(dir, "Nuvaro", block)), block + " was not saved");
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
        var lines = (r.stdout + r.stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(new[] { "[warning] No sound device could be opened: the game plays silently." }, lines);
    }

    [WindowFact]
    public void TheWindowOpensOnTheGameSceneAndTheScreenshotShowsIt()
    {
        var dir = Path.Combine(Path.GetTempPath(), "app-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "shot.png");
        var r = TestProcess.RunDotnet(AppRunTests.AppDll, new[] { "--frames", "5", "--screenshot", shot, "--data-dir", dir });
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        Assert.True(File.Exists(shot), "no screenshot written");

        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            // The boot scene hands over to the game at once: grass beside the course, the road in the middle.
            var grass = Raylib_cs.Raylib.GetImageColor(image, 5, 480);
            Assert.True(grass.G > grass.R + 30 && grass.G > grass.B + 30, $"no grass at the side: {grass.R} {grass.G} {grass.B}");
            var road = Raylib_cs.Raylib.GetImageColor(image, 270, 600);
            Assert.True(road.R > 150 && road.R > road.B + 30, $"no road in the middle: {road.R} {road.G} {road.B}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
