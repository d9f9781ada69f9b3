namespace Engine;

/// <summary>
/// The latest items added, up to a fixed capacity, oldest first: a record of a run that never ends (sounds
/// played, haptic taps) keeps what a reader wants without growing. Adding to a full list drops the oldest.
/// </summary>
public sealed class RingList<T> : IReadOnlyList<T>
{
    readonly T[] _items;
    int _first, _count;

    public RingList(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _items = new T[capacity];
    }

    public int capacity => _items.Length;

    public int Count => _count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[(_first + index) % _items.Length];
        }
    }

    /// <summary>Adds at the end; true when that dropped the oldest item, handed out in <paramref name="dropped"/>.</summary>
    public bool Add(T item, out T dropped)
    {
        bool full = _count == _items.Length;
        int slot = (_first + _count) % _items.Length;
        dropped = full ? _items[slot] : default!;
        _items[slot] = item;
        if (full) _first = (_first + 1) % _items.Length;
        else _count++;
        return full;
    }

    public void Add(T item) => Add(item, out _);

    public void Clear()
    {
        Array.Clear(_items);
        _first = 0;
        _count = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
