/*
 * Ties a Socket.IO client to a component's life and to methods found by reflection. Awake keeps
 * the object across scene loads; Start runs InitConnection, which creates the client, hooks the
 * lifecycle handlers and registers the component itself, and then Connect opens it. Register turns
 * matching methods into packet handlers that pass decoded JSON arguments or a ConnectionEvents
 * value, and callbacks remembers them by target so that UnRegister can take them off. The client
 * must exist before an object is registered or a message sent, since both are silently skipped
 * without it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace Tavrin;

/// <summary>
/// A scene component owning one Socket.IO connection: it opens it on its first frame, relays the connection's
/// events to overridable operations, binds a registered object's handlers by <see cref="EventIO"/>, and sends
/// message objects as the events their class names.
/// </summary>
public class SocketConnection : Behaviour
{
    /// <summary>
    /// Null until InitConnection has run; Connect and Disconnect use it without a check, so they
    /// need that call first.
    /// </summary>
    protected SocketClient? socketManager;
    /// <summary>Extra query parameters of every handshake; "session" holds the last socket id.</summary>
    protected readonly SocketHeaders headers = new();
    /// <summary>The game server; empty takes the address of the SDK settings.</summary>
    public string serverAddress = "";
    public bool autoConnect = true;
    protected bool connect;
    /// <summary>
    /// Keyed by reference, so two targets that compare equal keep separate lists. An entry also
    /// holds its target in memory until UnRegister drops it.
    /// </summary>
    protected readonly Dictionary<object, List<CallbackInfo>> callbacks = new(ReferenceEqualityComparer.Instance);
    protected bool quitting;
    protected bool isConnected;

    /// <summary>Connection timings; null keeps the client library's defaults.</summary>
    [NonSerialized] public SocketClientOptions? connectionOptions;

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public SocketClient? SocketManager => socketManager;

    public bool IsConnected() => isConnected;

    protected sealed override void Awake() => OnCreate();
    protected sealed override void Start() => OnBegin();
    protected sealed override void OnApplicationQuit() => OnAppQuit();
    protected sealed override void OnDestroy() => OnDispose();

    protected virtual void OnAppQuit() => quitting = true;

    // Closed whenever the component goes, so no handler runs on a destroyed component.
    protected virtual void OnDispose() => socketManager?.Close();

    protected virtual void OnCreate() => DontDestroyOnLoad(gameObject);

    protected virtual void OnBegin()
    {
        InitConnection();
        if (autoConnect) Connect();
    }

    protected virtual void OnServerConnect(SocketClient socket, SocketPacket packet, IReadOnlyList<JsonElement> args)
    {
        // Add throws on a key already present, so the id of the previous connection has to go
        // first; on the first connect Remove finds nothing and returns false.
        headers.Remove("session");
        headers.Add("session", socket.id ?? "");
        isConnected = true;
    }

    protected virtual void OnError(SocketClient socket, SocketPacket packet, IReadOnlyList<JsonElement> args) { }

    protected virtual void OnServerDisconnect(SocketClient socket, SocketPacket packet, IReadOnlyList<JsonElement> args) => isConnected = false;

    protected virtual void OnReconnect(SocketClient socket, SocketPacket packet, IReadOnlyList<JsonElement> args) => isConnected = true;

    /// <summary>
    /// The with expression copies the options, so connectionOptions keeps its own values, while
    /// query refers to the headers object that OnServerConnect updates.
    /// </summary>
    public void InitConnection()
    {
        // The designer's reconnection settings, over a WebSocket with this connection's handshake headers.
        var options = (connectionOptions ?? new SocketClientOptions()) with { webSocketOnly = true, query = headers };
        socketManager = new SocketClient(new Uri(ResolveAddress()), options) { encoder = new JsonEncoder() };
        // The handlers capture this local and not the field, so each passes on the client it was
        // attached to even if the field is later replaced.
        var socket = socketManager;
        socket.On(SocketEventKind.Connect, p => OnServerConnect(socket, p, p.args));
        socket.On(SocketEventKind.Disconnect, p => OnServerDisconnect(socket, p, p.args));
        socket.On(SocketEventKind.Error, p => OnError(socket, p, p.args));
        socket.On(SocketClient.ReconnectEvent, p => OnReconnect(socket, p, p.args));
        Register(this);
    }

    string ResolveAddress() => string.IsNullOrEmpty(serverAddress) ? TavrinConfig.CONFIG.serverAddress : serverAddress;

    public void Connect()
    {
        if (connect) return;
        connect = true;
        socketManager!.Open();
    }

    public void Disconnect() => socketManager!.Close();

    /// <summary>
    /// Only records the pair for UnRegister; the caller subscribes the same delegate with On, as
    /// BindNamed does, because Off is later given this one.
    /// </summary>
    public void AddCallback(object target, string eventName, Action<SocketPacket> callback) => ListOf(target).Add(new CallbackInfo(eventName, callback));

    public void AddCallback(object target, SocketEventKind eventType, Action<SocketPacket> callback) => ListOf(target).Add(new CallbackInfo(eventType, callback));

    List<CallbackInfo> ListOf(object target)
    {
        if (!callbacks.TryGetValue(target, out var list)) callbacks[target] = list = new List<CallbackInfo>();
        return list;
    }

    public void Register(object? target)
    {
        // A target that already has an entry is skipped, which keeps its handlers from running
        // twice per event.
        if (target is null || socketManager is null || callbacks.ContainsKey(target)) return;
        foreach (var method in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy))
        {
            if (method.ReturnType != typeof(void) || method.IsGenericMethodDefinition) continue;
            var parameters = method.GetParameters();
            // The first match wins: an EventIO on the method, then one on the type of its single
            // parameter, then a lone ConnectionEvents parameter, which is bound to all three
            // kinds. Only a method marked itself may have a parameter count other than one.
            if (method.GetCustomAttribute<EventIO>() is { } own) BindNamed(target, own.Name, method, parameters);
            else if (parameters.Length == 1 && parameters[0].ParameterType.GetCustomAttribute<EventIO>() is { } byType)
                BindNamed(target, byType.Name, method, parameters);
            else if (parameters.Length == 1 && parameters[0].ParameterType == typeof(ConnectionEvents))
            {
                BindKind(target, SocketEventKind.Connect, ConnectionEvents.Connected, method);
                BindKind(target, SocketEventKind.Disconnect, ConnectionEvents.Disconnected, method);
                BindKind(target, SocketEventKind.Error, ConnectionEvents.Error, method);
            }
        }
    }

    void BindNamed(object target, string eventName, MethodInfo method, ParameterInfo[] parameters)
    {
        // Decoding is handed over as a delegate so that it runs inside Invoke's try, where a bad
        // payload is logged like a failing handler.
        Action<SocketPacket> handler = packet => Invoke(target, method, () => DecodeArguments(parameters, packet.args));
        AddCallback(target, eventName, handler);
        socketManager!.On(eventName, handler);
    }

    void BindKind(object target, SocketEventKind kind, ConnectionEvents value, MethodInfo method)
    {
        object[] args = { value };
        Action<SocketPacket> handler = _ => Invoke(target, method, () => args);
        AddCallback(target, kind, handler);
        socketManager!.On(kind, handler);
    }

    static object?[] DecodeArguments(ParameterInfo[] parameters, IReadOnlyList<JsonElement> args)
    {
        // Two parameters and one argument throw "2 argument(s) expected, 1 received"; with three
        // arguments the third is ignored.
        if (args.Count < parameters.Length)
            throw new ArgumentException($"{parameters.Length} argument(s) expected, {args.Count} received");
        var values = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
            values[i] = JsonEncoder.FromJson(args[i].GetRawText(), parameters[i].ParameterType);
        return values;
    }

    static void Invoke(object target, MethodInfo method, Func<object?[]> arguments)
    {
        try
        {
            method.Invoke(method.IsStatic ? null : target, arguments());
        }
        catch (Exception e)
        {
            // Reflection wraps what the handler threw, so the inner exception names the real
            // cause; a decoding error arrives unwrapped and is used as it is.
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Debug.LogError($"Socket handler {method.DeclaringType?.Name}.{method.Name} failed: {cause.GetType().Name}: {cause.Message}");
        }
    }

    public void UnRegister(object? target)
    {
        if (target is null || socketManager is null || !callbacks.TryGetValue(target, out var list)) return;
        foreach (var info in list)
        {
            if (info.Event is not null) socketManager.Off(info.Event, info.Callback);
            else socketManager.Off(info.EventType, info.Callback);
        }
        // Without its entry the same object can be registered again.
        callbacks.Remove(target);
    }

    public void Send(object? message)
    {
        if (message is null || socketManager is null) return;
        var attribute = message.GetType().GetCustomAttribute<EventIO>();
        if (attribute is null)
        {
            Debug.Log("Emit unknown event: " + message.GetType().FullName);
            return;
        }
        socketManager.Emit(attribute.Name, message);
    }

    /// <summary>
    /// The caller names the event, so the message's class needs no EventIO; a null message sends
    /// nothing.
    /// </summary>
    public void Send(string eventName, object? message)
    {
        if (message is null) return;
        socketManager?.Emit(eventName, message);
    }
}
