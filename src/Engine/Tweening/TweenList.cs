namespace Engine.Tweening;

/// <summary>
/// The tweens of one update kind, in the order they were listed. Beside each tween the list keeps whether a pass
/// has anything to do with it, so a walk goes past paused tweens (a pooled effect's sequence waiting for its next
/// play) without loading them. A tween that leaves (killed, nested, moved to another kind) tells the list at once;
/// the list lets it go after its next pass and leaves a hole, and the holes are squeezed out once they are an
/// eighth of the list, so a pass costs what its running tweens and its leavers cost, not what the list holds.
/// </summary>
internal sealed class TweenList
{
    readonly UpdateType _kind;
    TweenCore?[] _items = new TweenCore?[64];
    // True where a pass skips the slot: a hole, a tween that is leaving, or one paused with no target to watch.
    bool[] _skip = new bool[64];
    int _count, _holes;
    // The lowest hole: the tweens before it keep their slots in a squeeze.
    int _firstHole = int.MaxValue;
    // Slots whose tweens said they leave, since the last settle; the other list is the one being settled.
    List<int> _leaving = new(), _settling = new();

    public TweenList(UpdateType kind) => _kind = kind;

    /// <summary>Tweens held, holes excluded.</summary>
    public int count => _count - _holes;

    /// <summary>Tweens and holes, in order: a pass walks <c>items[0..end)</c>, passing over the slots marked in <c>skip</c>.</summary>
    public int end => _count;

    public TweenCore?[] items => _items;

    public bool[] skip => _skip;

    public void Add(TweenCore t)
    {
        // Holes stay under an eighth of the list after each settle, so a full list grows rather than squeezes
        // (a squeeze here would move the slots of leavers still waiting to be settled).
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _skip, _items.Length);
        }
        int slot = _count++;
        _items[slot] = t;
        t.list = this;
        t.slot = slot;
        t.leavingNoted = false;
        Refresh(t);
    }

    /// <summary>The tween's state changed: whether passes skip it, and whether it leaves.</summary>
    public void Refresh(TweenCore t)
    {
        bool leaves = t.killed || t.parent is not null || t.updateType != _kind;
        if (leaves && !t.leavingNoted)
        {
            t.leavingNoted = true;
            _leaving.Add(t.slot);
        }
        _skip[t.slot] = leaves || (!t.isPlaying && t.target is null);
    }

    /// <summary>
    /// After a pass: the tweens that left since the last one go, in list order; those of another kind are handed
    /// to <paramref name="handOver"/> and the dropped ones to <paramref name="drop"/>.
    /// </summary>
    public void Settle(List<TweenCore> handOver, Action<TweenCore> drop)
    {
        if (_leaving.Count == 0) return;
        // Settled from a list of their own: one that says it leaves while these go (a recycled sequence's nested
        // tween) waits for the next settle instead of changing the list being read.
        (_settling, _leaving) = (_leaving, _settling);
        var slots = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_settling);
        slots.Sort();
        foreach (int slot in slots)
        {
            var t = _items[slot]!;
            t.leavingNoted = false;
            if (t.killed || t.parent is not null)
            {
                Vacate(t);
                drop(t);
            }
            else if (t.updateType != _kind)
            {
                Vacate(t);
                handOver.Add(t);
            }
            else
            {
                // Its kind came back before the pass: it stays where it is.
                Refresh(t);
            }
        }
        _settling.Clear();
        // A squeeze moves slots, so not while leavers still wait with theirs.
        if (_holes > 0 && _holes * 8 >= _count && _leaving.Count == 0) Squeeze();
    }

    void Vacate(TweenCore t)
    {
        int slot = t.slot;
        t.list = null;
        t.slot = -1;
        _items[slot] = null;
        _skip[slot] = true;
        if (slot == _count - 1)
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
        if (slot < _firstHole) _firstHole = slot;
    }

    // Only between passes, with nothing left to settle: the slots move.
    void Squeeze()
    {
        int w = Math.Min(_firstHole, _count);
        for (int r = w; r < _count; r++)
        {
            var t = _items[r];
            if (t is null) continue;
            t.slot = w;
            _items[w] = t;
            _skip[w] = _skip[r];
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
        _firstHole = int.MaxValue;
    }

    /// <summary>Empties the list; every tween it held is handed to <paramref name="each"/> in order, already out of it.</summary>
    public void Clear(Action<TweenCore> each)
    {
        _leaving.Clear();
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is not { } t) continue;
            _items[i] = null;
            t.list = null;
            t.slot = -1;
            t.leavingNoted = false;
            each(t);
        }
        _count = 0;
        _holes = 0;
        _firstHole = int.MaxValue;
    }
}
