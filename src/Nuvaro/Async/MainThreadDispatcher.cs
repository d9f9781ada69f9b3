using System.Diagnostics.CodeAnalysis;

namespace Nuvaro;

/// <summary>Hands actions from any thread to the main thread, one per frame, oldest first.</summary>
public static class MainThreadDispatcher
{
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    static IMainThreadDispatcher? s_MainThreadDispatcher;

    // The dispatcher hangs on one world's relay; a new world makes its own on first use.
    static MainThreadDispatcher() => RuntimeStatics.RegisterReset(ResetStatics);

    static void ResetStatics() => s_MainThreadDispatcher = null;

    /// <summary>Queues the action. The first call must come from the main thread, which makes the dispatcher.</summary>
    public static void Enqueue(Action action)
    {
        LazyInit();
        s_MainThreadDispatcher!.Enqueue(action);
    }

    public static void LazyInit()
    {
        if (s_MainThreadDispatcher is not null) return;
        s_MainThreadDispatcher = Application.isEditor ? new MainThreadDispatcherEditor() : new MainThreadDispatcherRuntime();
        s_MainThreadDispatcher.Init();
    }
}
