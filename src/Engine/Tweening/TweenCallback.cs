namespace Engine.Tweening;

/// <summary>
/// A callback slot: a plain action, or an action with the state it needs, so callers never have to capture.
/// The state form calls through a shared invoker per state type, which is made once.
/// </summary>
internal struct TweenCallback
{
    Delegate? _action;
    object? _state;
    Action<Delegate, object>? _invoker;

    public readonly bool isSet => _action is not null;

    public void Set(Action? action)
    {
        _action = action;
        _state = null;
        _invoker = null;
    }

    public void Set<TState>(Action<TState>? action, TState state) where TState : class
    {
        _action = action;
        _state = state;
        _invoker = action is null ? null : StateInvoker<TState>.invoke;
    }

    public void Clear() => this = default;

    /// <summary>Runs the callback; a failure is logged and the tween goes on.</summary>
    public readonly void Invoke()
    {
        var action = _action;
        if (action is null) return;
        try
        {
            if (_invoker is { } invoker) invoker(action, _state!);
            else ((Action)action)();
        }
        catch (Exception e)
        {
            World.ReportException(e);
        }
    }

    static class StateInvoker<TState> where TState : class
    {
        public static readonly Action<Delegate, object> invoke = static (action, state) => ((Action<TState>)action)((TState)state);
    }
}

/// <summary>The callback slots of one tween.</summary>
internal sealed class TweenCallbacks
{
    public TweenCallback start, play, update, stepComplete, complete, kill, rewind;
    /// <summary>The curve ease, kept here with the other rarely used settings.</summary>
    public AnimationCurve? curve;

    public void Clear()
    {
        curve = null;
        start.Clear();
        play.Clear();
        update.Clear();
        stepComplete.Clear();
        complete.Clear();
        kill.Clear();
        rewind.Clear();
    }
}
