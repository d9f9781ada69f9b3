namespace Engine;

/// <summary>A part of a <see cref="GameObject"/>. Made by <see cref="GameObject.AddComponent{T}"/>, never alone.</summary>
public abstract partial class Component : EngineObject
{
    /// <summary>
    /// Null until the component is attached. Destroyer marks a component dead without clearing this
    /// itself, so a set owner is no proof of life; test isAlive for that.
    /// </summary>
    internal GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a GameObject.");

    public Transform transform => gameObject.transform;

    /// <summary>
    /// For a system walking many components: starts loading one link of what it reads past the component, a
    /// stage a few items before it (3 its object, 2 the object's transform, 1 the transform's parent), so each
    /// link read here has already arrived.
    /// </summary>
    internal void PrefetchOwner(int stage)
    {
        var go = _gameObject;
        if (go is null) return;
        if (stage == 3) Prefetch.Object(go);
        else if (stage == 2) Prefetch.Object(go._transform);
        else Prefetch.Object(go._transform?._parent);
    }

    public override string name
    {
        get => _gameObject?.name ?? "";
        // Renames the whole object, and so what its other components report; without an owner the
        // value is dropped silently.
        set { if (_gameObject is not null) _gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    /// <summary>
    /// With no owner these searches throw rather than report that nothing was found.
    /// </summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>Runs when the component is removed or its object destroyed, after the behaviour hooks.</summary>
    internal virtual void OnRemovedInternal() { }

    /// <summary>Runs once the component belongs to an object.</summary>
    internal virtual void OnAttachedInternal() { }
}
