namespace Nuvaro;

/// <summary>A bus of its own: its listeners hear only the posts made on it.</summary>
public sealed class EventBus : IEventBus
{
    public void Post<T>(T? e) where T : class, IEvent => EventBusDispatcher<T>.Dispatch(this, e);

    public void Subscribe<T>(Action<T> listener) where T : class, IEvent => EventBusDispatcher<T>.Subscribe(this, listener);

    public void Unsubscribe<T>(Action<T> listener) where T : class, IEvent => EventBusDispatcher<T>.Unsubscribe(this, listener);
}
