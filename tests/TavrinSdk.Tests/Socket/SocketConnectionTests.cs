/*
 * Exercises SocketConnection end to end against a game server peer: binding handlers, decoding
 * messages, sending, reconnecting, size limits, per-frame delivery and closing. Each test starts a
 * GameServerPeer, then a TestWorld, and adds a ProbeConnection whose handlers append to plain
 * lists. Messages are received outside the frames but handed to handlers only while the world is
 * stepped, so tests step until a condition holds and then compare the lists. Address and options
 * must be set on the component before the first step, because the connection comes up during
 * stepping without a call to Connect.
 */
using System.Text.Json.Nodes;
using Tavrin;
using TavrinSdk.Tests.Peers;
using Xunit;

namespace TavrinSdk.Tests.Socket;

/// <summary>
/// The attribute sits on the message class, so a handler that takes this type as its parameter,
/// such as ProbeConnection.Board, is bound to "leader_board" without an attribute of its own.
/// </summary>
[EventIO("leader_board")]
public sealed class ProbeBoard
{
    public int leaderBoardId;
    public string? note;
}

/// <summary>
/// The outgoing counterpart: Send takes the event name "log" from this attribute, and the fields
/// are written in declaration order, which the exact JSON comparison in the send test depends on.
/// </summary>
[EventIO("log")]
public sealed class ProbeLog
{
    public string? text;
    public int n;
}

/// <summary>
/// Has no EventIO attribute on purpose, so that Send finds no event name for it.
/// </summary>
public sealed class Unnamed
{
    public int n;
}

/// <summary>A connection whose handlers record what reached them, and on which thread.</summary>
public sealed class ProbeConnection : SocketConnection
{
    public readonly List<string> calls = new();
    public readonly List<ConnectionEvents> connection = new();
    /// <summary>
    /// Filled by Board alone, so a check over it means something only once calls shows that Board
    /// ran.
    /// </summary>
    public readonly List<int> threads = new();
    /// <summary>
    /// Counted in the OnReconnect override, not in a bound handler, so it still rises after
    /// UnRegister has removed the handlers.
    /// </summary>
    public int reconnects;

    public void Board(ProbeBoard board)
    {
        threads.Add(Environment.CurrentManagedThreadId);
        // A null note formats as nothing, which leaves a trailing space: id 6 without a note is
        // recorded as "board 6 ".
        calls.Add($"board {board.leaderBoardId} {board.note}");
    }

    /// <summary>
    /// With no parameter to take a name from, the method carries the event name itself.
    /// </summary>
    [EventIO("bare")]
    public void Bare() => calls.Add("bare");

    /// <summary>
    /// Takes the same message as Board but returns a value, so it must not be bound; if it were,
    /// "returns" would turn up in calls and break the exact comparisons.
    /// </summary>
    public int Returns(ProbeBoard board)
    {
        calls.Add("returns");
        return 0;
    }

    /// <summary>
    /// Two parameters also rule a method out as a handler; "two" in calls would give a wrong
    /// binding away.
    /// </summary>
    public void Two(ProbeBoard a, ProbeBoard b) => calls.Add("two");

    /// <summary>
    /// Bound by its parameter type like the message handlers, so UnRegister silences it too.
    /// </summary>
    public void Connection(ConnectionEvents e) => connection.Add(e);

    protected override void OnReconnect(SocketClient socket, SocketPacket packet, IReadOnlyList<System.Text.Json.JsonElement> args)
    {
        base.OnReconnect(socket, packet, args);
        reconnects++;
    }

    /// <summary>
    /// The id that the next handshake will present as the previous session, or null while the
    /// header is unset.
    /// </summary>
    public string? Session => headers.TryGetValue("session", out var v) ? v : null;
    public bool connectFlag => connect;
}

public class SocketConnectionTests
{

    /// <summary>
    /// Short delays make a reconnection fit in a test. Tests that need other values copy this
    /// record using "with", so the shared instance stays unchanged.
    /// </summary>
    internal static readonly SocketClientOptions fast = new()
    {
        reconnectionDelayMs = 100,
        reconnectionDelayMaxMs = 300,
        connectionTimeout = TimeSpan.FromSeconds(3),
        // Many of the peer's 400 ms pings: a stalled server shows within seconds, while a test host slowed by a
        // loaded machine does not take its own late reading of a ping for a silent server.
        pingTimeout = TimeSpan.FromSeconds(3),
    };

