/*
 * Ends the life of engine objects, at once or in a per-frame pass. Queue and QueueDelayed only
 * record a request; Process moves due delayed entries into the queue and drains it through
 * DestroyNow, which picks a path by the object's type. GameObjects go through DestroyMany as whole
 * subtrees, while a lone component is taken off its owner. Hooks may request more destroys, so
 * state flags change before a hook is called and subtree lists are rented per call.
 */
namespace Engine;

/// <summary>Deferred, delayed and immediate destruction.</summary>
internal sealed class Destroyer
{
    readonly World _world;
    readonly List<EngineObject> _queue = new();
    readonly List<EngineObject> _processing = new();
    readonly List<(EngineObject obj, double at)> _delayed = new();
    // Destroys nest (an OnDestroy may destroy more), so the working lists come from a small pool.
    readonly Stack<List<GameObject>> _lists = new();

    public Destroyer(World world) => _world = world;

    public void Queue(EngineObject obj)
    {
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        Physics.PhysicsSystem.OnDestroyQueued(obj);
        _queue.Add(obj);
    }

    /// <summary>
    /// With timeD at 10 and seconds at 2, the entry falls due in the first Process where timeD is
    /// at least 12. The object is not marked as queued, so an earlier destroy can overtake the
    /// timer.
    /// </summary>
    public void QueueDelayed(EngineObject obj, float seconds) => _delayed.Add((obj, _world.time.timeD + seconds));

    /// <summary>Frame step 7.</summary>
    public void Process()
    {
        if (_delayed.Count > 0)
        {
            double now = _world.time.timeD;
            // Walks backwards so RemoveAt does not shift entries still to be visited.
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                if (_delayed[i].at > now) continue;
                var obj = _delayed[i].obj;
                _delayed.RemoveAt(i);
                if (obj._alive) Queue(obj);
            }
        }
        // Objects that hooks queue during a batch land in the emptied _queue and get another round
        // in this same call, without changing the list being enumerated.
        while (_queue.Count > 0)
        {
            _processing.Clear();
            _processing.AddRange(_queue);
            _queue.Clear();
            foreach (var obj in _processing) DestroyNow(obj);
        }
        _processing.Clear();
    }

    public void DestroyNow(EngineObject obj)
    {
        if (!obj._alive) return;
        switch (obj)
        {
            case GameObject go:
                var roots = RentList();
                roots.Add(go);
                DestroyMany(roots);
                ReturnList(roots);
                break;
            case Transform t:
                World.ReportError($"Destroying the transform of '{t.name}' is not allowed; destroy its GameObject instead.");
                obj._destroyQueued = false;
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj._alive = false;
                obj.OnDestroyedInternal();
                break;
        }
    }

    void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Lifecycle.Disable(b, _world);
            if (b._awoken)
            {
                // Cleared before the hook, so destroying the same component from inside OnDestroy
                // does not call it again.
                b._awoken = false;
                try { b.InvokeOnDestroy(); }
                catch (Exception e) { World.ReportException(e); }
            }
            if (b._routineCount > 0) _world.routines.StopAll(b);
            _world.ForgetStart(b);
        }
        c._alive = false;
        c._gameObject?._components.Remove(c);
        c.OnRemovedInternal();
    }

    /// <summary>Whole subtrees: OnDisable for all, then OnDestroy for all, then detached and dead.</summary>
    public void DestroyMany(IReadOnlyList<GameObject> roots)
    {
        var all = RentList();
        foreach (var root in roots)
            if (root._alive) Collect(root, all);
        if (all.Count == 0)
        {
            ReturnList(all);
            return;
        }
        // From here on, a hook that calls Destroy on one of these objects adds nothing to the
        // queue.
        foreach (var go in all) go._destroyQueued = true;

        // Indexed loops, because a hook may add or remove components, which would make a foreach
        // throw.
        foreach (var go in all)
            for (int i = 0; i < go._components.Count; i++)
                if (go._components[i] is Behaviour b) Lifecycle.Disable(b, _world);

        foreach (var go in all)
        {
            for (int i = 0; i < go._components.Count; i++)
            {
                if (go._components[i] is not Behaviour b || !b._awoken) continue;
                b._awoken = false;
                try { b.InvokeOnDestroy(); }
                catch (Exception e) { World.ReportException(e); }
            }
        }

        // Objects are marked dead only after the hooks of the whole subtree, so an OnDestroy does
        // not find relatives already killed by this pass.
        foreach (var go in all)
        {
            go._alive = false;
            go._activeInHierarchy = false;
            foreach (var c in go._components)
            {
                if (c is Behaviour b)
                {
                    if (b._routineCount > 0) _world.routines.StopAll(b);
                    _world.UnregisterTicks(b);
                    _world.ForgetStart(b);
                }
                c._alive = false;
                c.OnRemovedInternal();
            }
        }

        // Only the roots are unlinked; objects below them keep their links to each other.
        foreach (var root in roots)
        {
            var t = root.transform;
            if (t._parent is not null && t._parent.gameObject._alive) t._parent._children.Remove(t);
            else root._scene?._roots.Remove(root);
        }
        ReturnList(all);
    }

    List<GameObject> RentList() => _lists.Count > 0 ? _lists.Pop() : new List<GameObject>();

    void ReturnList(List<GameObject> list)
    {
        list.Clear();
        _lists.Push(list);
    }

    static void Collect(GameObject go, List<GameObject> into)
    {
        if (!go._alive) return;
        into.Add(go);
        foreach (var child in go.transform._children) Collect(child.gameObject, into);
    }

    public void Clear()
    {
        _queue.Clear();
        _delayed.Clear();
    }
}
