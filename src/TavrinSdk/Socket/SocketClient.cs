using System.Collections.Concurrent;
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Text.Json;
using Nuvaro;
using SocketIOClient;
using SocketIOClient.Transport;

namespace Tavrin;

/// <summary>The connection's own events, as handlers subscribe to them.</summary>
public enum SocketEventKind { Connect, Disconnect, Error }

/// <summary>One delivery to a handler: the event's name (or the connection event), its arguments, and a reason for connection events.</summary>
public sealed record SocketPacket(string name, IReadOnlyList<JsonElement> args, string? reason = null)
{
    public static readonly IReadOnlyList<JsonElement> noArgs = Array.Empty<JsonElement>();
}

/// <summary>Settings of a connection; the defaults are the Socket.IO client's own.</summary>
public sealed record SocketClientOptions
{
    public bool webSocketOnly { get; init; } = true;
    /// <summary>Extra query parameters of each handshake, read afresh at every (re)connection.</summary>
    public IEnumerable<KeyValuePair<string, string>>? query { get; init; }
    public bool reconnection { get; init; } = true;
    public int reconnectionAttempts { get; init; } = int.MaxValue;
    public double reconnectionDelayMs { get; init; } = 1000;
    public int reconnectionDelayMaxMs { get; init; } = 5000;
    public double randomizationFactor { get; init; } = 0.5;
    public TimeSpan connectionTimeout { get; init; } = TimeSpan.FromSeconds(20);
    /// <summary>Silence from the server (no ping, no message) after which an open connection counts as dead:
    /// the server's default ping interval plus its ping time-out.</summary>
    public TimeSpan pingTimeout { get; init; } = TimeSpan.FromSeconds(45);
    /// <summary>Main-thread time per frame for handing over what arrived; the rest waits for the next frame.</summary>
    public TimeSpan deliveryBudget { get; init; } = TimeSpan.FromMilliseconds(4);
}

/// <summary>
/// One Socket.IO connection over the SocketIOClient package, with what the SDK needs beside it: every handler
/// runs on the main thread, several handlers may share an event, a connection lost without being asked is
/// also reported as an error, and a server that stops pinging is taken as gone and reconnected to. After
/// <see cref="Close"/> nothing more is delivered.
/// </summary>
/// <remarks>
/// Messages and connection events wait in arrival order in the connection's own inbox. Each frame hands over
/// everything that arrived before that frame began, within <see cref="SocketClientOptions.deliveryBudget"/>
/// (always at least one); what is left, and what arrives meanwhile, goes in the next frames, in order. A
/// message longer than <see cref="MaxMessageBytes"/> is refused with a warning as it streams in.
/// </remarks>
public sealed class SocketClient : IDisposable
{
    /// <summary>Named event raised after the connection came back by itself.</summary>
    public const string ReconnectEvent = "reconnect";
    /// <summary>The longest message taken from the server, far above what the game server sends.</summary>
    public const int MaxMessageBytes = 1 << 20;

    readonly Uri _address;
    readonly SocketClientOptions _options;
    readonly Dictionary<string, List<Action<SocketPacket>>> _named = new();
    readonly Dictionary<SocketEventKind, List<Action<SocketPacket>>> _kinds = new();
    readonly object _gate = new();
    readonly ConcurrentQueue<Action> _inbox = new();
    readonly MonoCallback? _relay;
    SocketIO? _io;
    Timer? _watchdog;
    long _lastHeardTicks;
    int _generation;
    volatile bool _closed;
    bool _opened;
    bool _everConnected;

    public SocketClient(Uri address, SocketClientOptions? options = null)
    {
        _address = address;
        _options = options ?? new SocketClientOptions();
        // Made on the main thread, which drains the inbox each frame; deliveries come from the library's threads.
        // During quit there is no relay left, and nothing more is delivered.
        _relay = MonoCallback.instance;
        if (_relay is not null) _relay.eventUpdate += Deliver;
    }

    public JsonEncoder encoder { get; set; } = new();
    public Uri address => _address;
    /// <summary>The socket id of the current connection, as last seen on the main thread.</summary>
    public string? id { get; private set; }
    public bool isConnected { get; private set; }
    public bool isClosed => _closed;
    /// <summary>Deliveries that arrived and wait for the main thread.</summary>
    public int pendingDeliveries => _inbox.Count;

