namespace Nuvaro;

/// <summary>The subscribe side of an instance bus.</summary>
public interface IReadOnlyEventBus
{
    void Subscribe<T>(Action<T> listener) where T : class, IEvent;
    void Unsubscribe<T>(Action<T> listener) where T : class, IEvent;
}

/// <summary>An instance bus that can also post.</summary>
public interface IEventBus : IReadOnlyEventBus
{
    void Post<T>(T? e) where T : class, IEvent;
}
