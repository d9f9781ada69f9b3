/*
 * Checks the TavrinLog client by running it against an HTTP peer on the loopback address and
 * reading what that peer received. Each client test starts a Fixture, whose Start scripts the
 * peer's replies, makes a TestWorld, points the shared configuration at the peer and initialises
 * the client. The test then logs events and steps frames with StepUntil and StepFor, since
 * replies, time-outs and retries move on only while the world is stepped. Results are read from
 * the peer's recorded requests, the client's pendingRequests queue and the world's log. The waits
 * that follow a met condition give an unwanted extra request time to show.
 */
using Peers.EventLog;
using Tavrin;
using TavrinSdk.Tests.Peers;
using Xunit;

namespace TavrinSdk.Tests.Log;

/// <summary>The event-log client against the real service on 127.0.0.1.</summary>
public class TavrinLogTests
{
    /// <summary>
    /// Owns the peer and the world of one test. The peer runs from construction, so scripts can use
    /// its port and address; the world exists only after Start.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly EventLogServer peer = EventLogServer.Start();
        public TestWorld world = null!;

        public TavrinLog Start(Action<EventLogServer>? script = null, string? dataDir = null)
        {
            // Scripted before Init, so that even the first session_start meets the reply the test
            // wants.
            script?.Invoke(peer);
            // Passing the same folder to two fixtures lets the second world find what the first
            // one stored.
            world = dataDir is null ? new TestWorld() : new TestWorld(new Engine.SceneManagement.SceneList().Add("Test", _ => { }), dataDir: dataDir);
            // The address and token go in before Init, because the session start that follows is
            // sent with them.
            TavrinConfig.CONFIG.eventLogUrl = peer.baseUrl;
            TavrinConfig.CONFIG.appToken = "zuqo";
            // One second keeps a stalled reply far inside the 15 seconds of wall time that
            // StepUntil allows.
            TavrinLog.requestTimeout = 1f;
            TavrinLog.Init();
            return TavrinLog.Instance!;
        }

