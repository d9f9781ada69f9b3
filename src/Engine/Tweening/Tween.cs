/*
 * Builds tweens and hands them out as light handles over pooled cores. The To and Value overloads
 * funnel into one of the two MakeTo methods, which check the delegates, spawn a core from
 * TweenSystem, bind the delegates and set the end value and duration. Value differs from To in
 * passing no getter and giving the start through From. Sequences and delayed calls spawn their own
 * kinds of core with a linear ease, so the shared default ease does not reach them. That default
 * is static state, read at the moment a tween is made.
 */
namespace Engine.Tweening;

/// <summary>
/// Making tweens. Every tween plays by itself from the next frame and is killed when it completes, unless told
/// otherwise. Value tweens with a state object take static lambdas, so nothing is captured:
/// <c>Tween.To(group, static g => g.alpha, static (g, a) => g.alpha = a, 1f, 0.2f)</c>.
/// </summary>
public readonly partial struct Tween
{
    /// <summary>
    /// Passed by value to Spawn, so a change affects tweens made afterwards and leaves existing
    /// ones alone. The reset in the static constructor repeats this initial value, so change both
    /// together.
    /// </summary>
    static Ease s_defaultEase = Ease.OutQuad;

    /// <summary>
    /// An explicit static constructor runs before the first use of any static member here, so the
    /// reset is registered before anyone can change the default ease.
    /// </summary>
    static Tween() => RuntimeStatics.RegisterReset(static () => s_defaultEase = Ease.OutQuad);

    /// <summary>
    /// The ease of every tween made without one (and of <see cref="Ease.Unset"/>). Sequences and delayed calls
    /// run linearly unless given an ease. Reset at every world start.
    /// </summary>
    public static Ease defaultEase
    {
        get => s_defaultEase;
        // Stored unchecked, so Ease.Unset reads back as Unset although tweens made meanwhile run
        // linearly.
        set => s_defaultEase = value;
    }

    /// <summary>
    /// Turns Unset into a concrete ease before it reaches a core, since an Unset default has
    /// nothing further to fall back on.
    /// </summary>
    internal static Ease resolvedDefaultEase => s_defaultEase == Ease.Unset ? Ease.Linear : s_defaultEase;

    // Through a getter and a setter; the start is read when the tween first plays, unless From gives it.
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => MakeTo(getter, setter, endValue, duration);
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) => MakeTo(getter, setter, endValue, duration);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => MakeTo(getter, setter, endValue, duration);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => MakeTo(getter, setter, endValue, duration);
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) => MakeTo(getter, setter, endValue, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => MakeTo(getter, setter, endValue, duration);
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => MakeTo(getter, setter, endValue, duration);

    /// <summary>
    /// State must be a class: the setter receives it by value, so writes to a struct would land on
    /// a copy and be lost.
    /// </summary>
    public static Tweener<float> To<TState>(TState state, Func<TState, float> getter, Action<TState, float> setter, float endValue, float duration) where TState : class
        => MakeTo(state, getter, setter, endValue, duration);
    public static Tweener<int> To<TState>(TState state, Func<TState, int> getter, Action<TState, int> setter, int endValue, float duration) where TState : class
        => MakeTo(state, getter, setter, endValue, duration);
    public static Tweener<Vector2> To<TState>(TState state, Func<TState, Vector2> getter, Action<TState, Vector2> setter, Vector2 endValue, float duration) where TState : class
        => MakeTo(state, getter, setter, endValue, duration);
    public static Tweener<Vector3> To<TState>(TState state, Func<TState, Vector3> getter, Action<TState, Vector3> setter, Vector3 endValue, float duration) where TState : class
        => MakeTo(state, getter, setter, endValue, duration);
    public static Tweener<Vector4> To<TState>(TState state, Func<TState, Vector4> getter, Action<TState, Vector4> setter, Vector4 endValue, float duration) where TState : class
        => MakeTo(state, getter, setter, endValue, duration);
    public static Tweener<Color> To<TState>(TState state, Func<TState, Color> getter, Action<TState, Color> setter, Color endValue, float duration) where TState : class
        => MakeTo(state, getter, setter, endValue, duration);
    public static Tweener<Quaternion> To<TState>(TState state, Func<TState, Quaternion> getter, Action<TState, Quaternion> setter, Quaternion endValue, float duration) where TState : class
        => MakeTo(state, getter, setter, endValue, duration);

    /// <summary>
    /// The null getter leaves nothing to read a start value from, so the From call has to stay in
    /// the chain.
    /// </summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue) => MakeTo(null, onValue, to, duration).From(from, false);
    public static Tweener<int> Value(int from, int to, float duration, Action<int> onValue) => MakeTo(null, onValue, to, duration).From(from, false);
    public static Tweener<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue) => MakeTo(null, onValue, to, duration).From(from, false);
    public static Tweener<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) => MakeTo(null, onValue, to, duration).From(from, false);
    public static Tweener<Vector4> Value(Vector4 from, Vector4 to, float duration, Action<Vector4> onValue) => MakeTo(null, onValue, to, duration).From(from, false);
    public static Tweener<Color> Value(Color from, Color to, float duration, Action<Color> onValue) => MakeTo(null, onValue, to, duration).From(from, false);
    public static Tweener<Quaternion> Value(Quaternion from, Quaternion to, float duration, Action<Quaternion> onValue) => MakeTo(null, onValue, to, duration).From(from, false);

    /// <summary>
    /// The same route with a state object: the extra argument selects the MakeTo that takes state,
    /// again with no getter and the start given by From.
    /// </summary>
    public static Tweener<float> Value<TState>(TState state, float from, float to, float duration, Action<TState, float> onValue) where TState : class
        => MakeTo(state, null, onValue, to, duration).From(from, false);
    public static Tweener<int> Value<TState>(TState state, int from, int to, float duration, Action<TState, int> onValue) where TState : class
        => MakeTo(state, null, onValue, to, duration).From(from, false);
    public static Tweener<Vector2> Value<TState>(TState state, Vector2 from, Vector2 to, float duration, Action<TState, Vector2> onValue) where TState : class
        => MakeTo(state, null, onValue, to, duration).From(from, false);
    public static Tweener<Vector3> Value<TState>(TState state, Vector3 from, Vector3 to, float duration, Action<TState, Vector3> onValue) where TState : class
        => MakeTo(state, null, onValue, to, duration).From(from, false);
    public static Tweener<Vector4> Value<TState>(TState state, Vector4 from, Vector4 to, float duration, Action<TState, Vector4> onValue) where TState : class
        => MakeTo(state, null, onValue, to, duration).From(from, false);
    public static Tweener<Color> Value<TState>(TState state, Color from, Color to, float duration, Action<TState, Color> onValue) where TState : class
        => MakeTo(state, null, onValue, to, duration).From(from, false);
    public static Tweener<Quaternion> Value<TState>(TState state, Quaternion from, Quaternion to, float duration, Action<TState, Quaternion> onValue) where TState : class
        => MakeTo(state, null, onValue, to, duration).From(from, false);

    /// <summary>An empty sequence; add to it before it first plays.</summary>
    public static Sequence Sequence() => new(TweenSystem.Require().Spawn<SequenceCore>(Ease.Linear));

    /// <summary>
    /// Runs <paramref name="callback"/> after <paramref name="delay"/> seconds, by default in real time. Looped, it
    /// runs at the end of every loop; its update callback runs every frame meanwhile.
    /// </summary>
    public static Tween DelayedCall(float delay, Action? callback, bool ignoreTimeScale = true)
    {
        var core = MakeDelayedCall(delay, ignoreTimeScale);
        // A null callback leaves the slot empty; the delayed call still runs its time and can
        // still fire its other callbacks.
        core.action.Set(callback);
        return new Tween(core);
    }

    public static Tween DelayedCall<TState>(float delay, Action<TState>? callback, TState state, bool ignoreTimeScale = true) where TState : class
    {
        var core = MakeDelayedCall(delay, ignoreTimeScale);
        // Stores callback and state side by side, so a static lambda gets its object without a
        // closure.
        core.action.Set(callback, state);
        return new Tween(core);
    }

    /// <summary>
    /// Shared setup for both DelayedCall overloads, which fill in the action afterwards. The wait
    /// is stored as the loop's duration, not as the core's start delay, so the action runs from the
    /// loop end: a delay of 2 with 3 loops runs it at 2, 4 and 6 seconds.
    /// </summary>
    static DelayedCallCore MakeDelayedCall(float delay, bool ignoreTimeScale)
    {
        var core = TweenSystem.Require().Spawn<DelayedCallCore>(Ease.Linear);
        // A negative delay becomes zero, which keeps the full duration from going negative. A zero
        // length completes on the first update with positive time, and MoveTo still counts each
        // loop: 3 loops run the action three times in that one update.
        core.duration = MathF.Max(0f, delay);
        // Selects the unscaled frame time in TweenCore.Update; the tween's own timeScale still
        // multiplies it.
        core.independentUpdate = ignoreTimeScale;
        return core;
    }

    internal static Tweener<T> MakeTo<T>(Func<T>? getter, Action<T> setter, T endValue, float duration) where T : struct
    {
        // Checked before Spawn, so a bad argument throws without taking a core from the system.
        // The getter may be null, as Value relies on.
        ArgumentNullException.ThrowIfNull(setter);
        var core = TweenSystem.Require().Spawn<DelegateTweener<T>>(resolvedDefaultEase);
        core.Bind(getter, setter);
        core.Setup(endValue, duration);
        return new Tweener<T>(core);
    }

    /// <summary>
    /// The state object's type stays inside the core: the returned handle is a plain Tweener of the
    /// value type, so callers treat both forms alike.
    /// </summary>
    internal static Tweener<T> MakeTo<TState, T>(TState state, Func<TState, T>? getter, Action<TState, T> setter, T endValue, float duration)
        where TState : class where T : struct
    {
        // Throws at the call that made the mistake, not frames later inside a getter or setter.
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(setter);
        var core = TweenSystem.Require().Spawn<StateTweener<TState, T>>(resolvedDefaultEase);
        core.Bind(state, getter, setter);
        core.Setup(endValue, duration);
        return new Tweener<T>(core);
    }
}
