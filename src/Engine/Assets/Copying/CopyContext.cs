namespace Engine.Assets;

internal delegate void CopyFields(object source, object target, CopyContext context);

/// <summary>
/// State of one copy: which originals have counterparts in the copy (references to them are remapped,
/// every other engine object is kept as it is) and which copied values want their after-restore callback.
/// Contexts are pooled; a copy never runs user hooks while it holds one.
/// </summary>
internal sealed class CopyContext
{
    [ThreadStatic] static Stack<CopyContext>? s_pool;

    readonly Dictionary<EngineObject, EngineObject> _map = new();
    internal readonly List<ISerializationCallbackReceiver> restored = new();
    internal readonly List<(Component source, Component copy)> components = new();

    public static CopyContext Rent()
    {
        var pool = s_pool ??= new Stack<CopyContext>();
        return pool.Count > 0 ? pool.Pop() : new CopyContext();
    }

    public static void Return(CopyContext context)
    {
        context._map.Clear();
        context.restored.Clear();
        context.components.Clear();
        (s_pool ??= new Stack<CopyContext>()).Push(context);
    }

    public void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    public EngineObject? Counterpart(EngineObject original) => _map.GetValueOrDefault(original);

    /// <summary>The copy's counterpart of an inner reference; outer references stay shared.</summary>
    public T? MapRef<T>(T? value) where T : EngineObject
    {
        if (value is null) return null;
        return _map.TryGetValue(value, out var copy) ? (T)copy : value;
    }

    /// <summary>A deep copy of a class value with the given model (its declared or runtime type).</summary>
    public object CopyObject(object value, TypeModel model)
    {
        if (value is ISerializationCallbackReceiver before) before.OnBeforeSerialize();
        var copy = model.CreateInstance();
        model.copy(value, copy, this);
        if (copy is ISerializationCallbackReceiver after) restored.Add(after);
        return copy;
    }

    /// <summary>Runs the after-restore callbacks of everything copied so far, in copy order.</summary>
    public void NotifyRestored()
    {
        for (int i = 0; i < restored.Count; i++) restored[i].OnAfterDeserialize();
        restored.Clear();
    }
}
