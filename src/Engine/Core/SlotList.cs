namespace Engine;

/// <summary>An item of a <see cref="SlotList{T}"/>: it keeps its place in each list it belongs to.</summary>
internal interface ISlotted
{
    /// <summary>The item's place in list <paramref name="list"/>, -1 when not in it.</summary>
    ref int Slot(int list);
}

/// <summary>
/// An ordered list with removal in constant time: a removed item leaves a hole, and walks skip the holes. They
/// are squeezed out in one pass (keeping the order of the rest, from the first hole on) after a walk once they
/// are an eighth of the list, or when it would grow. Each squeeze then follows at least as many removals as it
/// moves items, so a wave of removals costs the same however many items stay.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    T?[] _items;
    int _count;
    int _holes;
    // The lowest hole: the items before it keep their places in a squeeze.
    int _firstHole = int.MaxValue;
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
        if (i == _count - 1 && _walking == 0)
        {
            // The last one (or a run of holes before it) simply goes.
            _count--;
            while (_count > 0 && _items[_count - 1] is null)
            {
                _count--;
                _holes--;
            }
            if (_holes == 0) _firstHole = int.MaxValue;
            return;
        }
        _holes++;
        if (i < _firstHole) _firstHole = i;
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking == 0 && _holes > 0 && _holes * 8 >= _count) Compact();
    }

    void Compact()
    {
        int w = Math.Min(_firstHole, _count);
        for (int r = w; r < _count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            item.Slot(_list) = w;
            _items[w++] = item;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
        _firstHole = int.MaxValue;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } item) item.Slot(_list) = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
        _firstHole = int.MaxValue;
    }
}
