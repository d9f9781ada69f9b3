namespace Engine;

/// <summary>An item of a <see cref="SlotList{T}"/>: it keeps its place in each list it belongs to.</summary>
internal interface ISlotted
{
    /// <summary>The item's place in list <paramref name="list"/>, -1 when not in it.</summary>
    ref int Slot(int list);
}

/// <summary>
/// An ordered list with removal in constant time: a removed item leaves a hole, and the holes are squeezed out
/// in one pass (keeping the order of the rest) after the next walk over the list, or when it would grow. A wave
/// of removals then costs the same however many items stay. Walks skip the holes.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    T?[] _items;
    int _count;
    int _holes;
    int _walking;
    readonly int _list;

    public SlotList(int list, int capacity = 64)
    {
        _list = list;
        _items = new T?[capacity];
    }

    /// <summary>Items, holes excluded.</summary>
    public int count => _count - _holes;

    /// <summary>Items and holes, in order: walk <c>items[0..end)</c> between <see cref="BeginWalk"/> and <see cref="EndWalk"/>.</summary>
    public int end => _count;

    /// <summary>The storage; it may be replaced by an <see cref="Add"/> during a walk, so read it again after one.</summary>
    public T?[] items => _items;

    public void Add(T item)
    {
        ref int slot = ref item.Slot(_list);
        if (slot >= 0) return;
        if (_count == _items.Length)
        {
            if (_walking == 0 && _holes * 2 >= _count) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }
        slot = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        ref int slot = ref item.Slot(_list);
        int i = slot;
        if (i < 0 || i >= _count || !ReferenceEquals(_items[i], item)) return;
        _items[i] = null;
        slot = -1;
        _holes++;
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking == 0 && _holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            item.Slot(_list) = w;
            _items[w++] = item;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } item) item.Slot(_list) = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
