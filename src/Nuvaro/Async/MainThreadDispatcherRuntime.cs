namespace Nuvaro;

/// <summary>Drains the queue from the relay's per-frame event.</summary>
internal sealed class MainThreadDispatcherRuntime : MainThreadDispatcherBase
{
    public override void Init()
    {
        // During quit there is no relay left to drain the queue; actions then stay queued.
        if (MonoCallback.instance is { } relay) relay.eventUpdate += Update;
    }
}
