using Peers.EventLog;
using Tests.Shared;
using Xunit;

namespace App.Tests;

/// <summary>The App as its README starts it: the splash first, then the game by itself, with and without the peers.</summary>
public class SplashWindowTests
{
    /// <summary>A data folder of a player who answered the ad consent on an earlier run.</summary>
    internal static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "app-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The ad consent was answered on an earlier run, so no dialog covers the pictures.
        File.WriteAllText(Path.Combine(dir, "consent.json"), "{\"answer\":\"refused\"}");
        return dir;
    }

    static (byte r, byte g, byte b) Pixel(string shot, int x, int y)
    {
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
            return (c.R, c.G, c.B);
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    static void Run(string dir, int frames, string shot, params string[] more)
    {
        var r = TestProcess.RunDotnet(AppRunTests.AppDll, new[] { "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", dir }.Concat(more), timeoutMs: 120_000);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        Assert.DoesNotContain("[exception]", r.stdout + r.stderr);
    }

    static void SplashThenGame(string dir, params string[] more)
    {
        string splash = Path.Combine(dir, "splash.png"), game = Path.Combine(dir, "game.png");
        Run(dir, 30, splash, more);
        // The casual flavour: its blue behind the logo's orange ring.
        var corner = Pixel(splash, 10, 10);
        Assert.True(corner.b > 150 && corner.b > corner.r + 80, $"no splash background: {corner}");
        var ring = Pixel(splash, 270 - 120, 400);
        Assert.True(ring.r > 200 && ring.g > 120 && ring.b < 100, $"no logo ring: {ring}");

        // The splash waits three seconds, then the game scene comes by itself.
        Run(dir, 400, game, more);
        var grass = Pixel(game, 5, 480);
        Assert.True(grass.g > grass.r + 30 && grass.g > grass.b + 30, $"no grass at the side: {grass}");
        var road = Pixel(game, 270, 600);
        Assert.True(road.r > 150 && road.r > road.b + 30, $"no road in the middle: {road}");
    }

    [WindowFact]
    public void WithoutThePeersTheSplashMovesOnToTheGame() => SplashThenGame(NewDataDir());

    [WindowFact]
    public void WithThePeersTheSplashMovesOnToTheGameAndBothHearFromIt()
    {
        using var eventLog = EventLogServer.Start();
        using var gameServer = GameServerPeer.Start();
        SplashThenGame(NewDataDir(), "--event-log", eventLog.baseUrl, "--game-server", gameServer.address);

        Assert.Equal(2, eventLog.Requests("session_start").Count);
        Assert.Equal(2, gameServer.Received("init_session").Count);
    }
}
