namespace Engine.Tweening;

/// <summary>
/// Idle tween objects of one concrete type. Objects come back only after their kill, when no list holds them,
/// and stale handles are told apart by version, so reuse is safe. Main thread only, like every tween call.
/// </summary>
internal static class TweenPool<T> where T : TweenCore, new()
{
    static readonly Stack<T> s_idle = new();

    public static T Get() => s_idle.TryPop(out var t) ? t : new T();

    public static void Return(T t) => s_idle.Push(t);
}
