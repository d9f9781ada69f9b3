using System.Collections;

namespace Engine;

/// <summary>
/// Runs routines on behaviours. A routine runs at once up to its first yield, then resumes at the frame
/// stage its wait belongs to: next frame and seconds after Update, the physics step after each fixed step,
/// end of frame after rendering. Waits never resume in the frame they were yielded in.
/// </summary>
internal sealed class RoutineSystem
{
    readonly World _world;
    List<Coroutine> _frame = new(), _frameSpare = new();
    List<Coroutine> _fixed = new(), _fixedSpare = new();
    List<Coroutine> _endOfFrame = new(), _endOfFrameSpare = new();

    public RoutineSystem(World world) => _world = world;

    // Every live routine, wherever it waits (or while it runs), so stopping by owner reaches all of them.
    readonly List<Coroutine> _live = new();

    public int activeCount => _live.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { _owner = owner, _routine = routine, _liveIndex = _live.Count };
        _live.Add(c);
        owner._routineCount++;
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c) => Finish(c, resumeWaiter: false);

    public void Stop(Behaviour owner, IEnumerator routine) => StopMatching(owner, routine);

    public void StopAll(Behaviour owner) => StopMatching(owner, null);

    void StopMatching(Behaviour owner, IEnumerator? routine)
    {
        // Finishing swap-removes from the live list, so walk it from the end.
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (i >= _live.Count) continue;
            var c = _live[i];
            if (c._owner != owner || (routine is not null && c._routine != routine)) continue;
            Finish(c, resumeWaiter: false);
        }
    }

    void Finish(Coroutine c, bool resumeWaiter)
    {
        if (c._done) return;
        c._done = true;
        int index = c._liveIndex;
        var moved = _live[^1];
        _live[index] = moved;
        moved._liveIndex = index;
        _live.RemoveAt(_live.Count - 1);
        c._owner._routineCount--;
        var waiter = c._waiter;
        c._waiter = null;
        if (waiter is null || waiter._done) return;
        if (resumeWaiter) Advance(waiter);
        else Finish(waiter, resumeWaiter: false);
    }

    /// <summary>Steps the routine until it yields a wait that is not yet over, or ends.</summary>
    void Advance(Coroutine c)
    {
        while (!c._done)
        {
            bool more;
            try
            {
                more = c._routine.MoveNext();
            }
            catch (Exception e)
            {
                World.ReportException(e);
                Finish(c, resumeWaiter: false);
                return;
            }
            if (c._done) return; // stopped from inside its own step
            if (!more)
            {
                Finish(c, resumeWaiter: true);
                return;
            }
            if (Park(c, c._routine.Current)) return;
        }
    }

    /// <summary>Files the routine under its wait; false when it should continue at once.</summary>
    bool Park(Coroutine c, object? wait)
    {
        c._queuedFrame = _world.time.frameCount;
        c._custom = null;
        c._operation = null;
        switch (wait)
        {
            case null:
                c._kind = WaitKind.NextFrame;
                _frame.Add(c);
                return true;
            case WaitForSeconds s:
                c._kind = WaitKind.ScaledSeconds;
                c._resumeAt = _world.time.timeD + s._seconds;
                _frame.Add(c);
                return true;
            case WaitForFixedUpdate:
                c._kind = WaitKind.Fixed;
                _fixed.Add(c);
                return true;
            case WaitForEndOfFrame:
                c._kind = WaitKind.EndOfFrame;
                _endOfFrame.Add(c);
                return true;
            case CustomYieldInstruction custom:
                c._custom = custom;
                if (!PollKeepWaiting(c)) { c._custom = null; c._kind = WaitKind.NextFrame; _frame.Add(c); return true; }
                c._kind = WaitKind.Polled;
                _frame.Add(c);
                return true;
            case Coroutine child:
                if (child._done) return false;
                c._kind = WaitKind.Child;
                child._waiter = c;
                return true;
            case AsyncOperation op:
                if (op.isDone) return false;
                c._kind = WaitKind.Operation;
                c._operation = op;
                _frame.Add(c);
                return true;
            case IEnumerator nested:
                var inner = Start(c._owner, nested);
                if (inner._done) return false;
                c._kind = WaitKind.Child;
                inner._waiter = c;
                return true;
            default:
                // Any other value waits one frame, as the phone engine does.
                c._kind = WaitKind.NextFrame;
                _frame.Add(c);
                return true;
        }
    }

    /// <summary>Frame step 5, after Update.</summary>
    public void ProcessUpdate()
    {
        if (_frame.Count == 0) return;
        (_frame, _frameSpare) = (_frameSpare, _frame);
        int frame = _world.time.frameCount;
        double now = _world.time.timeD;
        foreach (var c in _frameSpare)
        {
            if (c._done) continue;
            bool ready = c._queuedFrame < frame && c._kind switch
            {
                WaitKind.ScaledSeconds => now >= c._resumeAt - 1e-9,
                WaitKind.Polled => !PollKeepWaiting(c),
                WaitKind.Operation => c._operation!.isDone,
                _ => true,
            };
            if (c._done) continue;
            if (ready) Advance(c);
            else _frame.Add(c);
        }
        _frameSpare.Clear();
    }

    static bool PollKeepWaiting(Coroutine c)
    {
        try { return c._custom!.keepWaiting; }
        catch (Exception e) { World.ReportException(e); return false; }
    }

    /// <summary>After each physics step.</summary>
    public void ProcessFixed() => Drain(ref _fixed, ref _fixedSpare);

    /// <summary>Frame step 9, after rendering.</summary>
    public void ProcessEndOfFrame() => Drain(ref _endOfFrame, ref _endOfFrameSpare);

    void Drain(ref List<Coroutine> list, ref List<Coroutine> spare)
    {
        if (list.Count == 0) return;
        (list, spare) = (spare, list);
        foreach (var c in spare)
            if (!c._done) Advance(c);
        spare.Clear();
    }

    public void Clear()
    {
        _frame.Clear();
        _fixed.Clear();
        _endOfFrame.Clear();
        _live.Clear();
    }
}
