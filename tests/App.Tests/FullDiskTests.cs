using System.Diagnostics;
using System.Text.Json;
using Game;
using Services.Attribution;
using Tavrin;
using Tests.Shared;
using Xunit;

namespace App.Tests;

/// <summary>A test that mounts a small RAM disk: root on Linux. Elsewhere it is skipped with the reason.</summary>
public sealed class RamDiskFactAttribute : FactAttribute
{
    public RamDiskFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Needs Linux: the test mounts a 1 MB RAM disk (tmpfs).";
        else if (Environment.UserName != "root") Skip = "Needs root: the test mounts a 1 MB RAM disk (mount -t tmpfs) and unmounts it.";
    }
}

/// <summary>The game on a data folder whose disk fills up while it plays, and then frees again.</summary>
public sealed class FullDiskTests : IDisposable
{
    readonly string _mount = Path.Combine(Path.GetTempPath(), "app-tests", "ramdisk-" + Guid.NewGuid().ToString("N"));
    bool _mounted;

    static int Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        if (!p.WaitForExit(20_000)) p.Kill();
        return p.HasExited ? p.ExitCode : -1;
    }

    public void Dispose()
    {
        if (_mounted) Run("umount", _mount);
        try { Directory.Delete(_mount, recursive: true); }
        catch (IOException) { }
    }

    static void Fill(string path)
    {
        using var filler = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var chunk = new byte[4096];
        try
        {
            while (true) filler.Write(chunk);
        }
        catch (IOException) { } // the disk is full
    }

    [RamDiskFact]
    public void EventLinesStayWholeThePlayerIsToldAndTheLastSaveSurvivesWhileTheDiskIsFull()
    {
        Directory.CreateDirectory(_mount);
        Assert.True(Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", _mount) == 0, "mount -t tmpfs failed");
        _mounted = true;
        File.WriteAllText(Path.Combine(_mount, "consent.json"), "{\"answer\":\"refused\"}");
        string currencyFile = Path.Combine(_mount, "Nuvaro", "Game.DataCurrency");
        string analytics = Path.Combine(_mount, "analytics.jsonl");
        string attribution = Path.Combine(_mount, "attribution.jsonl");
        const float Frame = 1f / 60f;

        using (var w = new TestWorld(GameScenes.Create(), seed: 5, dataDir: _mount))
        {
            w.Step(300, Frame); // past the splash into the game
            Assert.Equal("Game", Engine.SceneManagement.SceneManager.GetActiveScene().name);
            int sent = 0;
            void Events(int count)
            {
                for (int i = 0; i < count; i++, sent++)
                {
                    FirebaseManager.Log("tick_" + sent);
                    TavrinServices.attribution.TrackEvent(new AttributionEvent("tick" + sent));
                    w.Step(1, Frame);
                }
            }

            DataCurrency.coin.value = 250f;
            w.host.Pause(true); // the game goes to the background: every block saves
            w.host.Pause(false);
            Assert.Null(SaveHealth.problem);
            Assert.Null(UISaveNotice.notice);

            Fill(Path.Combine(_mount, "filler"));
            // The App's start-up check of its folder writes more than an empty file, so it sees the disk is full.
            Assert.Equal("the disk is full", DataFolderCheck.Problem(_mount));
            Events(150); // more than the last page of each file holds
            DataCurrency.coin.value = 300f;
            w.host.Pause(true);
            w.host.Pause(false);
            w.Step(30, Frame);

            Assert.Equal("the disk is full", SaveHealth.problem);
            Assert.Equal("Your progress cannot be saved: the disk is full.", UISaveNotice.notice?.txtMain?.text);
            // The console and the log name the file, once however many saves fail.
            w.host.Pause(true);
            w.host.Pause(false);
            Assert.Single(w.log.entries, e => e.type == LogType.Warning && e.message.StartsWith(currencyFile + " could not be saved (the disk is full)", StringComparison.Ordinal));
            Assert.Single(w.log.entries, e => e.type == LogType.Warning && e.message.StartsWith(analytics + ": events cannot be kept (the disk is full)", StringComparison.Ordinal));
            // The previous save is whole.
            using (var kept = JsonDocument.Parse(File.ReadAllBytes(currencyFile)))
                Assert.Equal(250f, kept.RootElement.GetProperty("_coin").GetProperty("_value").GetSingle());

            File.Delete(Path.Combine(_mount, "filler"));
            Assert.Null(DataFolderCheck.Problem(_mount));
            Events(10);
            w.host.Pause(true);
            w.host.Pause(false);
            w.Step(30, Frame);

            Assert.Null(SaveHealth.problem);
            Assert.Equal(UISaveNotice.SavedAgain, UISaveNotice.notice?.txtMain?.text);
            Assert.Contains(w.log.entries, e => e.message == currencyFile + " was saved again.");
            using (var saved = JsonDocument.Parse(File.ReadAllBytes(currencyFile)))
                Assert.Equal(300f, saved.RootElement.GetProperty("_coin").GetProperty("_value").GetSingle());
            Assert.Equal(160, sent);
        }

        // Every line of both event files is a whole event: none cut off, none run into the next.
        foreach (var file in new[] { analytics, attribution })
        {
            string text = File.ReadAllText(file);
            Assert.EndsWith("\n", text);
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.All(lines, line => JsonDocument.Parse(line).Dispose());
            // The events after the disk freed were kept.
            Assert.Contains(lines, l => l.Contains("tick" + (file == analytics ? "_" : "") + "159", StringComparison.Ordinal));
        }
    }
}