        public void Dispose()
        {
            // The world goes first, so no client is left stepping towards a stopped peer. It is
            // still null when Start was never reached.
            world?.Dispose();
            peer.Stop();
        }
    }

    [Fact]
    public void EventsLoggedBeforeTheSessionGoOutOnceEachInOrderWhenItOpens()
    {
        using var f = new Fixture();
        // A scripted reply is used up by one request: the first start is refused, and the second
        // gets the peer's ordinary answer.
        var log = f.Start(p => p.Script("session_start", PeerReply.Refuse));
        foreach (var n in new[] { 1, 2, 3 }) TavrinLog.Log("log_evt", "n", n);
        // Without a session the events are only queued, and a count of 0 shows that no try has
        // been spent on them.
        Assert.Equal(new[] { 0, 0, 0 }, log.pendingRequests.Select(e => e.retryCount));

        // The condition holds once the third request has reached the peer. The half second after
        // it lets the client handle the last reply and empty its queue, and would reveal a
        // duplicate.
        f.world.StepUntil(() => f.peer.Requests("log").Count == 3, "the queued events");
        f.world.StepFor(0.5f);

        Assert.Equal(2, f.peer.Requests("session_start").Count);
        // An int travels with the tag _i, so 1 arrives as "_i1".
        Assert.Equal(new[] { "_i1", "_i2", "_i3" }, f.peer.Requests("log").Select(r => r.Value("n")));
        Assert.Empty(log.pendingRequests);
        Assert.True(f.world.log.Contains("add queue: "));
        Assert.True(f.world.log.Contains("sessionId: s"));
    }

    public static TheoryData<PeerReply> BadSessionReplies => new()
    {
        PeerReply.Garbage, PeerReply.Empty, PeerReply.NoSessionId, PeerReply.Refuse, PeerReply.HttpError, PeerReply.Stall,
    };

    [Theory, MemberData(nameof(BadSessionReplies))]
    public void AFailedSessionStartIsTriedAgainFiveSecondsLater(PeerReply reply)
    {
        using var f = new Fixture();
        var log = f.Start(p => p.Script("session_start", reply));
        TavrinLog.Log("e");
        // The peer counts a request on arrival, before the client has dealt with the answer.
        // Waiting for the starting flag to fall as well makes the 4.5 seconds below count from the
        // failure; for Stall that is the time-out.
        f.world.StepUntil(() => f.peer.Requests("session_start").Count == 1 && !IsStarting(log), "the first answer");
        // Half a second short of the five-second pause, so a second start seen here would be too
        // early.
        f.world.StepFor(4.5f);
        Assert.Single(f.peer.Requests("session_start"));
        Assert.Null(log.sessionId);

        f.world.StepUntil(() => log.sessionId is not null && f.peer.Requests("log").Count == 1, "the second session start");
        Assert.Equal(2, f.peer.Requests("session_start").Count);
    }

    [Fact]
    public void AnOversizedReplyOrSessionIdIsRefusedWithAWarningAndTheClientGoesOn()
    {
        using var f = new Fixture();
        // The first start fails on the length of the body, the second on the length of the id, and
        // the third gets the ordinary answer; hence three starts below.
        var log = f.Start(p => p.Script("session_start", PeerReply.Oversized, PeerReply.LongSessionId));
        TavrinLog.Log("log_evt", "n", 1);
        f.world.StepUntil(() => log.sessionId is not null && f.peer.Requests("log").Count == 1, "the third session start");
        Assert.Equal(3, f.peer.Requests("session_start").Count);
        Assert.Matches("^s[0-9]+$", log.sessionId);

        // A live log whose reply is too long counts as undelivered and is sent again.
        f.peer.Script("log", PeerReply.Oversized);
        TavrinLog.Log("log_evt", "n", 2);
        f.world.StepUntil(() => f.peer.Requests("log").Count == 3, "the retried log");
        f.world.StepFor(0.5f);

        // Event 2 arrives twice because the peer did receive the first send; only its reply was
        // unusable to the client.
        Assert.Equal(new[] { "_i1", "_i2", "_i2" }, f.peer.Requests("log").Select(r => r.Value("n")));
        Assert.Empty(log.pendingRequests);
        // One warning comes from the oversized session reply and one from the oversized log reply.
        Assert.Equal(2, f.world.log.entries.Count(e => e.type == LogType.Warning
            && e.message == $"TavrinLog: refused a reply longer than {HttpGet.MaxBodyBytes} bytes; it counts as no reply."));
        // This reply passed the body limit, so it is the separate limit of 256 characters on the
        // id that stops it.
        Assert.Contains(f.world.log.entries, e => e.type == LogType.Warning
            && e.message == "TavrinLog: refused a session id of 100000 characters (at most 256).");
    }

    /// <summary>
    /// Reads a private field by its name: if _sessionStarting is renamed, GetField returns null and
    /// the tests that call this fail at run time, not at compile time.
    /// </summary>
    static bool IsStarting(TavrinLog log) => (bool)typeof(TavrinLog).GetField("_sessionStarting", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(log)!;

    [Fact]
    public void ARedirectToTheOwnHostIsFollowedAfterADelayAndEarlierEventsKeepTheirAddress()
    {
        using var f = new Fixture();
        var log = f.Start(p =>
        {
            p.redirectTo = $"http://127.0.0.1:{p.port}/moved/log/v1";
            p.Script("session_start", PeerReply.Redirect);
        });
        // Logged before the redirect is known, so the event keeps the address it was queued with
        // even though it is sent after the session has moved.
        TavrinLog.Log("before");
        f.world.StepUntil(() => log.sessionId is not null && f.peer.Requests("log").Count == 1, "the redirected session");
        TavrinLog.Log("after");
        f.world.StepUntil(() => f.peer.Requests("log").Count == 2, "the later event");

        var starts = f.peer.Requests("session_start");
        Assert.Equal(new[] { "/log/v1", "/moved/log/v1" }, starts.Select(r => r.basePath));
        // The address is fixed per event when it is logged: "before" goes to the configured path,
        // "after" to the moved one.
        Assert.Equal(new[] { "/log/v1", "/moved/log/v1" }, f.peer.Requests("log").Select(r => r.basePath));
    }

    [Theory]
    [InlineData("http://example.invalid/log/v1")]
    [InlineData("ftp://127.0.0.1/log/v1")]
    [InlineData("not a url")]
    public void ARedirectElsewhereOverPlainHttpIsRefused(string target)
    {
        using var f = new Fixture();
        var log = f.Start(p =>
        {
            p.redirectTo = target;
            p.Script("session_start", PeerReply.Redirect);
        });
        // The single scripted redirect is refused, and the later start gets the ordinary answer,
        // which opens the session.
        f.world.StepUntil(() => log.sessionId is not null, "the retried session start");

        // Both starts must show the configured path; a followed redirect would show up as another
        // path or as no second request at all.
        Assert.All(f.peer.Requests("session_start"), r => Assert.Equal("/log/v1", r.basePath));
        Assert.True(f.world.log.Contains("refused a redirect"));
    }

    [Fact]
    public void ARedirectLoopIsFollowedAFewTimesThenTheConfiguredAddressIsTriedAgainLater()
    {
        using var f = new Fixture();
        var log = f.Start(p =>
        {
            p.redirectTo = p.baseUrl;
            // SetMode holds until it is changed, unlike Script, so each start is sent back to the
            // same address.
            p.SetMode("session_start", PeerReply.Redirect);
        });
        // One start to the configured address plus MAX_REDIRECTS followed ones.
        f.world.StepUntil(() => f.peer.Requests("session_start").Count == TavrinLog.MAX_REDIRECTS + 1, "the redirects");
        // Three seconds fall inside the pause, so the count must not grow; the session opens only
        // once the pause has run out.
        f.world.StepFor(3f);
        Assert.Equal(TavrinLog.MAX_REDIRECTS + 1, f.peer.Requests("session_start").Count);

        f.peer.SetMode("session_start", PeerReply.Ok);
        f.world.StepUntil(() => log.sessionId is not null, "the session after the pause");
        Assert.True(f.world.log.Contains("redirects in a row"));
    }

    [Fact]
    public void AQueuedEventWithoutReplyIsSentSixTimesTwoSecondsApartThenDroppedAndTheNextFollows()
    {
        using var f = new Fixture();
        // Exactly as many errors as one event has tries, so the seventh request is the first to
        // succeed.
        var log = f.Start(p => p.Script("log", Enumerable.Repeat(PeerReply.HttpError, 6).ToArray()));
        TavrinLog.Log("doomed");
        TavrinLog.Log("next");
        // Six tries have five gaps of two seconds, about ten seconds of game time. StepUntil does
        // not tie frames to the wall clock here, so this passes quickly.
        f.world.StepUntil(() => f.peer.Requests("log").Count == 7, "six tries and the next event");
        // Longer than one retry gap, so a seventh try of "doomed" would be seen.
        f.world.StepFor(2.5f);

        var logs = f.peer.Requests("log");
        Assert.Equal(Enumerable.Repeat("doomed", 6).Append("next"), logs.Select(r => r.eventName));
        Assert.Empty(log.pendingRequests);
        Assert.True(f.world.log.Contains("discard log: "));
    }

    [Fact]
    public void FailingLiveSendsDoNotSpendTheQueuedEventsTriesEarly()
    {
        using var f = new Fixture();
        var log = f.Start();
        // With the session open, Log sends at once; an event enters the queue only after that live
        // send has failed.
        f.world.StepUntil(() => log.sessionId is not null, "the session");
        f.peer.SetMode("log", PeerReply.HttpError);
        TavrinLog.Log("head");
        f.world.StepUntil(() => f.peer.Requests("log").Count >= 2, "the live send and the first queued try");
        // Six failures match the six tries an event has, so if each one advanced the queue, "head"
        // would be dropped. The loop and the wait after it take about 1.1 seconds, less than the
        // two-second retry gap.
        for (int i = 0; i < 6; i++)
        {
            TavrinLog.Log("later");
            f.world.StepFor(0.1f);
        }
        f.world.StepFor(0.5f);
        // Within the first retry delay "head" went out live and once from the queue, however many others failed.
        Assert.Equal(2, f.peer.Requests("log").Count(r => r.eventName == "head"));

        f.peer.SetMode("log", PeerReply.Ok);
        // An empty queue is not enough: processPending must also have fallen before the queue is
        // at rest.
        f.world.StepUntil(() => log.pendingRequests.Count == 0 && !log.processPending, "the drained queue");
        // Failed sends are recorded by the peer too, so only the answered ones show the delivery
        // order: the queue's head first, then the six later events.
        Assert.Equal(Enumerable.Repeat("later", 6).Prepend("head"), f.peer.Requests("log").Where(r => r.reply == PeerReply.Ok).Select(r => r.eventName));
    }

    [Fact]
    public void AStalledRequestEndsAtTheTimeOutAndTheEventIsDeliveredOnce()
    {
        using var f = new Fixture();
        var log = f.Start(p => p.Script("log", PeerReply.Stall));
        f.world.StepUntil(() => log.sessionId is not null, "the session");
        TavrinLog.Log("slow");
        f.world.StepUntil(() => f.peer.Requests("log").Count == 2, "the retry after the time-out");
        // Outlasts the two-second retry gap, so a second delivery after the successful retry would
        // be counted.
        f.world.StepFor(3f);

        Assert.Equal(new[] { PeerReply.Stall, PeerReply.Ok }, f.peer.Requests("log").Select(r => r.reply));
        Assert.Empty(log.pendingRequests);
    }

    [Fact]
    public void ALiveSendWithAnyJsonReplyIsNotRetriedAndACompletionThatThrowsRunsOnce()
    {
        using var f = new Fixture();
        // A refusal is still a JSON reply, which for a log counts as delivered, so it must not be
        // sent again.
        var log = f.Start(p => p.Script("log", PeerReply.Refuse));
        f.world.StepUntil(() => log.sessionId is not null, "the session");
        TavrinLog.Log("refused");
        int calls = 0;
        // The exception must not be taken for a failed request, which would repeat both the send
        // and the callback. It ends up in the world's exception list instead.
        log.Request<Response>(f.peer.baseUrl + "/log/t/c/direct", _ =>
        {
            calls++;
            throw new InvalidOperationException("boom");
        });
        f.world.StepUntil(() => calls == 1 && f.peer.Requests("log").Count == 2, "both requests");
        f.world.StepFor(3f);

        Assert.Equal(1, calls);
        Assert.Equal(2, f.peer.Requests("log").Count);
        Assert.Contains(f.world.exceptions, m => m == "boom");
    }

    [Fact]
    public void EveryPartOfTheUrlArrivesIntactWithItsTypeTag()
    {
        using var f = new Fixture();
        var log = f.Start();
        log.appToken = "tok&en/1";
        f.world.StepUntil(() => log.sessionId is not null, "the session");
        // Holds the characters that separate the parts of a URL, and is used as event name, key
        // and value, so an unescaped one would split or cut the request.
        const string odd = "a&b=c?d#e/f g";
        TavrinLog.Log(odd, odd, odd, "i", 3, "f", 2.5f, "b", true, "l", 5L, "d", 0.25, "L", new[] { 5L, 7L },
            "S", new[] { "x y", "a;b" }, "u", "é", "e", GameLoggerAdsType.REWARDED, "I", Array.Empty<int>());
        TavrinLog.Log("bare");
        TavrinLog.Log("twice", "a", 1, "a", 2);
        f.world.StepUntil(() => f.peer.Requests("log").Count == 3, "three events");

        var logs = f.peer.Requests("log");
        var first = logs.Single(r => r.eventName == odd);
        Assert.Equal("tok&en/1", first.appToken);
        Assert.Equal(log.clientId, first.clientId);
        Assert.Equal(odd, first.query[0].Key);
        Assert.Equal(odd, first.query[0].Value);
        // The first pair is the odd one checked above. Strings and enum values carry no tag, and
        // arrays are joined with ';', so a ';' inside an item is escaped: "x y" and "a;b" become
        // "x+y;a%3bb". An empty array leaves just its tag.
        Assert.Equal(new[] { "_i3", "_f2.5", "_bTrue", "_l5", "_d0.25", "_L5;7", "_Sx+y;a%3bb", "%c3%a9", "REWARDED", "_I" },
            first.rawQuery.Skip(1).Select(p => p.Value.Replace("%C3%A9", "%c3%a9")));
        // The HTTP client writes the escapes of non-ASCII bytes in capitals; the text the client builds has them lower-case.
        Assert.Equal("%c3%a9", LogQuery.Escape("é"));
        Assert.DoesNotContain('?', logs.Single(r => r.eventName == "bare").rawTarget);
        // A repeated key is sent once, with its last value.
        Assert.Equal(new[] { new KeyValuePair<string, string>("a", "_i2") }, logs.Single(r => r.eventName == "twice").query);
    }

    /// <summary>
    /// The cases are a key without a value, a null key and a null value. The outer array is the
    /// argument list of InlineData, the inner one the single pairs argument.
    /// </summary>
    [Theory]
    [InlineData(new object[] { new object?[] { "a" } })]
    [InlineData(new object[] { new object?[] { null, 1 } })]
    [InlineData(new object[] { new object?[] { "a", null } })]
    public void AListThatIsNotPairsIsRefusedBeforeAnythingIsQueued(object?[] pairs)
    {
        using var f = new Fixture();
        // While starts are refused, a valid event would stay queued, so an empty queue proves that
        // the check comes before queuing.
        var log = f.Start(p => p.SetMode("session_start", PeerReply.Refuse));
        Assert.Throws<ArgumentException>(() => TavrinLog.Log("e", pairs));
        Assert.Empty(log.pendingRequests);
    }

    [Fact]
    public void PropertiesAreStoredAndReadBackAndAskingWithoutASessionAnswersAtOnce()
    {
        using var f = new Fixture();
        var log = f.Start(p => p.Script("session_start", PeerReply.Refuse));
        GetPropertiesResponse<Dictionary<string, System.Text.Json.JsonElement>>? early = null;
        TavrinLog.GetProperties<Dictionary<string, System.Text.Json.JsonElement>>(r => early = r, "coins");
        // No frame has been stepped since the call, so the callback ran inside GetProperties, with
        // status 1.
        Assert.Equal((1, "Session null. Call Start first"), (early!.status, early.message));

        TavrinLog.SetProperties("coins", 12, "name", "a;b");
        // The set call was made without a session and is held back until one opens.
        f.world.StepUntil(() => log.sessionId is not null && f.peer.Requests("set").Count == 1, "the stored properties");
        GetPropertiesResponse<Dictionary<string, System.Text.Json.JsonElement>>? reply = null;
        TavrinLog.GetProperties<Dictionary<string, System.Text.Json.JsonElement>>(r => reply = r, "coins", "name");
        f.world.StepUntil(() => reply is not null, "the properties");

        Assert.Equal(12, reply!.clientData!["coins"].GetInt32());
        Assert.Equal("a;b", reply.clientData["name"].GetString());
        // The requested names travel as one string array, tagged _S and joined with ';'.
        Assert.Equal("_Scoins;name", f.peer.Requests("get")[0].rawQuery[0].Value);
    }

    [Fact]
    public void TheClientIdIsMadeOnceAndReusedByTheNextStart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tavrinlog-" + Guid.NewGuid().ToString("N"));
        string first;
        using (var f = new Fixture())
        {
            first = f.Start(dataDir: dir).clientId;
            // Ends the first run before the second world opens the same folder, as two launches of
            // a game would.
            f.world.world.Quit();
        }
        using (var f = new Fixture())
        {
            Assert.Equal(first, f.Start(dataDir: dir).clientId);
        }
        Assert.Matches("^[a-z0-9]{24}$", first);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The minor part is the number, and a test group of 0 or more is added after multiplying it by
    /// 1000: 1.5 with group 4 gives 5 * 1000 + 4 = 5004. Of the three-part versions, 1.2.7 gives 2,
    /// while 2.3.1 gives the fallback 1.
    /// </summary>
    [Theory]
    [InlineData("1.5", -1, 5)]
    [InlineData("1.5", 4, 5004)]
    [InlineData("2.3", -1, 3)]
    [InlineData("1.2.7", -1, 2)]
    [InlineData("1.9", 12, 9012)]
    [InlineData("2.3.1", -1, 1)]
    [InlineData("1", -1, 1)]
    [InlineData("1.x", -1, 1)]
    public void TheVersionNumberIsTheMinorPartWithTheTestGroup(string version, int abTestId, int expected)
    {
        using var world = new TestWorld();
        Sdk.abTestId = abTestId;
        Assert.Equal(expected, TavrinLog.GetAppVersion(version));
        // 1 stands for the fallback here, which comes with a logged error. A case whose true minor
        // part is 1, such as "1.1", would not fit this check.
        Assert.Equal(expected == 1, world.log.entries.Any(e => e.type == LogType.Error));
    }
}
