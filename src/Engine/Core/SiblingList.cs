using System.Collections;

namespace Engine;

/// <summary>
/// The ordered children of a transform, or the roots of a scene. Reads behave as a list's; a removal only
/// leaves a hole, squeezed out (in order) at the next read by position, so destroying or handing back many
/// objects between two reads costs the same however many siblings stay. Each item keeps its place, so
/// finding an item's position needs no search.
/// </summary>
internal sealed class SiblingList<T> : IReadOnlyList<T> where T : class, ISlotted
{
    // Every item sits in one sibling list at most (a root of its scene or a child of its parent).
    const int List = 0;

    T?[] _items;
    int _count;
    int _holes;

    public SiblingList(int capacity = 0) => _items = capacity == 0 ? Array.Empty<T?>() : new T?[capacity];

    public int Count => _count - _holes;

    /// <summary>The storage, holes (nulls) included, in order: for a walk that must not squeeze, read <c>[0..end)</c>.</summary>
    internal T?[] rawItems => _items;

    /// <summary>The end of the items and holes in <see cref="rawItems"/>.</summary>
    internal int end => _count;

    public T this[int index]
    {
        get
        {
            Squeeze();
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index]!;
        }
    }

    public void Add(T item)
    {
        if (_count == _items.Length)
        {
            if (_holes > 0) Squeeze();
            if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        }
        item.Slot(List) = _count;
        _items[_count++] = item;
    }

    public void Insert(int index, T item)
    {
        Squeeze();
        if ((uint)index > (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        Add(item);
        for (int i = _count - 1; i > index; i--)
        {
            var moved = _items[i - 1]!;
            _items[i] = moved;
            moved.Slot(List) = i;
        }
        _items[index] = item;
        item.Slot(List) = index;
    }

    public bool Remove(T item)
    {
        ref int slot = ref item.Slot(List);
        int i = slot;
        if ((uint)i >= (uint)_count || !ReferenceEquals(_items[i], item)) return false;
        _items[i] = null;
        slot = -1;
        if (i == _count - 1)
        {
            // The last one (or a run of holes before it) simply goes.
            _count--;
            while (_count > 0 && _items[_count - 1] is null)
            {
                _count--;
                _holes--;
            }
        }
        else
        {
            _holes++;
        }
        return true;
    }

    public int IndexOf(T item)
    {
        Squeeze();
        int i = item.Slot(List);
        return (uint)i < (uint)_count && ReferenceEquals(_items[i], item) ? i : -1;
    }

    public T[] ToArray()
    {
        Squeeze();
        return _items.AsSpan(0, _count).ToArray()!;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } item) item.Slot(List) = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    void Squeeze()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            item.Slot(List) = w;
            _items[w++] = item;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the items by position, as a list's enumerator does.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        readonly SiblingList<T> _list;
        int _index;

        internal Enumerator(SiblingList<T> list)
        {
            _list = list;
            _index = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (++_index >= _list.Count) return false;
            Current = _list[_index];
            return true;
        }

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }
}
