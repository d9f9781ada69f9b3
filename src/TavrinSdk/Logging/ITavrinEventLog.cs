namespace Tavrin;

/// <summary>
/// The HTTP event log as the facade's logging calls see it: one event made of a name and a flat list of
/// alternating keys and values, sent or queued by the client.
/// </summary>
public interface ITavrinEventLog
{
    void Log(string eventName, params object?[] keyValues);
}
