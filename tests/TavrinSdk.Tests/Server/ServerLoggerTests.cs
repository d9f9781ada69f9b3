/*
 * Checks the ServerLogger component and the Sdk's player and ranking queries against a game server
 * peer. Most tests start the peer, open an SdkWorld and call Connected, which returns once the
 * init_session reply has been handled. They then call the client, step frames until the peer or a
 * callback has what is expected, and compare the recorded messages. The peer is declared before
 * the world, so the world is closed first. RemotePref and the Sdk's fields are static, so the
 * client, the queries and the checks see the same state.
 */
using System.Text.Json.Nodes;
using Tavrin;
using Tavrin.Core.Pref;
using TavrinSdk.Tests.Peers;
using TavrinSdk.Tests.Socket;
using TavrinSdk.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace TavrinSdk.Tests.Server;

/// <summary>The game-server client against the Node server on 127.0.0.1.</summary>
public class ServerLoggerTests(ITestOutputHelper output)
{
    /// <summary>
    /// Adds the component and sets its address, options and properties before any frame is stepped,
    /// so the connection that starts during stepping uses them. The returned client has its
    /// session.
    /// </summary>
    static ServerLogger Connected(GameServerPeer server, SdkWorld w)
    {
        var client = new GameObject("ServerLogger").AddComponent<ServerLogger>();
        client.serverAddress = server.address;
        client.connectionOptions = SocketConnectionTests.fast;
        client.userProperties = new[] { "score" };
        w.test.StepUntil(() => w.log.Contains("OnInitSession: "), "the init_session reply");
        return client;
    }