    // Worlds are made and ended inside each test: a world holds the synchronisation context of the thread that made it.
    static ProbeConnection Connected(GameServerPeer server, TestWorld world)
    {
        var probe = new GameObject("Socket").AddComponent<ProbeConnection>();
        probe.serverAddress = server.address;
        probe.connectionOptions = fast;
        world.StepUntil(() => probe.IsConnected(), "the first connection");
        return probe;
    }

    [Fact]
    public void HandlersBoundByAttributeRunOnTheMainThreadWithTheDecodedMessage()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Declared before the world and therefore disposed after it: the client side is torn down
        // while its server still runs.
        using var server = GameServerPeer.Start();
        using var world = new TestWorld();
        var probe = Connected(server, world);
        probe.Register(probe);  // a second registration binds nothing more

        server.Emit("leader_board", new { leaderBoardId = 7, note = "top" });
        server.EmitRaw("bare", "[]");
        // Waits for at least two, then runs on for 0.2 s, so that an extra delivery from the
        // double registration would have time to appear and fail the exact comparison.
        world.StepUntil(() => probe.calls.Count >= 2, "two deliveries");
        world.StepFor(0.2f);

        Assert.Equal(new[] { "board 7 top", "bare" }, probe.calls);
        Assert.All(probe.threads, t => Assert.Equal(mainThread, t));
        Assert.Equal(new[] { ConnectionEvents.Connected }, probe.connection);
    }

    [Fact]
    public void AnArgumentThatDoesNotFitTheParameterIsLoggedAndCallsNothing()
    {
        using var server = GameServerPeer.Start();
        using var world = new TestWorld();
        var probe = Connected(server, world);
        server.EmitRaw("leader_board", "[\"not an object\"]");
        // Sent second as a marker: once "bare" has arrived, the bad message before it has been
        // dealt with, and its absence from calls is conclusive.
        server.EmitRaw("bare", "[]");
        world.StepUntil(() => probe.calls.Contains("bare"), "the later event");

        Assert.Equal(new[] { "bare" }, probe.calls);
        Assert.Contains(world.log.entries, e => e.type == LogType.Error && e.message.Contains("ProbeConnection.Board"));
    }

    [Fact]
    public void AfterADroppedConnectionTheHandshakeCarriesThePreviousSessionAndTheDropIsAnError()
    {
        using var server = GameServerPeer.Start();
        using var world = new TestWorld();
        var probe = Connected(server, world);
        string firstId = probe.SocketManager!.id!;
        // The header is filled as soon as the connection is up, ready for a handshake that may
        // follow a drop.
        Assert.Equal(firstId, probe.Session);

        server.DropConnections();
        // IsConnected alone could still be true from the old connection just after the drop, so
        // the reconnect count is required as well.
        world.StepUntil(() => probe.reconnects > 0 && probe.IsConnected(), "the reconnection");

        var last = server.Handshakes()[^1]!["query"]!;
        Assert.Equal(firstId, (string?)last["session"]);
        Assert.Equal(new[] { ConnectionEvents.Connected, ConnectionEvents.Disconnected, ConnectionEvents.Error, ConnectionEvents.Connected },
            probe.connection);
        // After reconnecting, the header has moved on to the new session's id.
        Assert.NotEqual(firstId, probe.Session);
    }

    [Fact]
    public void AKilledServerIsReconnectedToWhenItComesBack()
    {
        using var server = GameServerPeer.Start();
        using var world = new TestWorld();
        var probe = Connected(server, world);
        server.Kill();
        // The loss must be seen before the restart, otherwise the next wait could be met by the
        // old connection.
        world.StepUntil(() => !probe.IsConnected(), "the lost connection");
        server.Restart();
        world.StepUntil(() => probe.IsConnected(), "the reconnection");

        server.Emit("leader_board", new { leaderBoardId = 2 });
        world.StepUntil(() => probe.calls.Count == 1, "a message on the new connection");
    }

    [Fact]
    public void AServerThatStopsPingingIsTakenAsGoneAndConnectedToAgain()
    {
        using var server = GameServerPeer.Start();
        using var world = new TestWorld();
        var probe = Connected(server, world);
        string firstId = probe.SocketManager!.id!;
        // The connection is not cut here; only the silence, longer than the 3 s pingTimeout, can
        // tell the client that the server is gone.
        server.Stall(true);
        world.StepUntil(() => !probe.IsConnected(), "the watchdog");
        Assert.Contains(ConnectionEvents.Error, probe.connection);
        server.Stall(false);
        world.StepUntil(() => probe.IsConnected() && probe.reconnects > 0, "the fresh connection");

        Assert.NotEqual(firstId, probe.SocketManager!.id);
        // Searches all handshakes and not just the last, so the number of attempts it took does
        // not matter.
        Assert.Contains(server.Handshakes(), h => (string?)h!["query"]!["session"] == firstId);
    }

    [Fact]
    public void UnRegisteredHandlersNoLongerRun()
    {
        using var server = GameServerPeer.Start();
        using var world = new TestWorld();
        var probe = Connected(server, world);
        probe.UnRegister(probe);
        server.DropConnections();
        server.Emit("leader_board", new { leaderBoardId = 1 });
        world.StepUntil(() => probe.reconnects > 0, "the reconnection");
        world.StepFor(0.3f);

        Assert.Empty(probe.calls);
        // The drop and the reconnection leave no trace here, because the ConnectionEvents handler
        // was unbound along with the others.
        Assert.Equal(new[] { ConnectionEvents.Connected }, probe.connection);
    }

    [Fact]
    public void SendEmitsByTheClassNameAndRefusesAClassWithoutOne()
    {
        using var server = GameServerPeer.Start();
        using var world = new TestWorld();
        var probe = Connected(server, world);
        probe.Connect();  // a second call changes nothing
        // Refused with a log entry and no exception, so the two sends after it still go out.
        probe.Send(new Unnamed { n = 1 });
        probe.Send(new ProbeLog { text = "a b", n = 3 });
        probe.Send("log", new Dictionary<string, string> { ["k"] = "v" });
        world.StepUntil(() => server.Received("log").Count == 2, "both logs");

        var logs = server.Received("log");
        Assert.Equal("{\"text\":\"a b\",\"n\":3}", logs[0]["data"]!.ToJsonString());
        Assert.Equal("{\"k\":\"v\"}", logs[1]["data"]!.ToJsonString());
        Assert.True(world.log.Contains("Emit unknown event: " + typeof(Unnamed).FullName));
        // A single handshake shows that the second Connect opened no further connection.
        Assert.Single(server.Handshakes());
    }

    [Fact]
    public void AMessageOverTheSizeLimitIsRefusedAndTheConnectionGoesOn()
    {
        using var server = GameServerPeer.Start();
        using var world = new TestWorld();
        var probe = Connected(server, world);
        string firstId = probe.SocketManager!.id!;
        // The default limit lies between these two sizes: 3,000,000 is refused and 900,000 passes.
        // The accepted one carries no id or note that ProbeBoard picks up, hence "board 0 " in
        // calls.
        server.EmitBig("leader_board", 3_000_000);
        server.EmitBig("leader_board", 900_000);
        server.Emit("leader_board", new { leaderBoardId = 5, note = "after" });
        world.StepUntil(() => probe.calls.Count == 2, "the messages after the refused one");
        world.StepFor(0.3f);

        Assert.Equal(new[] { "board 0 ", "board 5 after" }, probe.calls);
        // The same id and no reconnects show that the refusal cost one message, not the
        // connection.
        Assert.Equal(firstId, probe.SocketManager!.id);
        Assert.Equal(0, probe.reconnects);
        Assert.Contains(world.log.entries, e => e.type == LogType.Warning
            && e.message.StartsWith("Socket: refused a text message of ", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAttachmentOverTheSizeLimitEndsTheConnectionWhichComesBack()
    {
        using var server = GameServerPeer.Start();
        using var world = new TestWorld();
        var probe = Connected(server, world);
        server.EmitBig("leader_board", 3_000_000, binary: true);
        // Unlike an oversized text message, this one costs the connection, so the next message is
        // sent only once a new one is up.
        world.StepUntil(() => probe.reconnects > 0 && probe.IsConnected(), "the reconnection");
        server.Emit("leader_board", new { leaderBoardId = 6 });
        world.StepUntil(() => probe.calls.Count == 1, "a message on the new connection");

        Assert.Equal(new[] { "board 6 " }, probe.calls);
        Assert.Contains(world.log.entries, e => e.type == LogType.Warning
            && e.message.StartsWith("Socket: refused a binary message of ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(10_000.0, 1)]  // all that arrived before the frame goes in that frame
    [InlineData(0.0, 300)]  // a spent budget still hands over one a frame, in order
    public void EachFrameHandsOverWhatArrivedBeforeItWithinItsBudget(double budgetMs, int frames)
    {
        using var server = GameServerPeer.Start();
        using var world = new TestWorld();
        var probe = new GameObject("Socket").AddComponent<ProbeConnection>();
        probe.serverAddress = server.address;
        probe.connectionOptions = fast with { deliveryBudget = TimeSpan.FromMilliseconds(budgetMs) };
        world.StepUntil(() => probe.IsConnected(), "the first connection");
        server.Flood("leader_board", 300);
        WaitForArrival(probe.SocketManager!, 300);

        // With a budget of 0 ms, 299 steps deliver 299 messages and the last step the 300th. With
        // 10,000 ms, no step is run first, nothing has been delivered, and one step hands over all
        // 300.
        world.Step(frames - 1);
        Assert.Equal(frames - 1, probe.calls.Count);
        world.Step();
        Assert.Equal(Enumerable.Range(0, 300).Select(_ => "board 1 "), probe.calls);
    }

    /// <summary>Waits, without stepping, until the connection holds <paramref name="count"/> deliveries.</summary>
    internal static void WaitForArrival(SocketClient socket, int count)
    {
        // The caller must not step meanwhile, since stepping drains the count being watched.
        // Throws after 20 s instead of hanging.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (socket.pendingDeliveries < count)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"{socket.pendingDeliveries} of {count} messages arrived");
            Thread.Yield();
        }
    }

    [Fact]
    public void AConnectionClosedWhileItReconnectsEndsQuietlyAndStaysClosed()
    {
        // The server cuts the connection and the client closes at once, while the library is starting its
        // reconnection: that reconnection once ran into the disposed client and ended the whole process.
        using var server = GameServerPeer.Start();
        using var world = new TestWorld();
        // The outcome depends on timing between threads, so the race is run five times, each with
        // a fresh component.
        for (int round = 0; round < 5; round++)
        {
            var probe = new GameObject("Socket").AddComponent<ProbeConnection>();
            probe.serverAddress = server.address;
            // A fixed 1 ms delay without randomness makes the reconnection start almost together
            // with the Close below.
            probe.connectionOptions = fast with { reconnectionDelayMs = 1, reconnectionDelayMaxMs = 1, randomizationFactor = 0 };
            world.StepUntil(() => probe.IsConnected(), "the connection");
            server.DropConnections();
            probe.SocketManager!.Close();
            // Leaves ample time for a stray reconnection to reach the server before its clients
            // are counted.
            world.StepFor(0.3f);
            world.StepUntil(() => server.Clients() == 0, "the closed connection to stay away");
            Assert.Empty(probe.calls);
            EngineObject.Destroy(probe.gameObject);
            world.Step();
        }
    }

    [Fact]
    public void DestroyingTheComponentClosesItsConnection()
    {
        using var server = GameServerPeer.Start();
        using var world = new TestWorld();
        var probe = Connected(server, world);
        // Kept from before the destruction, so the socket itself can be examined afterwards.
        var socket = probe.SocketManager!;
        EngineObject.Destroy(probe.gameObject);
        world.Step();
        server.Emit("leader_board", new { leaderBoardId = 1 });
        world.StepFor(0.3f);

        Assert.True(socket.isClosed);
        world.StepUntil(() => server.Clients() == 0, "the server to see the client leave");
        Assert.Empty(probe.calls);
        // Closing through destruction reports no Disconnected or Error to the handlers.
        Assert.Equal(new[] { ConnectionEvents.Connected }, probe.connection);
    }
}