    public void On(string eventName, Action<SocketPacket> handler) => Add(_named, eventName, handler);
    public void Off(string eventName, Action<SocketPacket> handler) => Remove(_named, eventName, handler);
    public void On(SocketEventKind kind, Action<SocketPacket> handler) => Add(_kinds, kind, handler);
    public void Off(SocketEventKind kind, Action<SocketPacket> handler) => Remove(_kinds, kind, handler);

    /// <summary>Starts connecting; the library retries by itself until it is connected or closed.</summary>
    public void Open()
    {
        if (_closed || _opened) return;
        _opened = true;
        StartConnection();
    }

    /// <summary>Sends one event with one argument; while not connected the library decides what happens to it.</summary>
    public void Emit(string eventName, object? argument)
    {
        var io = _io;
        if (_closed || io is null) return;
        Task sending;
        try { sending = io.EmitAsync(eventName, new object[] { argument! }); }
        catch (Exception e) { sending = Task.FromException(e); }
        sending.ContinueWith(t => Post(() => Debug.LogWarning($"Socket emit {eventName} failed: {t.Exception!.GetBaseException().Message}")),
            TaskContinuationOptions.OnlyOnFaulted);
    }

    /// <summary>Closes the connection for good; queued deliveries are dropped.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        isConnected = false;
        Drop(_io);
        _io = null;
        _watchdog?.Dispose();
        _watchdog = null;
        if (_relay is not null) _relay.eventUpdate -= Deliver;
        _inbox.Clear();
    }

    public void Dispose() => Close();

    void StartConnection()
    {
        int generation = Interlocked.Increment(ref _generation);
        // The library reads a path in the address as a namespace, so the path travels as an option.
        var origin = new Uri(_address.GetLeftPart(UriPartial.Authority));
        var ioOptions = new SocketIOOptions
        {
            Path = _address.AbsolutePath.TrimEnd('/') is { Length: > 0 } p ? p : "/socket.io",
            Transport = _options.webSocketOnly ? TransportProtocol.WebSocket : TransportProtocol.Polling,
            AutoUpgrade = !_options.webSocketOnly,
            Query = _options.query,
            Reconnection = _options.reconnection,
            ReconnectionAttempts = _options.reconnectionAttempts,
            ReconnectionDelay = _options.reconnectionDelayMs,
            ReconnectionDelayMax = _options.reconnectionDelayMaxMs,
            RandomizationFactor = _options.randomizationFactor,
            ConnectionTimeout = _options.connectionTimeout,
        };
        var io = new SocketIO(origin, ioOptions)
        {
            JsonSerializer = encoder,
            // Each transport reads the server's messages in bounded chunks, and keeps a fault of the library's
            // reconnection (a connection dropped while it reconnects) from ending the process.
            ClientWebSocketProvider = () => new BoundedWebSocket(ioOptions.EIO, MaxMessageBytes,
                refused => Post(generation, () => Debug.LogWarning("Socket: refused " + refused)),
                fault => Post(() => Debug.LogWarning($"Socket: the connection's background work failed: {fault.GetType().Name}: {fault.Message}"))),
        };
        io.OnConnected += (_, _) => { Heard(); string? sid = io.Id; Post(generation, () => Connected(sid)); };
        io.OnDisconnected += (_, reason) => Post(generation, () => Disconnected(reason, asked: reason == DisconnectReason.IOClientDisconnect));
        io.OnError += (_, message) => Post(generation, () => RaiseKind(SocketEventKind.Error, message));
        io.OnPing += (_, _) => Heard();
        io.OnAny((name, response) =>
        {
            Heard();
            var args = Decode(response);
            Post(generation, () => Raise(name, args));
        });
        _io = io;
        _watchdog ??= new Timer(_ => Watch(), null, TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(100));
        io.ConnectAsync().ContinueWith(t => Post(generation, () => RaiseKind(SocketEventKind.Error, t.Exception!.GetBaseException().Message)),
            TaskContinuationOptions.OnlyOnFaulted);
    }

    List<JsonElement> Decode(SocketIOResponse response)
    {
        try { return encoder.Decode(response.ToString()); }
        catch (JsonException) { return new List<JsonElement>(); }
    }

    void Connected(string? sid)
    {
        bool again = _everConnected;
        _everConnected = true;
        id = sid;
        isConnected = true;
        RaiseKind(SocketEventKind.Connect, null);
        // The library reports a reconnection only when it needed more than one try, and knows nothing of the
        // connections the watchdog makes afresh: every connection after the first is a reconnection here.
        if (again) Raise(ReconnectEvent, SocketPacket.noArgs);
    }

    void Disconnected(string reason, bool asked)
    {
        if (!isConnected) return;
        isConnected = false;
        RaiseKind(SocketEventKind.Disconnect, reason);
        if (!asked) RaiseKind(SocketEventKind.Error, "connection lost: " + reason);
    }

    void Heard() => Interlocked.Exchange(ref _lastHeardTicks, Environment.TickCount64);

    // Worker thread: a connected socket whose server went silent is replaced by a fresh connection.
    void Watch()
    {
        var io = _io;
        if (_closed || io is null || !io.Connected) return;
        long silent = Environment.TickCount64 - Interlocked.Read(ref _lastHeardTicks);
        if (silent < _options.pingTimeout.TotalMilliseconds) return;
        lock (_gate)
        {
            if (_closed || !ReferenceEquals(io, _io)) return;
            // Whatever the dropped socket still reports is stale from here on.
            int generation = Interlocked.Increment(ref _generation);
            Post(generation, () => Disconnected(DisconnectReason.PingTimeout, asked: false));
            Drop(io);
            _io = null;
            if (_options.reconnection) Post(generation, () => { if (!_closed && _io is null) StartConnection(); });
        }
    }

    static void Drop(SocketIO? io)
    {
        if (io is null) return;
        // A dropped connection is not tried again: its own reconnection would run on into the disposed client.
        io.Options.Reconnection = false;
        // Never wait on a server that may be stalled: the close goes on in the background.
        _ = Task.Run(async () =>
        {
            try { await io.DisconnectAsync().WaitAsync(TimeSpan.FromSeconds(2)); } catch (Exception) { }
            try { io.Dispose(); } catch (Exception) { }
        });
    }

    void Post(int generation, Action action) => Post(() =>
    {
        if (generation == Volatile.Read(ref _generation)) action();
    });

    void Post(Action action)
    {
        if (!_closed) _inbox.Enqueue(action);
    }

    // Main thread, once per frame.
    void Deliver()
    {
        int arrived = _inbox.Count;
        if (arrived == 0) return;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < arrived && !_closed; i++)
        {
            if (i > 0 && Stopwatch.GetElapsedTime(start) >= _options.deliveryBudget) return;
            if (!_inbox.TryDequeue(out var action)) return;
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    void Raise(string name, IReadOnlyList<JsonElement> args)
    {
        List<Action<SocketPacket>>? list;
        lock (_gate) list = _named.TryGetValue(name, out var l) ? new List<Action<SocketPacket>>(l) : null;
        if (list is null) return;
        var packet = new SocketPacket(name, args);
        foreach (var handler in list) Call(handler, packet);
    }

    void RaiseKind(SocketEventKind kind, string? reason)
    {
        List<Action<SocketPacket>>? list;
        lock (_gate) list = _kinds.TryGetValue(kind, out var l) ? new List<Action<SocketPacket>>(l) : null;
        if (list is null) return;
        var packet = new SocketPacket(kind.ToString().ToLowerInvariant(), SocketPacket.noArgs, reason);
        foreach (var handler in list) Call(handler, packet);
    }

    void Call(Action<SocketPacket> handler, SocketPacket packet)
    {
        if (_closed) return;
        try { handler(packet); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void Add<TKey>(Dictionary<TKey, List<Action<SocketPacket>>> map, TKey key, Action<SocketPacket> handler) where TKey : notnull
    {
        lock (_gate)
        {
            if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Action<SocketPacket>>();
            list.Add(handler);
        }
    }

    void Remove<TKey>(Dictionary<TKey, List<Action<SocketPacket>>> map, TKey key, Action<SocketPacket> handler) where TKey : notnull
    {
        lock (_gate)
        {
            if (map.TryGetValue(key, out var list)) list.Remove(handler);
        }
    }
}
