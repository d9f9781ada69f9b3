using System.Diagnostics;
using Peers.EventLog;
using Tavrin;
using Tests.Shared;
using Xunit;
using Xunit.Abstractions;

namespace App.Tests;

/// <summary>
/// The game headless against both peers for thousands of frames while each peer is killed and comes back
/// several times: every event reaches the peer it was sent to exactly once, and the frames never stall.
/// </summary>
public class ReliabilityRunTests
{
    readonly ITestOutputHelper _output;

    public ReliabilityRunTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void EveryEventReachesItsPeerOnceThroughRepeatedOutagesAndNoFrameStalls()
    {
        using var eventLog = EventLogServer.Start();
        using var server = GameServerPeer.Start();
        string dir = Path.Combine(Path.GetTempPath(), "app-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "consent.json"), "{\"answer\":\"refused\"}");
        using var w = new TestWorld(GameScenes.Create(), seed: 7, dataDir: dir, beforeFirstScene: new SdkOverrides(eventLog.baseUrl, server.address).Apply);

        int frames = 0, sent = 0, keptOffline = 0;
        double slowest = 0;
        var clock = new Stopwatch();
        void Frame()
        {
            string scene = Engine.SceneManagement.SceneManager.GetActiveScene().name;
            clock.Restart();
            w.Step();
            // The first frame and a frame that loads a scene read files and compile code (most of a second
            // on a quiet machine, more under load): they are not waits on the network.
            if (frames > 0 && Engine.SceneManagement.SceneManager.GetActiveScene().name == scene)
                slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds);
            frames++;
            Thread.Yield();
        }
        void Until(Func<bool> done, string what)
        {
            // Waiting frames keep pace with the wall clock (one per 20 ms), as a running game would.
            var limit = Stopwatch.StartNew();
            for (int waited = 0; !done();)
            {
                if (limit.Elapsed.TotalSeconds > 60) throw new TimeoutException($"{what} (frame {frames}, {sent} sent)");
                if (limit.Elapsed.TotalSeconds >= waited * 0.02) { Frame(); waited++; }
                else Thread.Yield();
            }
        }
        void Play(int count)
        {
            for (int i = 0; i < count; i++)
            {
                if (frames % 10 == 0)
                {
                    sent++;
                    TavrinSdk.LogEvent("tick", "n", sent);
                    if (!ServerLogger.Instance!.IsConnected()) keptOffline++;
                    TavrinLogger.Instance!.Log("tick", "n", sent);
                }
                Frame();
            }
        }
        // The game logs its own plays too; only the run's ticks are counted.
        IEnumerable<LoggedRequest> Ticks() => eventLog.Requests("log").Where(r => r.reply == PeerReply.Ok && r.Value("eventName") == "tick");
        int LogCount() => Ticks().Count();
        int ServerCount() => server.Received("log").Count;
        void Flush()
        {
            // A game session (the app losing focus) sends what was kept while the server was away.
            w.world.NotifyFocus(false);
            w.world.NotifyFocus(true);
        }

        Until(() => TavrinLog.Instance?.sessionId is not null && ServerLogger.Instance?.IsConnected() == true, "the start-up");
        for (int cycle = 0; cycle < 6; cycle++)
        {
            Play(300);
            // Outages start at a quiet moment, so what was sent while the peer was up has surely arrived.
            Until(() => LogCount() == sent && ServerCount() == sent, "the events before the outage");
            if (cycle % 2 == 0)
            {
                eventLog.Stop();
                Play(150);
                eventLog.Restart();
            }
            else
            {
                server.Kill();
                Until(() => !ServerLogger.Instance!.IsConnected(), "the lost connection");
                Play(150);
                server.Restart();
                Until(() => ServerLogger.Instance!.IsConnected(), "the reconnection");
                Flush();
            }
        }
        Play(300);
        Flush();
        Until(() => LogCount() == sent && ServerCount() == sent, "every event");
        for (int i = 0; i < 100; i++) Frame();  // nothing more comes late

        var logged = Ticks().Select(r => int.Parse(r.Value("n")![2..])).ToList();
        var relayed = server.Received("log").Select(r => int.Parse((string)r["data"]!["n"]!)).ToList();
        _output.WriteLine($"{frames} frames, {sent} events each way, {keptOffline} kept while the game server was away; " +
            $"event log {logged.Count} received ({logged.Distinct().Count()} distinct), game server {relayed.Count} received " +
            $"({relayed.Distinct().Count()} distinct); slowest frame {slowest:0} ms");
        Assert.Equal(Enumerable.Range(1, sent), logged.Order());
        Assert.Equal(Enumerable.Range(1, sent), relayed.Order());
        Assert.True(frames > 3000, $"only {frames} frames");
        Assert.True(keptOffline > 0, "no event was sent while the game server was away");
        Assert.Equal("Game", Engine.SceneManagement.SceneManager.GetActiveScene().name);
        // A stalled frame would be a request or a connection waited on in the loop: seconds, not milliseconds.
        Assert.True(slowest < 2000, $"a frame took {slowest:0} ms");
    }
}
