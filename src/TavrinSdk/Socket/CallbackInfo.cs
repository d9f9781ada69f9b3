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

#pragma warning disable IDE1006 // the system's own names, kept as designed
    public string? Event { get; }
    public SocketEventKind EventType { get; }
    public Action<SocketPacket> Callback { get; }
#pragma warning restore IDE1006
}
