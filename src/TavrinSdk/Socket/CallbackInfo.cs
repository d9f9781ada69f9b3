namespace Tavrin;

/// <summary>One handler bound on the socket: by event name, or by connection event kind when the name is null.</summary>
public sealed class CallbackInfo
{
    public CallbackInfo(string eventName, Action<SocketPacket> callback)
    {
        Event = eventName;
        Callback = callback;
    }

    public CallbackInfo(SocketEventKind eventType, Action<SocketPacket> callback)
    {
        EventType = eventType;
        Callback = callback;
    }

    public string? Event { get; }
    public SocketEventKind EventType { get; }
    public Action<SocketPacket> Callback { get; }
}
