namespace Engine.Physics;

/// <summary>
/// Keeps the query tree current: a collider is refreshed at the next query after it was registered, its shape,
/// trigger, layer or switches changed, or its transform (or one above it) moved. Colliders whose box cannot be bounded are tested by
/// every query instead.
/// </summary>
internal sealed partial class PhysicsSystem
{
    // Boxes beyond this cannot be measured in the tree's surface-area rule without overflowing.
    const float MaxCoordinate = 1e15f;

    readonly QueryTree _tree = new();
    Collider[] _stale = new Collider[256];
    int _staleCount;
    // Copies of the colliders whose box cannot be bounded, each knowing its collider.
    QueryEntry[] _unboundedEntries = new QueryEntry[8];
    int _unboundedCount;

    /// <summary>A transform with colliders went from clean to changed: the queries place its colliders again.</summary>
    internal static void OnTransformMoved(Transform t)
    {
        var colliders = t._colliderList;
        for (int i = 0; i < t._colliders; i++)
            if (colliders[i] is { _system: { } system } c) system.MarkMoved(c);
    }

    /// <summary>Something the object's colliders are copied with changed: its layer or activity.</summary>
    internal static void OnQueryStateChanged(GameObject go)
    {
        var t = go._transform;
        var colliders = t._colliderList;
        for (int i = 0; i < t._colliders; i++)
            if (colliders[i] is { _system: { } system } c) system.MarkStale(c);
    }

    /// <summary>The collider itself or its object changed: the queries and the step read it again.</summary>
    internal void MarkStale(Collider c)
    {
        if (c._system != this) return;
        _steps[c._slot].fresh = false;
        MarkMoved(c);
    }

    /// <summary>The collider's place changed: the queries read it again (the step reads every place anyway).</summary>
    void MarkMoved(Collider c)
    {
        if (c._staleSlot >= 0 || c._system != this) return;
        if (_staleCount == _stale.Length) Array.Resize(ref _stale, _staleCount * 2);
        c._staleSlot = _staleCount;
        _stale[_staleCount++] = c;
    }

    void SyncQueryTree()
    {
        for (int i = 0; i < _staleCount; i++)
        {
            var c = _stale[i];
            _stale[i] = null!;
            c._staleSlot = -1;
            Place(c);
        }
        _staleCount = 0;
        var moved = new LeafMoved();
        _tree.Tidy(ref moved);
    }

    struct LeafMoved : ILeafMoved
    {
        public readonly void Moved(Collider collider, int leaf) => collider._leaf = leaf;
    }

    void Place(Collider c)
    {
        var entry = new QueryEntry
        {
            layerBit = c.isParticipating ? 1 << c._gameObject!.layer : 0,
            slot = c._slot,
            isTrigger = c.isTrigger,
            collider = c,
        };
        c.GetWorldShape(out entry.shape);
        entry.shape.GetAabb(out var lo, out var hi);
        if (Bounded(lo) && Bounded(hi))
        {
            if (c._unboundedSlot >= 0) RemoveUnbounded(c);
            if (c._leaf < 0) c._leaf = _tree.Insert(entry, lo, hi);
            else _tree.Move(c._leaf, entry, lo, hi);
            return;
        }
        if (c._leaf >= 0)
        {
            _tree.Remove(c._leaf);
            c._leaf = -1;
        }
        if (c._unboundedSlot < 0)
        {
            if (_unboundedCount == _unboundedEntries.Length) Array.Resize(ref _unboundedEntries, _unboundedCount * 2);
            c._unboundedSlot = _unboundedCount++;
        }
        _unboundedEntries[c._unboundedSlot] = entry;
    }

    /// <summary>The collider moved to another registration slot: its copies follow.</summary>
    void OnSlotChanged(Collider c)
    {
        if (c._leaf >= 0) _tree.SetSlot(c._leaf, c._slot);
        if (c._unboundedSlot >= 0) _unboundedEntries[c._unboundedSlot].slot = c._slot;
    }

    static bool Bounded(Vector3 v) => MathF.Abs(v.X) < MaxCoordinate && MathF.Abs(v.Y) < MaxCoordinate && MathF.Abs(v.Z) < MaxCoordinate;

    /// <summary>Drops every trace of an unregistered collider from the query state.</summary>
    void ForgetQueries(Collider c)
    {
        if (c._staleSlot >= 0)
        {
            int i = c._staleSlot, last = --_staleCount;
            _stale[i] = _stale[last];
            _stale[i]._staleSlot = i;
            _stale[last] = null!;
            c._staleSlot = -1;
        }
        if (c._leaf >= 0)
        {
            _tree.Remove(c._leaf);
            c._leaf = -1;
        }
        if (c._unboundedSlot >= 0) RemoveUnbounded(c);
    }

    void RemoveUnbounded(Collider c)
    {
        int i = c._unboundedSlot, last = --_unboundedCount;
        _unboundedEntries[i] = _unboundedEntries[last];
        _unboundedEntries[i].collider._unboundedSlot = i;
        _unboundedEntries[last] = default;
        c._unboundedSlot = -1;
    }
}
