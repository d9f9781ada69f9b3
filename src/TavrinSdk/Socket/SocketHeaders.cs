using System.Collections;

namespace Tavrin;

/// <summary>
/// The handshake's extra query parameters. The connection reads them afresh on each (re)connection from its
/// own thread, so every read is a snapshot taken under a lock.
/// </summary>
public sealed class SocketHeaders : IEnumerable<KeyValuePair<string, string>>
{
    readonly Dictionary<string, string> _values = new();

    public event Action? eventChanged;

    public int count
    {
        get { lock (_values) return _values.Count; }
    }

    public bool TryGetValue(string key, out string value)
    {
        lock (_values) return _values.TryGetValue(key, out value!);
    }

    public void Add(string key, string value)
    {
        lock (_values) _values.Add(key, value);
        eventChanged?.Invoke();
    }

    public bool Remove(string key)
    {
        bool removed;
        lock (_values) removed = _values.Remove(key);
        if (removed) eventChanged?.Invoke();
        return removed;
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator()
    {
        KeyValuePair<string, string>[] copy;
        lock (_values) copy = _values.ToArray();
        return ((IEnumerable<KeyValuePair<string, string>>)copy).GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
