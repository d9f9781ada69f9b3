using System.Collections;

namespace Engine;

/// <summary>Base of the waits a routine can yield that the scheduler understands natively.</summary>
public abstract class YieldInstruction { }

/// <summary>Resumes after this many seconds of scaled time; a time scale of 0 holds it back. Reusable.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    internal readonly float _seconds;
    public WaitForSeconds(float seconds) => _seconds = seconds;
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes after the frame has been rendered.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>A wait polled once per frame: the routine resumes once <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }
    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => keepWaiting;
    void IEnumerator.Reset() { }
}

/// <summary>Resumes after this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    double _until = -1;

    public WaitForSecondsRealtime(float seconds) => waitTime = seconds;

    public float waitTime { get; set; }

    public override bool keepWaiting
    {
        get
        {
            double now = Time.realtimeSinceStartupAsDouble;
            if (_until < 0) _until = now + waitTime;
            if (now < _until) return true;
            _until = -1; // ready for reuse
            return false;
        }
    }

    public void Reset() => _until = -1;
}

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => _predicate();
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour _owner = null!;
    internal IEnumerator _routine = null!;
    internal bool _done;
    internal WaitKind _kind;
    internal double _resumeAt;
    internal int _queuedFrame;
    internal CustomYieldInstruction? _custom;
    internal AsyncOperation? _operation;
    internal Coroutine? _waiter;
    internal int _liveIndex;

    internal Coroutine() { }

    public bool isDone => _done;
}

internal enum WaitKind { NextFrame, ScaledSeconds, Polled, Operation, Fixed, EndOfFrame, Child }
