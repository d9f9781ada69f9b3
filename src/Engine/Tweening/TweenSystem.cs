using System.Runtime.InteropServices;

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
    readonly List<TweenCore> _normal = new(), _late = new(), _fixed = new();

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
        Run(_fixed, UpdateType.Fixed, t.timeScale > 0f ? t.fixedDeltaTime : 0f, t.fixedDeltaTime);
    }

    public override void OnUpdate()
    {
        var t = _world.time;
        Run(_normal, UpdateType.Normal, t.deltaTime, t.unscaledDeltaTime);
    }

    public override void OnLateUpdate()
    {
        var t = _world.time;
        Run(_late, UpdateType.Late, t.deltaTime, t.unscaledDeltaTime);
    }

    void Run(List<TweenCore> list, UpdateType kind, float scaled, float unscaled)
    {
        DrainPending();
        var span = CollectionsMarshal.AsSpan(list);
        _leaving = 0;
        int from = 0;
        while (from < span.Length)
        {
            try
            {
                UpdateRange(span, from, kind, scaled, unscaled);
                break;
            }
            catch (Exception e)
            {
                // A failing setter ends its tween; the others go on.
                World.ReportException(e);
                span[_current].Kill();
                _leaving++;
                from = _current + 1;
            }
        }
        if (_leaving > 0) Compact(list, kind);
    }

    /// <summary>Tweens of the running pass that leave its list (killed, nested, moved to another update kind).</summary>
    int _leaving;
    /// <summary>Index of the tween being updated, for the failure path.</summary>
    int _current;

    // How many tweens ahead of the one updating are asked for.
    const int Ahead = 16;

    // Kept apart from the failure handling, so the loop's counters live in registers.
    void UpdateRange(Span<TweenCore> span, int from, UpdateType kind, float scaled, float unscaled)
    {
        for (int i = from; i < span.Length; i++)
        {
            // The tweens and what they move lie apart on the heap: start loading those coming up.
            if (i + Ahead < span.Length) Prefetch.Object(span[i + Ahead]);
            if (i + Ahead / 2 < span.Length) Prefetch.Object(span[i + Ahead / 2].target);
            var t = span[i];
            if (t.killed || t.parent is not null || t.updateType != kind)
            {
                _leaving++;
                continue;
            }
            if (t.target is { } target && !target.isAlive)
            {
                t.Kill();
                _leaving++;
                continue;
            }
            if (!t.isPlaying) continue;
            _current = i;
            t.Update(scaled, unscaled);
            if (t.killed) _leaving++;
        }
    }

    /// <summary>Drops the killed and nested tweens from the list and hands on those of another update kind.</summary>
    void Compact(List<TweenCore> list, UpdateType kind)
    {
        var span = CollectionsMarshal.AsSpan(list);
        int kept = 0;
        foreach (var t in span)
        {
            if (t.killed || t.parent is not null) Drop(t);
            else if (t.updateType != kind) _pending.Add(t);
            else span[kept++] = t;
        }
        list.RemoveRange(kept, list.Count - kept);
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

    List<TweenCore> ListFor(UpdateType kind) => kind switch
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
        Clear(_pending);
        Clear(_normal);
        Clear(_late);
        Clear(_fixed);
        if (s_system == this)
        {
            s_system = null;
            s_world = null;
        }
    }

    static void Clear(List<TweenCore> list)
    {
        foreach (var t in list)
        {
            if (t.parent is not null && !t.orphaned)
            {
                t.listed = false;
                continue;
            }
            if (!t.killed) t.MarkKilled();
            Drop(t);
        }
        list.Clear();
    }
}
