namespace Engine.Tweening;

/// <summary>
/// Runs the world's tweens: fixed-update tweens at each physics step, normal ones after Update, late ones after
/// LateUpdate. A tween waits on the pending list until the frame after the one it was made in, so it never spends
/// time from before it existed, and one made inside a pass (from a callback) never runs in that pass.
/// </summary>
internal sealed class TweenSystem : EngineSystem
{
    static World? s_world;
    static TweenSystem? s_system;

    readonly World _world;
    readonly List<TweenCore> _pending = new();
    readonly TweenList _normal = new(UpdateType.Normal), _late = new(UpdateType.Late), _fixed = new(UpdateType.Fixed);

    public TweenSystem(World world) => _world = world;

    /// <summary>The current world's tween system; tweens are made and driven on the main thread only.</summary>
    internal static TweenSystem Require()
    {
        var world = World.Require();
        if (!world.mainThreadContext.isMainThread)
            throw new InvalidOperationException("Tweens belong to the main thread; post the call there first.");
        if (world != s_world)
        {
            s_system = world.GetSystem<TweenSystem>() ?? throw new InvalidOperationException("The world has no tween system.");
            s_world = world;
        }
        return s_system!;
    }

    /// <summary>A pooled tween object, set up and listed to play from the next frame.</summary>
    internal T Spawn<T>(Ease defaultEase) where T : TweenCore, new()
    {
        var t = TweenPool<T>.Get();
        t.Init(_world.time.frameCount, defaultEase);
        t.listed = true;
        _pending.Add(t);
        return t;
    }

    /// <summary>Takes a tween that has just joined a sequence off the pending list (it is normally the last one).</summary>
    internal void Unlist(TweenCore t)
    {
        if (!t.listed) return;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i] != t) continue;
            _pending.RemoveAt(i);
            t.listed = false;
            return;
        }
        // Still in an update list: that list drops it at its next pass.
    }

    public override void OnFixedStep()
    {
        var t = _world.time;
        Run(_fixed, t.timeScale > 0f ? t.fixedDeltaTime : 0f, t.fixedDeltaTime);
    }

    public override void OnUpdate()
    {
        var t = _world.time;
        Run(_normal, t.deltaTime, t.unscaledDeltaTime);
    }

    public override void OnLateUpdate()
    {
        var t = _world.time;
        Run(_late, t.deltaTime, t.unscaledDeltaTime);
    }

    void Run(TweenList list, float scaled, float unscaled)
    {
        DrainPending();
        int n = list.end;
        int from = 0;
        while (from < n)
        {
            try
            {
                UpdateRange(list.items, list.skip, from, n, scaled, unscaled);
                break;
            }
            catch (Exception e)
            {
                // A failing setter ends its tween; the others go on.
                World.ReportException(e);
                list.items[_current]!.Kill();
                from = _current + 1;
            }
        }
        // Those that left during or before the pass (killed, nested, moved to another update kind) go now.
        list.Settle(_pending, s_drop);
    }

    static readonly Action<TweenCore> s_drop = Drop;

    /// <summary>Index of the tween being updated, for the failure path.</summary>
    int _current;

    // How many tweens ahead of the one updating are asked for, and how much of each is read; and how much of the
    // object a sequence's element in play writes to (a renderer's colour lies past its bounds).
    const int Ahead = 16;
    const int TweenBytes = 160;
    const int HintBytes = 160;

    // Kept apart from the failure handling, so the loop's counters live in registers. Nothing is added to or
    // squeezed out of the list during a pass, so its arrays stay as they are.
    void UpdateRange(TweenCore?[] items, bool[] skip, int from, int n, float scaled, float unscaled)
    {
        for (int i = from; i < n; i++)
        {
            // The tweens and what they move lie apart on the heap: start loading those coming up.
            // A tween's fields run past two cache lines (a sequence's elements, a tweener's values and setter).
            if (i + Ahead < n && !skip[i + Ahead]) Prefetch.Object(items[i + Ahead], TweenBytes);
            if (i + Ahead / 2 < n && !skip[i + Ahead / 2])
            {
                var next = items[i + Ahead / 2]!;
                Prefetch.Object(next.target);
                Prefetch.Object(next.renderHint, next.renderHintBytes);
                Prefetch.Object(next.lastReached, TweenBytes);
                Prefetch.Object(next.lastReachedHint, HintBytes);
            }
            // Holes, leavers and paused tweens with no target to watch: nothing to do, nothing to load.
            if (skip[i]) continue;
            var t = items[i]!;
            if (t.target is { } target && !target.isAlive)
            {
                t.Kill();
                continue;
            }
            if (!t.isPlaying) continue;
            _current = i;
            t.Update(scaled, unscaled);
        }
    }

    /// <summary>Lists what was made before this frame; what was made in it waits for the next frame.</summary>
    void DrainPending()
    {
        if (_pending.Count == 0) return;
        int frame = _world.time.frameCount, waiting = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var t = _pending[i];
            if (t.killed || t.parent is not null) Drop(t);
            else if (t.createdFrame == frame) _pending[waiting++] = t;
            else ListFor(t.updateType).Add(t);
        }
        _pending.RemoveRange(waiting, _pending.Count - waiting);
    }

    TweenList ListFor(UpdateType kind) => kind switch
    {
        UpdateType.Late => _late,
        UpdateType.Fixed => _fixed,
        _ => _normal,
    };

    static void Drop(TweenCore t)
    {
        t.listed = false;
        if (t.orphaned || (t.killed && t.parent is null)) t.Recycle();
    }

    /// <summary>The world ends: every tween is dropped without callbacks.</summary>
    public override void OnShutdown()
    {
        foreach (var t in _pending) ClearOne(t);
        _pending.Clear();
        _normal.Clear(s_clearOne);
        _late.Clear(s_clearOne);
        _fixed.Clear(s_clearOne);
        if (s_system == this)
        {
            s_system = null;
            s_world = null;
        }
    }

    static readonly Action<TweenCore> s_clearOne = ClearOne;

    static void ClearOne(TweenCore t)
    {
        if (t.parent is not null && !t.orphaned)
        {
            t.listed = false;
            return;
        }
        if (!t.killed) t.MarkKilled();
        Drop(t);
    }
}
