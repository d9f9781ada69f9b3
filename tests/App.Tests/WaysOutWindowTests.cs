using System.Diagnostics;
using Engine;
using Game;
using Tests.Shared;
using Xunit;

namespace App.Tests;

/// <summary>
/// The window going away under the game (destroyed by another client of the display) and the window manager's
/// close request both end the App through the world's quit: the quit hooks run and the saves are written, the
/// settings among them, which are written only at quit and at a pause.
/// </summary>
public class WaysOutWindowTests
{
    [WindowTheory]
    [InlineData(XWindows.Action.Destroy)]
    [InlineData(XWindows.Action.AskToClose)]
    public void TheGameQuitsThroughItsSavesWithTheSettingsChangedBefore(XWindows.Action action)
    {
        string dir;
        // The game's lines, to tell which way out it saw.
        var log = new MemoryLogSink();
        var previous = Engine.Debug.sink;
        Engine.Debug.sink = log;
        try
        {
            using (var window = new GameWindow(seed: 5))
            {
                dir = window.dir;
                window.Step(30);
                Assert.Equal("Game", Engine.SceneManagement.SceneManager.GetActiveScene().name);
                DataSettings.musicVolume.value = 0f;
                DataSettings.vibration.value = false;
                DataCurrency.coin.value = 321f;
                window.StepThroughHost(2);
                Assert.True(XWindows.Do(action, Environment.ProcessId), "the test's window was not found on the display");
                var clock = Stopwatch.StartNew();
                while (!window.world.hasQuit && clock.Elapsed.TotalSeconds < 20) window.StepThroughHost(1);
                Assert.True(window.world.hasQuit, $"the world did not quit after {action}");
            }
        }
        finally { Engine.Debug.sink = previous; }
        Assert.Equal(action == XWindows.Action.Destroy, log.Contains("The window is gone"));
        using var next = new TestWorld(GameScenes.Create(), dataDir: dir);
        Assert.Equal((0f, false, 321f), (DataSettings.musicVolume.value, DataSettings.vibration.value, DataCurrency.coin.value));
    }

    [WindowTheory]
    [InlineData(XWindows.Action.Destroy)]
    [InlineData(XWindows.Action.AskToClose)]
    public void TheAppEndsWithSuccessAndEverySave(XWindows.Action action)
    {
        var dir = Path.Combine(Path.GetTempPath(), "app-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var app = TestProcess.StartDotnet(AppRunTests.AppDll, new[] { "--data-dir", dir });
        // The window library's timer note comes once the window is open, just before the frame loop.
        app.WaitForFile(Path.Combine(dir, "trapdefense.log"), "Target time per frame");
        Assert.True(XWindows.Do(action, app.id), "the App's window was not found on the display");
        var r = app.WaitForExit();
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        foreach (var block in new[] { "Game.DataCurrency", "Game.DataUpgrade", "Game.DataStage", "Game.DataSettings", "Game.DataAds" })
            Assert.True(File.Exists(Path.Combine(dir, "Nuvaro", block)), block + " was not saved:\n" + r.stderr);
        Assert.DoesNotContain("X Error", r.stderr, StringComparison.Ordinal);
        if (action == XWindows.Action.Destroy) Assert.Contains("The window is gone", r.stderr, StringComparison.Ordinal);
    }
}
