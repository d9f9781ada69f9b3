using System.Diagnostics.CodeAnalysis;

namespace Nuvaro;

/// <summary>
/// The listener lists of one event type for every instance bus, keyed by the bus itself. Entries are only
/// added: a bus that once had a subscriber keeps its entry.
/// </summary>
internal static class EventBusDispatcher<T> where T : class, IEvent
{
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    static readonly Dictionary<IEventBus, Action<T>> s_Actions = new(ReferenceEqualityComparer.Instance);
    static Action<T>? s_noOp;

    static EventBusDispatcher() => RuntimeStatics.RegisterReset(s_Actions.Clear);

    static void NoOp(T e) { }

    public static void Subscribe(IEventBus bus, Action<T> listener)
    {
        if (!s_Actions.TryGetValue(bus, out var list)) list = s_noOp ??= NoOp;
        s_Actions[bus] = list + listener;
    }

    public static void Unsubscribe(IEventBus bus, Action<T> listener)
    {
        if (!s_Actions.TryGetValue(bus, out var list)) return;
        s_Actions[bus] = (list - listener)!;
    }

    public static void Dispatch(IEventBus bus, T? e)
    {
        if (s_Actions.TryGetValue(bus, out var list)) list(e!);
    }
}
