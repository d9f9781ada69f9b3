namespace Engine.Tweening;

/// <summary>
/// A tween of one value from a start to an end. The start is read when the tween first plays, unless it was given
/// (<see cref="SetFrom"/>). Subclasses say where the value is read from and written to.
/// </summary>
internal abstract class TweenerCore<T> : TweenCore where T : struct
{
    internal T startValue, endValue;
    internal bool hasStart;
    internal bool snapping;

    /// <summary>The property's present value.</summary>
    protected abstract T Read();

    protected abstract void Write(T value);

    internal void Setup(T end, float seconds)
    {
        endValue = end;
        duration = MathF.Max(0f, seconds);
    }

    /// <summary>Runs from the given value (or, with none, from the end value back to the present one).</summary>
    internal void SetFrom(T? from, bool setImmediately)
    {
        if (from is { } f)
        {
            startValue = f;
        }
        else
        {
            startValue = endValue;
            endValue = Read();
        }
        hasStart = true;
        if (setImmediately) Write(snapping ? ValueMath.Snap(startValue) : startValue);
    }

    protected override void Startup()
    {
        if (!hasStart) startValue = Read();
    }

    protected override void Render(int fromLoop, float fromPosition, bool fromComplete, int toLoop, float toPosition,
        bool toComplete, MoveMode mode, TweenCore root, int rootStamp)
        => Write(Evaluate(toLoop, toPosition, toComplete));

    protected override void RenderWithinLoop(int k, float fromPosition, float toPosition) => Write(Evaluate(k, toPosition, false));

    /// <summary>The value at (loop, position): eased, moved on by earlier incremental loops, snapped when asked.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    protected T Evaluate(int atLoop, float atPosition, bool complete)
    {
        T v = ValueMath.Lerp(startValue, endValue, EasedFraction(atLoop, atPosition, complete));
        if (loopType == LoopType.Incremental && atLoop > 0) v = ValueMath.AddTimes(v, ValueMath.Change(startValue, endValue), atLoop);
        if (snapping) v = ValueMath.Snap(v);
        return v;
    }

    protected void ResetTweener()
    {
        ResetCore();
        startValue = default;
        endValue = default;
        hasStart = false;
        snapping = false;
    }
}

/// <summary>A tween through a getter and a setter (or a setter alone, when the start is given).</summary>
internal sealed class DelegateTweener<T> : TweenerCore<T> where T : struct
{
    Func<T>? _getter;
    Action<T>? _setter;

    internal void Bind(Func<T>? getter, Action<T> setter)
    {
        _getter = getter;
        _setter = setter;
        renderHint = setter;
    }

    protected override T Read() => _getter is null ? startValue : _getter();

    protected override void Write(T value) => _setter!(value);

    internal override void Recycle()
    {
        ResetTweener();
        _getter = null;
        _setter = null;
        TweenPool<DelegateTweener<T>>.Return(this);
    }
}

/// <summary>A tween through a getter and setter that take their object, so callers pass static lambdas.</summary>
internal sealed class StateTweener<TState, T> : TweenerCore<T> where TState : class where T : struct
{
    TState? _state;
    Func<TState, T>? _getter;
    Action<TState, T>? _setter;

    internal void Bind(TState state, Func<TState, T>? getter, Action<TState, T> setter)
    {
        _state = state;
        _getter = getter;
        _setter = setter;
        renderHint = state;
    }

    protected override T Read() => _getter is null ? startValue : _getter(_state!);

    protected override void Write(T value) => _setter!(_state!, value);

    internal override void Recycle()
    {
        ResetTweener();
        _state = null;
        _getter = null;
        _setter = null;
        TweenPool<StateTweener<TState, T>>.Return(this);
    }
}
