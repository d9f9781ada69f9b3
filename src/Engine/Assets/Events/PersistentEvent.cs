namespace Engine;

/// <summary>
/// A designer-bound event list: entries set in data files (bound and checked when the file loads, remapped
/// when the owner is copied), then listeners added at run time. Invoke calls the entries in order, then the
/// listeners; entries whose target was destroyed are skipped.
/// </summary>
[Serializable]
public abstract class PersistentEventBase
{
    [SerializeField] internal List<PersistentCall> _calls = new();

    public int GetPersistentEventCount() => _calls.Count;
    public EngineObject? GetPersistentTarget(int index) => _calls[index].target;
    public string GetPersistentMethodName(int index) => _calls[index].methodName;
    public PersistentCall GetPersistentCall(int index) => _calls[index];

    /// <summary>The type of the value the event passes to its listeners, if any.</summary>
    internal abstract Type? argumentType { get; }

    /// <summary>Copy-on-write listener arrays: adding or removing during an invoke affects the next one.</summary>
    internal static T[] Added<T>(T[]? list, T item) where T : Delegate
    {
        list ??= Array.Empty<T>();
        var grown = new T[list.Length + 1];
        Array.Copy(list, grown, list.Length);
        grown[list.Length] = item;
        return grown;
    }

    internal static T[] Removed<T>(T[]? list, T item) where T : Delegate
    {
        if (list is null) return Array.Empty<T>();
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (!list[i].Equals(item)) continue;
            var shrunk = new T[list.Length - 1];
            Array.Copy(list, shrunk, i);
            Array.Copy(list, i + 1, shrunk, i, list.Length - i - 1);
            return shrunk;
        }
        return list;
    }
}

/// <summary>A designer-bound event without an argument.</summary>
[Serializable]
public class PersistentEvent : PersistentEventBase
{
    [NonSerialized] Action[]? _listeners;

    internal override Type? argumentType => null;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners = Added(_listeners, call);
    }

    /// <summary>Removes the last added occurrence of the listener; nothing when it is not there.</summary>
    public void RemoveListener(Action call) => _listeners = Removed(_listeners, call);

    /// <summary>Removes the run-time listeners; the designer's entries stay.</summary>
    public void RemoveAllListeners() => _listeners = null;

    public void Invoke()
    {
        var calls = _calls;
        for (int i = 0; i < calls.Count; i++) calls[i].Invoke(null);
        var listeners = _listeners;
        if (listeners is null) return;
        for (int i = 0; i < listeners.Length; i++) listeners[i]();
    }
}

/// <summary>A designer-bound event that passes one value; entries may take it or a constant of their own.</summary>
[Serializable]
public class PersistentEvent<T> : PersistentEventBase
{
    [NonSerialized] Action<T>[]? _listeners;

    internal override Type? argumentType => typeof(T);

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners = Added(_listeners, call);
    }

    public void RemoveListener(Action<T> call) => _listeners = Removed(_listeners, call);

    public void RemoveAllListeners() => _listeners = null;

    public void Invoke(T value)
    {
        var calls = _calls;
        for (int i = 0; i < calls.Count; i++) calls[i].Invoke(value);
        var listeners = _listeners;
        if (listeners is null) return;
        for (int i = 0; i < listeners.Length; i++) listeners[i](value);
    }
}
