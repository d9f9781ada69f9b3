namespace Engine;

/// <summary>
/// Ordered list of behaviours for one per-frame hook. A removal leaves a hole, in or out of a dispatch, so a
/// behaviour disabled mid-dispatch gets no further call in it, and removals cost the same however many
/// behaviours tick; the holes go after the next dispatch.
/// </summary>
internal sealed class TickList
{
    readonly SlotList<Behaviour> _items;
    readonly TickHook _hook;

    // How many behaviours ahead of the one called are asked for.
    const int Ahead = 8;

    public TickList(TickHook hook)
    {
        _hook = hook;
        _items = new SlotList<Behaviour>((int)hook);
    }

    public int count => _items.count;

    public void Add(Behaviour b) => _items.Add(b);

    public void Remove(Behaviour b) => _items.Remove(b);

    /// <summary>Calls the list's hook on every started behaviour present when the dispatch began.</summary>
    public void Dispatch()
    {
        var list = _items;
        int n = list.end;
        list.BeginWalk();
        try
        {
            var items = list.items;
            for (int i = 0; i < n; i++)
            {
                // A crowd's behaviours lie apart on the heap: start loading those a few calls ahead.
                if (i + Ahead < n) Prefetch.Object(items[i + Ahead]);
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
                items = list.items; // may have grown
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    public void Clear() => _items.Clear();
}