    [Fact]
    public void EachLaunchIntroducesTheDeviceAndTheTokenOfTheLastReplyComesBackMasked()
    {
        using var server = GameServerPeer.Start();
        // A folder of its own, shared by both worlds below, makes the second world a second launch
        // of the same installation.
        string dir = Path.Combine(Path.GetTempPath(), "serverlogger-" + Guid.NewGuid().ToString("N"));
        string token;
        using (var w = new SdkWorld(dataDir: dir))
        {
            Connected(server, w);
            token = RemotePref.Instance.AccessToken!;
            // The mask keeps the first four characters, so the log stays readable while the check
            // below makes sure the whole token appears in no entry.
            Assert.Contains(w.log.entries, e => e.message.StartsWith("OnInitSession: {\"accessToken\":\"tok-***\"", StringComparison.Ordinal));
            Assert.DoesNotContain(w.log.entries, e => e.message.Contains(token, StringComparison.Ordinal));
            w.test.world.Quit();
        }
        using (var w = new SdkWorld(dataDir: dir))
        {
            Connected(server, w);
        }
        var inits = server.Received("init_session").Select(r => r["data"]!).ToList();
        Assert.Equal(2, inits.Count);
        // A first launch has no token yet and counts as launch 1.
        Assert.Equal((null, 1, 0, 4), ((string?)inits[0]["accessToken"], (int)inits[0]["launchCount"]!, (int)inits[0]["remoteConfigId"]!, (int)inits[0]["platform"]!));
        // The second launch sends the token the first reply brought, which shows that it was
        // stored with the launch count.
        Assert.Equal((token, 2), ((string?)inits[1]["accessToken"], (int)inits[1]["launchCount"]!));
        Assert.Equal("[\"score\"]", inits[0]["properties"]!.ToJsonString());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void LosingFocusReportsTheSessionAndTheReplyNamesIt()
    {
        using var server = GameServerPeer.Start();
        using var w = new SdkWorld();
        var client = Connected(server, w);
        client.AddGameSession(7, 9);
        // Gives the session a length that can be checked: at least 0.5 seconds must be reported
        // below.
        w.test.StepFor(0.5f);
        w.test.world.NotifyFocus(false);
        // The first report carries no id, because the server names the session in its reply.
        // Pausing before that reply would send a second report without an id.
        w.test.StepUntil(() => client.sessionId is not null, "the game_session reply");
        // A pause reports the session just as a loss of focus does.
        w.test.world.NotifyPause(true);
        w.test.StepUntil(() => server.Received("game_session").Count == 2, "the second session");

        var sessions = server.Received("game_session").Select(r => r["data"]!).ToList();
        Assert.Null((string?)sessions[0]["sessionId"]);
        Assert.Equal(client.sessionId, (string?)sessions[1]["sessionId"]);
        Assert.Equal("[7,9]", sessions[0]["actions"]!.ToJsonString());
        Assert.True((float)sessions[0]["sessionTime"]! >= 0.5f);
    }

    [Fact]
    public void LogsTravelAsTextMapsAndThoseMadeOfflineGoOutOnceWhenTheSessionStartsAgain()
    {
        using var server = GameServerPeer.Start();
        using var w = new SdkWorld();
        var client = Connected(server, w);
        // The pair with the null value is left out, the number is sent as text, and the event name
        // is added under the key "event".
        client.Log("level_win", new object?[] { "level", 3, "mode", null });
        // A list that is not pairs is dropped without an exception, so it is missing from the two
        // logs awaited below.
        client.Log("odd", new object?[] { "a", 1, "b" });
        client.LogAdRevenue("house", 0.25, "USD", null);
        // "event" is the key the name itself travels under, so a caller may not use it.
        Assert.Throws<ArgumentException>(() => client.Log("bad", new object?[] { "event", "x" }));
        w.test.StepUntil(() => server.Received("log").Count == 2, "two logs");

        server.Kill();
        // Waits until the client has noticed the loss; a log made earlier could be sent into the
        // dead connection instead of being kept.
        w.test.StepUntil(() => !client.IsConnected(), "the lost connection");
        client.Log("offline", new object?[] { "n", 1 });
        server.Restart();
        // The window keeps its focus: the kept log goes out with the new connection's session, not at a focus loss.
        w.test.StepUntil(() => server.Received("log").Count == 3, "the kept log after the reconnection");
        w.test.world.NotifyFocus(false);
        w.test.StepUntil(() => client.sessionId is not null, "the game_session reply");
        // Getting the focus back and losing it again makes another session report, a further
        // occasion on which a log still held would be sent twice.
        w.test.world.NotifyFocus(true);
        w.test.world.NotifyFocus(false);
        w.test.StepUntil(() => server.Received("game_session").Count == 2, "a second session reply");
        w.test.StepFor(0.5f);

        var logs = server.Received("log").Select(r => r["data"]!.ToJsonString()).ToList();
        // The kept log appears once and last, and the two refused calls left nothing behind.
        Assert.Equal(new[]
        {
            "{\"level\":\"3\",\"event\":\"level_win\"}",
            "{\"source\":\"house\",\"revenue\":\"0.25\",\"currency\":\"USD\",\"event\":\"ad_revenue\"}",
            "{\"n\":\"1\",\"event\":\"offline\"}",
        }, logs);
        Assert.Empty(client.listEventLogOffline);
    }

    [Fact]
    public void LogsStillUnsentAtQuitAreNamed()
    {
        using var server = GameServerPeer.Start();
        using var w = new SdkWorld();
        var client = Connected(server, w);
        server.Kill();
        w.test.StepUntil(() => !client.IsConnected(), "the lost connection");
        client.Log("stage_end", new object?[] { "stage", 4 });
        client.LogAdRevenue("house", 0.5, "USD", null);
        // Quitting is the last chance to deliver; what is still held is counted and named in the
        // order it was logged, ad revenue under its event name.
        w.test.world.Quit();

        Assert.Contains(w.log.entries, e => e.type == LogType.Warning
            && e.message == "ServerLogger: 2 log(s) never reached the game server: stage_end, ad_revenue");
    }

    [Fact]
    public void RepliesGoToTheQueryTheyAnswerAndAQueryNeverAnsweredIsDroppedSilently()
    {
        using var server = GameServerPeer.Start();
        using var w = new SdkWorld();
        Connected(server, w);
        var answers = new List<string>();
        // The server still records queries but does not reply, which leaves both callers waiting.
        server.Answer(false);
        Sdk.GetTopRank(1, 1, null, r => answers.Add("lost board " + r!.leaderBoardId));
        Sdk.GetUserInfo("rival-1", null, r => answers.Add("lost " + r!.userId));
        // user_info was asked last, so its arrival means the silent phase has covered both queries
        // before answers are switched on again.
        w.test.StepUntil(() => server.Received("user_info").Count == 1, "the unanswered queries", inWallTime: true);
        server.Answer(true);

        // Older queries of the same kind still wait, for another board and another player. The queries' time-out
        // runs on the game's real-time clock: the waits for the peer step frames no faster than the wall clock.
        Sdk.GetTopRank(2, 1, null, r => answers.Add("board " + r!.leaderBoardId));
        Sdk.GetMyUserInfo(null, r => answers.Add("me " + (r!.userId == RemotePref.Instance.UserInfo!.id)));
        w.test.StepUntil(() => answers.Count == 2, "two answers", inWallTime: true);

        // Past the time-out the unanswered ones are gone: the same questions asked again get their own replies.
        w.test.Step(1, 31f);
        Sdk.GetTopRank(1, 1, null, r => answers.Add("board " + r!.leaderBoardId + " again"));
        Sdk.GetUserInfo("rival-1", null, r => answers.Add("asked " + r!.userId));
        w.test.StepUntil(() => answers.Count == 4, "four answers", inWallTime: true);
        w.test.StepFor(0.3f);

        // No "lost" entry may appear: replies to the repeated questions must not reach the callers
        // that timed out.
        Assert.Equal(new[] { "board 2", "me True", "board 1 again", "asked rival-1" }, answers);
    }

    [Fact]
    public void AFloodOfTenThousandServerPushesDrainsInAFewSecondsOfFramesInArrivalOrder()
    {
        const int count = 10_000;
        using var server = GameServerPeer.Start();
        using var w = new SdkWorld();
        var client = Connected(server, w);
        var ranks = new List<long>(count);
        client.OnUpdateRank.AddListener(r => ranks.Add(r.rank));
        server.Flood("update_rank", count);
        // The whole flood is in before the first frame, so the frame count measures the client's
        // draining and not the speed of the wire.
        SocketConnectionTests.WaitForArrival(client.SocketManager!, count);

        // Frames of exactly 1/60 s; the time each one takes to process is recorded, not judged.
        var frameMs = new List<double>();
        // The limit of 3,000 frames ends the loop if a push is lost, so the test fails at the
        // checks below and does not hang.
        while (ranks.Count < count && frameMs.Count < 3_000)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            w.test.Step(1, 1f / 60f);
            frameMs.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        output.WriteLine($"{count} pushes drained in {frameMs.Count} frames ({frameMs.Count / 60.0:0.00} s at 60 fps); "
            + $"processing per frame: mean {frameMs.Average():0.00} ms, max {frameMs.Max():0.00} ms, "
            + $"over 20 ms in {frameMs.Count(ms => ms > 20)} frames");

        // The pushes carry ranks from 0 upwards, so one comparison catches a lost, doubled or
        // reordered push.
        Assert.Equal(Enumerable.Range(0, count).Select(i => (long)i), ranks);
        // 300 frames of 1/60 second are five seconds, so on average at least 34 pushes must be
        // handled per frame; at least two frames means they are not all handled in one.
        Assert.InRange(frameMs.Count, 2, 300);  // spread over frames, and done within five seconds of them
    }

    /// <summary>
    /// Tokens shorter than 12 characters are hidden whole; from 12 on, the first four show. So 11
    /// characters give "***" and 12 give "abcd***". Null stays null, and an empty token is masked
    /// like a short one.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "***")]
    [InlineData("abc123", "***")]
    [InlineData("abcdefghijk", "***")]
    [InlineData("abcdefghijkl", "abcd***")]
    [InlineData("tok-0123456789abcdef01234567", "tok-***")]
    public void TheTokenMaskShowsNothingOfAShortToken(string? token, string? masked) => Assert.Equal(masked, ServerLogger.Mask(token));

    [Fact]
    public void EachQueryAnswersItsOwnCallerOnceAndTheDesignerListsSeeEveryReply()
    {
        using var server = GameServerPeer.Start();
        using var w = new SdkWorld();
        var client = Connected(server, w);
        var boards = new List<SCLeaderBoard>();
        client.OnLeaderBoard.AddListener(boards.Add);
        // Sent before the queries so that they can read the values back: the nick returns in the
        // "me" answer.
        Sdk.UpdateUserInfo("score", 700, "nick", "tavrin");
        var answers = new List<string>();
        Sdk.GetTopRank(1, 2, new List<string> { "score" }, r => answers.Add("top " + r!.userInfos!.Length));
        Sdk.GetNearbyMyRank(1, 1, 0, null, r => answers.Add("near " + r!.userInfos!.Length));
        Sdk.GetMyRank(1, null, r => answers.Add("mine " + r!.userInfos!.Length + " rank " + r.userInfos[0].rank));
        Sdk.GetMyUserInfo(new List<string> { "nick" }, r => answers.Add("me " + r!.userInfo!.GetProperty("nick", "?")));
        w.test.StepUntil(() => answers.Count == 4, "four answers");
        // A board nobody asked for must reach the listener without running the callback of an
        // answered query.
        server.Emit("leader_board", new { leaderBoardId = 1, userInfos = Array.Empty<object>() });
        // Two boards: the reply to GetTopRank and this push. The nearby and own-rank replies do
        // not come through this event.
        w.test.StepUntil(() => boards.Count == 2, "the unasked board");
        w.test.StepFor(0.3f);

        Assert.Equal(new[] { "top 2", "near 2", "mine 1 rank 2", "me tavrin" }, answers);
        Assert.Contains(w.log.entries, e => e.message.StartsWith("ReceiveMyRank: {\"userInfos\":[", StringComparison.Ordinal));
    }

    [Fact]
    public void QueriesBeforeTheStartUpOrWithoutAClientAnswerNothingAtOnce()
    {
        using var w = new SdkWorld();
        // Two separate reasons for an empty answer are tried: first the Sdk is not initialised,
        // then it is but no client component exists.
        Sdk.isInitialized = false;
        var answers = new List<object?>();
        Sdk.GetTopRank(1, 5, null, r => answers.Add(r));
        Sdk.isInitialized = true;
        Sdk.GetUserInfo("x", null, r => answers.Add(r));
        // Has no callback to answer, so the only demand is that it does not throw.
        Sdk.UpdateUserInfo("a", 1);
        // No frame was stepped, so both callbacks ran with null inside the calls themselves.
        Assert.Equal(new object?[] { null, null }, answers);
    }

    /// <summary>
    /// The whole text must parse: "12a" gives the default and not 12, and "2.5" read as an int
    /// gives -1 and is not cut to 2. Booleans ignore case.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12f, false)]
    [InlineData("12a", -1, -1f, false)]
    [InlineData("TRUE", -1, -1f, true)]
    [InlineData("2.5", -1, 2.5f, false)]
    public void TypedGettersReadTheTextOrGiveTheDefault(string text, int asInt, float asFloat, bool asBool)
    {
        var user = new UserInfo { properties = { ["k"] = text } };
        Assert.Equal(asInt, user.GetIntProperty("k", -1));
        Assert.Equal(asFloat, user.GetFloatProperty("k", -1f));
        Assert.Equal(asBool, user.GetBooleanProperty("k", false));
        Assert.Equal(-1, user.GetIntProperty("missing", -1));
        // The property holds JSON text, which is read into the requested type.
        Assert.Equal(new[] { 1, 2 }, new UserInfo { properties = { ["j"] = "[1,2]" } }.GetObjectProperty<int[]>("j", null));
    }
}
