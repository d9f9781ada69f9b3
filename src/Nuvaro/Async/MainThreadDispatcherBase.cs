using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Nuvaro;

/// <summary>The queue shared by every dispatcher: any number of producers, the main thread consumes.</summary>
internal abstract class MainThreadDispatcherBase : IMainThreadDispatcher
{
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    protected static readonly ConcurrentQueue<Action> s_ExecutionQueue = new();

    // Actions of an ended world never reach the next one.
    static MainThreadDispatcherBase() => RuntimeStatics.RegisterReset(s_ExecutionQueue.Clear);

    public abstract void Init();

    public virtual void Enqueue(Action action) => s_ExecutionQueue.Enqueue(action);

    /// <summary>Once per frame: runs the oldest queued action, if any.</summary>
    public virtual void Update()
    {
        if (s_ExecutionQueue.TryDequeue(out var action)) action();
    }
}
