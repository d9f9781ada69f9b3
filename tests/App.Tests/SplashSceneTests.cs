using System.Diagnostics;
using Engine.UI;
using Peers.EventLog;
using Tavrin;
using Tests.Shared;
using Xunit;

namespace App.Tests;

/// <summary>The App's first scene as it ships, read from its data file, headless.</summary>
public class SplashSceneTests
{
    [Fact]
    public void TheCommandLinesSdkAddressesReachTheSplashSceneAndEndWithTheirRun()
    {
        using var eventLog = EventLogServer.Start();
        using var server = GameServerPeer.Start();
        using (var w = new TestWorld(GameScenes.Create(), dataDir: SplashWindowTests.NewDataDir(), beforeFirstScene: new SdkOverrides(eventLog.baseUrl, server.address).Apply))
        {
            var splash = EngineObject.FindFirstObjectByType<SplashScene>()!;
            Assert.Equal(BuildType.CASUAL, splash.buildType);
            Assert.Same(Resources.Load<Sprite>("Sprites/Splash/LogoCasual"), splash.imgLogo!.sprite);
            Assert.Equal((eventLog.baseUrl, server.address), (TavrinConfig.CONFIG.eventLogUrl, TavrinConfig.CONFIG.serverAddress));

            // The splash's start-up opens the event-log session and the game-server session at those addresses.
            var limit = Stopwatch.StartNew();
            while (eventLog.Requests("session_start").Count == 0 || server.Received("init_session").Count == 0)
            {
                Assert.True(limit.Elapsed.TotalSeconds < 30, "no session reached the peers");
                w.Step();
                Thread.Yield();
            }
        }

        // The next run starts from the packaged settings.
        using var next = new TestWorld(GameScenes.Create(), dataDir: SplashWindowTests.NewDataDir());
        Assert.NotEqual(eventLog.baseUrl, TavrinConfig.CONFIG.eventLogUrl);
        Assert.NotEqual(server.address, TavrinConfig.CONFIG.serverAddress);
    }
}
