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
    readonly CancellationTokenSource _closed = new();

    public bool isMainThread => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>How long <see cref="Send"/> from another thread waits for the main thread to run the callback.</summary>
    public TimeSpan sendTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>True once the world has ended: nothing queued from then on runs.</summary>
    public bool isClosed => _closed.IsCancellationRequested;

    internal int pendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    /// <summary>
    /// Runs <paramref name="d"/> on the main thread and waits for it. From another thread the wait ends when the
    /// callback has run, or fails when the world ends first or the main thread takes longer than
    /// <see cref="sendTimeout"/>; a call given up on this way never runs.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (isMainThread)
        {
            d(state);
            return;
        }
        if (isClosed) throw Closed();
        var call = new SentCall(d, state);
        _queue.Enqueue((SentCall.run, call));
        bool finished;
        try { finished = call.done.Wait(sendTimeout, _closed.Token); }
        catch (OperationCanceledException) { finished = false; }

        // Too late to give up once the main thread has taken the call: then it is waited for, within one more limit.
        if (!finished && !call.TryAbandon()) finished = call.done.Wait(sendTimeout);
        if (!finished)
        {
            if (isClosed) throw Closed();
            throw new TimeoutException($"The main thread did not run a sent callback within {sendTimeout.TotalSeconds:0.###} s.");
        }
        call.done.Dispose();
        if (call.failure is not null) throw new InvalidOperationException("A callback sent to the main thread failed.", call.failure);
    }

    static InvalidOperationException Closed() => new("The main thread has stopped: its world has ended.");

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

    /// <summary>The world has ended: senders still waiting are released, and what is queued is dropped.</summary>
    internal void Close()
    {
        if (isClosed) return;
        _closed.Cancel();
        _queue.Clear();
    }

    /// <summary>One sent callback, which either the main thread takes or the waiting sender gives up, never both.</summary>
    sealed class SentCall
    {
        const int Queued = 0, Taken = 1, Abandoned = 2;

        public static readonly SendOrPostCallback run = s => ((SentCall)s!).Execute();

        readonly SendOrPostCallback _callback;
        readonly object? _state;
        int _stage = Queued;

        public SentCall(SendOrPostCallback callback, object? state)
        {
            _callback = callback;
            _state = state;
        }

        public readonly ManualResetEventSlim done = new();
        public Exception? failure;

        public bool TryAbandon() => Interlocked.CompareExchange(ref _stage, Abandoned, Queued) == Queued;

        void Execute()
        {
            if (Interlocked.CompareExchange(ref _stage, Taken, Queued) != Queued) return;
            try { _callback(_state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }
    }
}
