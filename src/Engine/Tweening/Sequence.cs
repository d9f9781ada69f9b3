namespace Engine.Tweening;

/// <summary>
/// A handle to a sequence: a timeline of tweens, pauses and callbacks that plays as one tween. Elements are added
/// before it first plays; a nested tween keeps its ease and loops (endless loops play once), while the sequence's
/// clock, update kind and time scale drive it. Its delay moves its start later.
/// </summary>
public readonly struct Sequence : ITweenHandle
{
    readonly SequenceCore? _core;
    readonly int _version;

    internal Sequence(SequenceCore core)
    {
        _core = core;
        _version = core.version;
    }

    TweenCore? ITweenHandle.core => live;

    SequenceCore? live => _core is { } c && c.version == _version ? c : null;

    public static implicit operator Tween(Sequence s) => s.live is { } c ? new Tween(c) : default;

    /// <summary>Adds the tween after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (live is { } s && Core(tween) is { } t) s.Append(t);
        return this;
    }

    /// <summary>Adds the tween at the start of the element added just before it (0 when it is the first).</summary>
    public Sequence Join(Tween tween)
    {
        if (live is { } s && Core(tween) is { } t) s.Join(t);
        return this;
    }

    /// <summary>Adds the tween at <paramref name="atPosition"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (live is { } s && Core(tween) is { } t) s.Insert(atPosition, t);
        return this;
    }

    /// <summary>Adds the tween at the start, moving everything added so far later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (live is { } s && Core(tween) is { } t) s.Prepend(t);
        return this;
    }

    /// <summary>Adds a pause after everything added so far.</summary>
    public Sequence AppendInterval(float interval)
    {
        live?.AppendInterval(interval);
        return this;
    }

    /// <summary>Adds a callback after everything added so far; it runs each time the playhead passes it.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (live is { } s) s.InsertCallback(s.duration, Callback(callback));
        return this;
    }

    public Sequence AppendCallback<TState>(Action<TState> callback, TState state) where TState : class
    {
        if (live is { } s) s.InsertCallback(s.duration, Callback(callback, state));
        return this;
    }

    /// <summary>Adds a callback at <paramref name="atPosition"/> seconds from the sequence's start.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        live?.InsertCallback(atPosition, Callback(callback));
        return this;
    }

    public Sequence InsertCallback<TState>(float atPosition, Action<TState> callback, TState state) where TState : class
    {
        live?.InsertCallback(atPosition, Callback(callback, state));
        return this;
    }

    static TweenCore? Core(Tween tween) => tween.live;

    static TweenCallback Callback(Action callback)
    {
        var c = default(TweenCallback);
        c.Set(callback);
        return c;
    }

    static TweenCallback Callback<TState>(Action<TState> callback, TState state) where TState : class
    {
        var c = default(TweenCallback);
        c.Set(callback, state);
        return c;
    }
}
