namespace Engine.Tweening;

/// <summary>
/// What every handle (<see cref="Tween"/>, <see cref="Tweener{T}"/>, <see cref="Sequence"/>, <see cref="PathTween"/>)
/// shares: a tween object and the version it had when the handle was made. A handle whose tween was killed, or
/// whose object went back to the pool, resolves to nothing, so acting through it does nothing.
/// </summary>
public interface ITweenHandle
{
    internal TweenCore? core { get; }
}

/// <summary>A handle to any tween, sequence or delayed call. The default value is a handle to nothing.</summary>
public readonly partial struct Tween : ITweenHandle
{
    readonly TweenCore? _core;
    readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.version;
    }

    TweenCore? ITweenHandle.core => live;

    internal TweenCore? live => _core is { } c && c.version == _version ? c : null;
}

/// <summary>A handle to a tween of one value, with the settings that need the value's type.</summary>
public readonly struct Tweener<T> : ITweenHandle where T : struct
{
    readonly TweenerCore<T>? _core;
    readonly int _version;

    internal Tweener(TweenerCore<T> core)
    {
        _core = core;
        _version = core.version;
    }

    TweenCore? ITweenHandle.core => live;

    TweenerCore<T>? live => _core is { } c && c.version == _version ? c : null;

    public static implicit operator Tween(Tweener<T> t) => t.live is { } c ? new Tween(c) : default;

    /// <summary>
    /// Runs from the end value given at creation back to the value the property holds now; with
    /// <paramref name="setImmediately"/> the property jumps to that start at once.
    /// </summary>
    public Tweener<T> From(bool setImmediately = true)
    {
        if (live is { startupDone: false } c) c.SetFrom(null, setImmediately);
        return this;
    }

    /// <summary>Starts from <paramref name="fromValue"/>, whatever the property holds when the tween starts.</summary>
    public Tweener<T> From(T fromValue, bool setImmediately = true)
    {
        if (live is { } c) c.SetFrom(fromValue, setImmediately);
        return this;
    }

    /// <summary>Rounds every written component to a whole number.</summary>
    public Tweener<T> SetSnapping(bool snapping = true)
    {
        if (live is { } c) c.snapping = snapping;
        return this;
    }
}

/// <summary>A handle to a path tween.</summary>
public readonly struct PathTween : ITweenHandle
{
    readonly PathTweener? _core;
    readonly int _version;

    internal PathTween(PathTweener core)
    {
        _core = core;
        _version = core.version;
    }

    TweenCore? ITweenHandle.core => live;

    PathTweener? live => _core is { } c && c.version == _version ? c : null;

    public static implicit operator Tween(PathTween t) => t.live is { } c ? new Tween(c) : default;

    /// <summary>Turns the target to face along the path, in the way the path's <see cref="PathMode"/> says.</summary>
    public PathTween SetOrientToPath(bool orient = true)
    {
        if (live is { } c) c.orientToPath = orient;
        return this;
    }
}
