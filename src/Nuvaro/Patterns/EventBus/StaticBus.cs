using System.Diagnostics.CodeAnalysis;

namespace Nuvaro;

/// <summary>
/// The process-wide listener list of one event type. Delivery is synchronous, in subscription order; a post
/// calls the list as it was when the post began. Main thread only.
/// </summary>
public static class StaticBus<T> where T : class, IEvent
{
    // A no-op first entry keeps the list non-empty, so a post needs no test.
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    static Action<T> s_Action = NoOp;

    // The list belongs to one run of the game; a new engine world starts with the no-op alone.
    static StaticBus() => RuntimeStatics.RegisterReset(ResetStatics);

    static void ResetStatics() => s_Action = NoOp;

    static void NoOp(T e) { }

    public static void Subscribe(Action<T> listener) => s_Action += listener;

    /// <summary>Removes the last entry that matches the listener's receiver and method.</summary>
    public static void Unsubscribe(Action<T> listener) => s_Action = (s_Action - listener)!;

    /// <summary>
    /// Calls every listener with the event. Events without data may be posted as null; their listeners do
    /// not read the argument.
    /// </summary>
    public static void Post(T? e) => s_Action(e!);
}
