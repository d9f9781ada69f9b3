namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Its own playhead (with its loops, ease and direction) maps to a timeline
/// time; every move drives the elements the move passes, in start order going forwards and in reverse going
/// backwards, so the last element to touch a property wins either way. Nested tweens keep their own ease and
/// loops but run on the sequence's clock.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    /// <summary>A frame that skips more loops than this renders only the last of them in full.</summary>
    const int MaxRenderedLoops = 64;

    internal struct Item
    {
        public float start;
        public float end;
        public TweenCore? tween;
        public TweenCallback callback;
        /// <summary>The tween has read its start values; kept here so a frame past it need not load it to know.</summary>
        public bool started;
    }

    // The elements in start order, kept in the sequence's own array so a frame reads them without a list between.
    Item[] _items = [];
    int _itemCount;
    float _lastInsert;
    /// <summary>Nothing has been rendered since the start: elements and callbacks at time 0 are still ahead.</summary>
    bool _fresh = true;

    // Building --------------------------------------------------------------------------------------

    internal void Insert(float at, TweenCore child)
    {
        RequireBuildable(child);
        at = MathF.Max(0f, at) + child.delay;
        child.delay = 0f;
        child.delayComplete = true;
        child.parent = this;
        child.isPlaying = false;
        TweenSystem.Require().Unlist(child);
        Add(new Item { start = at, end = at + child.duration * child.effectiveLoops, tween = child });
        _lastInsert = at;
    }

    internal void Append(TweenCore child) => Insert(duration, child);

    internal void Join(TweenCore child) => Insert(_lastInsert, child);

    internal void Prepend(TweenCore child)
    {
        RequireBuildable(child);
        float shift = child.delay + child.duration * child.effectiveLoops;
        var span = _items.AsSpan(0, _itemCount);
        for (int i = 0; i < span.Length; i++)
        {
            span[i].start += shift;
            span[i].end += shift;
        }
        duration += shift;
        Insert(0f, child); // takes the delay, so it runs before the child as with Append and Insert
    }

    internal void AppendInterval(float seconds)
    {
        RequireNotStarted();
        _lastInsert = duration;
        duration += MathF.Max(0f, seconds);
    }

    internal void InsertCallback(float at, in TweenCallback callback)
    {
        RequireNotStarted();
        at = MathF.Max(0f, at);
        Add(new Item { start = at, end = at, callback = callback });
        _lastInsert = at;
    }

    void Add(Item item)
    {
        // Keep start order; among equal starts, the order of adding.
        int i = _itemCount;
        while (i > 0 && _items[i - 1].start > item.start) i--;
        if (_itemCount == _items.Length) Array.Resize(ref _items, Math.Max(4, _items.Length * 2));
        Array.Copy(_items, i, _items, i + 1, _itemCount - i);
        _items[i] = item;
        _itemCount++;
        HintItems();
        if (item.end > duration) duration = item.end;
    }

    // A frame reads the elements from the first on, as far as the first still ahead of it: the walk loads the
    // array that far (all of it until the sequence has played; a few lines at most).
    void HintItems() => HintItems(_itemCount);

    void HintItems(int count)
    {
        renderHint = _items;
        renderHintBytes = Math.Min(MaxHintBytes, ArrayHeader + count * System.Runtime.CompilerServices.Unsafe.SizeOf<Item>());
    }

    // An array's header before its first element, counted from the word before its reference.
    const int ArrayHeader = 3 * sizeof(long);
    const int MaxHintBytes = 256;

    void RequireNotStarted()
    {
        if (startupDone) throw new InvalidOperationException("A sequence cannot be changed once it has started playing.");
        // Its place and length in the parent were fixed when it joined; anything added now would never play.
        if (parent is not null) throw new InvalidOperationException("A sequence cannot be changed once it belongs to another sequence.");
    }

    void RequireBuildable(TweenCore child)
    {
        RequireNotStarted();
        if (child.parent is not null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (child.startupDone) throw new InvalidOperationException("A tween that has started playing cannot join a sequence.");
        for (TweenCore? t = this; t is not null; t = t.parent)
            if (t == child) throw new InvalidOperationException("A sequence cannot contain itself.");
    }

    // Playing ---------------------------------------------------------------------------------------

    /// <summary>Timeline time at (loop, position): mirrored on odd yoyo loops, then eased.</summary>
    float TimelineAt(int atLoop, float atPosition, bool complete)
    {
        if (duration <= 0f) return 0f;
        if (ease == Ease.Linear) return IsMirrored(atLoop) ? duration - atPosition : atPosition;
        return duration * EasedFraction(atLoop, atPosition, complete);
    }

    protected override void Render(int k0, float p0, bool fromComplete, int k, float p, bool complete,
        MoveMode mode, TweenCore root, int s)
    {
        var childMode = mode == MoveMode.Jump ? MoveMode.Silent : mode;
        bool restarts = loopType != LoopType.Yoyo;
        if (duration <= 0f)
        {
            RenderSpan(0f, 0f, !complete, childMode, root, s);
        }
        else if (k == k0)
        {
            RenderSpan(TimelineAt(k0, p0, fromComplete), TimelineAt(k, p, complete), false, childMode, root, s);
        }
        else if (k > k0)
        {
            if (!RenderSpan(TimelineAt(k0, p0, fromComplete), TimelineAt(k0, duration, false), false, childMode, root, s)) return;
            int first = Math.Max(k0 + 1, k - MaxRenderedLoops);
            for (int j = first; j <= k; j++)
            {
                if (restarts && !JumpTimeline(toEnd: false, root, s)) return;
                float to = j < k ? TimelineAt(j, duration, false) : TimelineAt(k, p, complete);
                if (!RenderSpan(TimelineAt(j, 0f, false), to, false, childMode, root, s)) return;
            }
        }
        else
        {
            if (!RenderSpan(TimelineAt(k0, p0, fromComplete), TimelineAt(k0, 0f, false), true, childMode, root, s)) return;
            int first = Math.Min(k0 - 1, k + MaxRenderedLoops);
            for (int j = first; j >= k; j--)
            {
                if (restarts && !JumpTimeline(toEnd: true, root, s)) return;
                float to = j > k ? TimelineAt(j, 0f, false) : TimelineAt(k, p, complete);
                if (!RenderSpan(TimelineAt(j, duration, false), to, true, childMode, root, s)) return;
            }
        }
        // Arriving back at the very start (playing backwards) puts the elements at time 0 ahead again.
        if (k == 0 && p <= 0f && !complete && !(k0 == 0 && p0 <= 0f && !fromComplete)) _fresh = true;
    }

    protected override void OnRewound() => _fresh = true;

    /// <summary>
    /// Drives the elements between two timeline times. <paramref name="backwards"/> breaks the tie when both
    /// times are equal (a zero-length timeline). False when a callback stopped the move.
    /// </summary>
    bool RenderSpan(float from, float to, bool backwards, MoveMode mode, TweenCore root, int s)
    {
        bool forward = to > from || (to == from && !backwards && (_fresh || duration <= 0f));
        if (forward) return RenderForward(from, to, mode, root, s);
        if (to < from || (to == from && backwards)) return RenderBackward(from, to, mode, root, s);
        return true;
    }

    bool RenderForward(float from, float to, MoveMode mode, TweenCore root, int s)
    {
        bool fromStart = _fresh;
        _fresh = false;
        bool fire = mode == MoveMode.Update || mode == MoveMode.JumpWithCallbacks;
        var items = _items;
        int i = 0;
        for (; i < _itemCount; i++)
        {
            ref readonly var item = ref items[i];
            if (item.start > to + Epsilon) break;
            if (item.tween is not { } child)
            {
                bool passed = fromStart ? item.start >= from - Epsilon : item.start > from + Epsilon;
                if (passed && fire)
                {
                    item.callback.Invoke();
                    if (root.stamp != s) return false;
                }
                continue;
            }
            // Start values once read stay read, so the flag spares loading a tween the playhead is past.
            if (!fromStart && item.end <= from && (item.started || child.startupDone)) continue;
            if (!TargetAlive(child, root)) return false;
            child.MoveToLocal(MathF.Max(0f, to - item.start), false, mode, root, s);
            items[i].started = child.startupDone;
            // The next frame plays on from here: a tween still in play will be moved again, one that ended won't.
            if (to < item.end - Epsilon)
            {
                lastReached = child;
                lastReachedHint = child.renderHint ?? child.target;
            }
            else if (lastReached == child)
            {
                lastReached = null;
                lastReachedHint = null;
            }
            if (root.stamp != s) return false;
        }
        // The next frame forwards reads the elements up to the one this frame stopped at.
        HintItems(Math.Min(i + 1, _itemCount));
        return true;
    }

    bool RenderBackward(float from, float to, MoveMode mode, TweenCore root, int s)
    {
        _fresh = false;
        bool fire = mode == MoveMode.Update || mode == MoveMode.JumpWithCallbacks;
        var items = _items;
        for (int i = _itemCount - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (item.tween is not { } child)
            {
                if (fire && item.start < from - Epsilon && item.start >= to - Epsilon)
                {
                    item.callback.Invoke();
                    if (root.stamp != s) return false;
                }
                continue;
            }
            if (item.start > from || !(item.started || child.startupDone)) continue;
            float length = item.end - item.start;
            if (item.end < to || (item.end == to && length > 0f)) continue;
            if (!TargetAlive(child, root)) return false;
            child.MoveToLocal(MathF.Max(0f, to - item.start), true, mode, root, s);
            items[i].started = child.startupDone;
            if (root.stamp != s) return false;
        }
        return true;
    }

    /// <summary>Sets every started element to its start (or end) at once, for a restart loop boundary.</summary>
    bool JumpTimeline(bool toEnd, TweenCore root, int s)
    {
        if (toEnd)
        {
            bool ok = RenderForward(0f, duration, MoveMode.Silent, root, s);
            _fresh = false;
            return ok;
        }
        bool done = RenderBackward(duration + Epsilon * 2f, 0f, MoveMode.Silent, root, s);
        _fresh = true;
        return done;
    }

    /// <summary>A nested tween whose target was destroyed ends its whole sequence.</summary>
    static bool TargetAlive(TweenCore child, TweenCore root)
    {
        if (child.target is null || child.target.isAlive) return true;
        root.Kill();
        return false;
    }

    internal void KillChildren()
    {
        for (int i = 0; i < _itemCount; i++)
        {
            if (_items[i].tween is not { } child || child.killed) continue;
            child.MarkKilled();
            if (child is SequenceCore nested) nested.KillChildren();
            child.setCallbacks?.kill.Invoke();
        }
    }

    internal override void Recycle()
    {
        for (int i = 0; i < _itemCount; i++)
        {
            if (_items[i].tween is not { } child) continue;
            if (!child.killed) child.MarkKilled();
            if (child.listed) child.orphaned = true;
            else child.Recycle();
        }
        Array.Clear(_items, 0, _itemCount);
        _itemCount = 0;
        _lastInsert = 0f;
        _fresh = true;
        ResetCore();
        HintItems();
        TweenPool<SequenceCore>.Return(this);
    }
}
