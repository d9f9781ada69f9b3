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

    // How many behaviours ahead of the one called are asked for, and how much of each (the engine's part and a
    // few fields of its own). A call is short next to a load from memory, so the loads start well ahead.
    const int Ahead = 24;
    const int BehaviourBytes = 128;
    // A call mostly reads its object's transform too (its world values, which a call may recompute): loaded in two
    // links, the object two thirds of the way, then the transform from the object's field once the object is in.
    const int TransformBytes = 224;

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
                if (i + Ahead < n) Prefetch.Object(items[i + Ahead], BehaviourBytes);
                if (i + Ahead * 2 / 3 < n && items[i + Ahead * 2 / 3] is { } soon) Prefetch.Object(soon._gameObject);
                if (i + Ahead / 3 < n && items[i + Ahead / 3]?._gameObject is { } next) Prefetch.Object(next._transform, TransformBytes);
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
