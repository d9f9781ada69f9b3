namespace Engine;

/// <summary>
/// Ordered list of behaviours for one per-frame hook. Removal during a dispatch leaves a hole that is
/// compacted afterwards, so a behaviour disabled mid-dispatch gets no further call in it.
/// </summary>
internal sealed class TickList
{
    Behaviour?[] _items = new Behaviour?[64];
    int _count;
    int _holes;
    int _iterating;
    readonly TickHook _hook;
    readonly int _slot;

    public TickList(TickHook hook)
    {
        _hook = hook;
        _slot = (int)hook;
    }

    public int count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (b._tickIndex[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b._tickIndex[_slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b._tickIndex[_slot];
        if (i < 0) return;
        _items[i] = null;
        b._tickIndex[_slot] = -1;
        _holes++;
        if (_iterating == 0) Compact();
    }

    /// <summary>Calls the list's hook on every started behaviour present when the dispatch began.</summary>
    public void Dispatch()
    {
        int n = _count;
        _iterating++;
        try
        {
            var items = _items;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || !b._started) continue;
                try
                {
                    switch (_hook)
                    {
                        case TickHook.Update: b.InvokeUpdate(); break;
                        case TickHook.LateUpdate: b.InvokeLateUpdate(); break;
                        default: b.InvokeFixedUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    World.ReportException(e);
                }
                items = _items; // may have grown
            }
        }
        finally
        {
            _iterating--;
        }
        if (_iterating == 0 && _holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            b._tickIndex[_slot] = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } b) b._tickIndex[_slot] = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
