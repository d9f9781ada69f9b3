namespace Tavrin;

/// <summary>What a connection-event handler is told.</summary>
public enum ConnectionEvents
{
    Connected = 0,
    Disconnected = 1,
    Error = 2,
}
