using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The main thread's synchronisation context: continuations posted from any thread (HTTP replies,
/// socket messages, awaits) run on the main thread during the frame's update step.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> _queue = new();
    readonly int _threadId = Environment.CurrentManagedThreadId;

    public bool isMainThread => Environment.CurrentManagedThreadId == _threadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (isMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        _queue.Enqueue((s =>
        {
            try { d(s); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, state));
        done.Wait();
        if (failure is not null) throw new InvalidOperationException("A callback sent to the main thread failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; later posts wait for the next frame.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.callback(item.state); }
            catch (Exception e) { World.ReportException(e); }
        }
    }
}
