/*
 * Builds an object around a transform and a component list, and searches that list along the
 * transforms' child and parent links. The public constructors create the transform first, hand the
 * object to the current world's scenes, then add the other components. AddComponent and SetActive
 * only record the change; Lifecycle then decides which hooks run, before the call returns. The
 * lookups read the same list in add order, and the searches over children, parents and names also
 * weigh the activity flags Lifecycle maintains.
 */
using Engine.SceneManagement;

namespace Engine;

/// <summary>An object in a scene: a name, a layer, an active switch, a transform and components in add order.</summary>
public sealed partial class GameObject : EngineObject, ISlotted
{
    /// <summary>
    /// CreateTransform fills the first place, so the transform comes before every component
    /// attached later. List order decides which match GetComponent returns.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    internal Transform _transform;

    // A root keeps its place among its scene's roots on its transform, where a child keeps its place among siblings.
    ref int ISlotted.Slot(int list) => ref ((ISlotted)_transform).Slot(list);
    /// <summary>
    /// Null while the object is outside every scene; Hierarchy.SetScene keeps it equal across a
    /// subtree.
    /// </summary>
    internal Scene? _scene;
    internal bool _activeSelf = true;
    /// <summary>
    /// Cached by Lifecycle.UpdateFlags: true only if the parent is active, _activeSelf is set, the
    /// object is alive and it has a scene. Under an inactive parent, _activeSelf can be true while
    /// this is false.
    /// </summary>
    internal bool _activeInHierarchy;
    int _layer;
    string _tag = "Untagged";

    /// <summary>Creates an active object in the scene being built, else in the active scene.</summary>
    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, Array.Empty<Type>()) { }

    public GameObject(string name, params Type[] components)
    {
        this.name = name;
        _transform = CreateTransform(components);
        var world = World.Require();
        // Must come before the components are added: Lifecycle runs Awake and OnEnable only for an
        // object that is active in a scene.
        world.scenes.AddNewRoot(this);
        // Transform types are skipped because CreateTransform has already used them and
        // AddComponent throws for them.
        foreach (var type in components)
            if (!typeof(Transform).IsAssignableFrom(type)) AddComponent(type);
    }

    /// <summary>An object outside every scene (templates and copies in the making); it receives no hooks.</summary>
    internal GameObject(string name, bool detached, Type? transformType = null)
    {
        this.name = name;
        _transform = CreateTransform(transformType is null ? Array.Empty<Type>() : new[] { transformType });
        _activeInHierarchy = false;
    }

    /// <summary>
    /// Uses a plain Transform unless the list names a derived type; if it names several, the last
    /// one wins. Such a type needs a public parameterless constructor.
    /// </summary>
    Transform CreateTransform(Type[] components)
    {
        Transform t = new Transform();
        foreach (var type in components)
            if (typeof(Transform).IsAssignableFrom(type)) t = (Transform)Activator.CreateInstance(type)!;
        t._gameObject = this;
        _components.Add(t);
        return t;
    }

    public Transform transform => _transform;
    public GameObject gameObject => this;

    public Scene scene => _scene ?? Scene.none;

    public int layer
    {
        get => _layer;
        set
        {
            // Checked before anything is stored, so a rejected value leaves the old layer in
            // place.
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            // Physics is told only on a real change, and only when the transform counts at least
            // one collider.
            if (_transform._colliders > 0) Physics.PhysicsSystem.OnQueryStateChanged(this);
        }
    }

    public string tag
    {
        get => _tag;
        // Null or empty falls back to "Untagged", so the stored tag is never null or empty.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>
    /// Exact and case-sensitive: "player" does not match "Player".
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        // Setting the same value again, or touching a destroyed object, runs no hooks.
        if (_activeSelf == value || !_alive) return;
        _activeSelf = value;
        // The switch must be stored first, since the refresh computes the subtree's flags from it.
        // Under an inactive parent the object stays inactive either way.
        Lifecycle.RefreshHierarchy(this);
    }

    // Components -----------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("An object has exactly one transform.", nameof(type));
        // A non-public parameterless constructor is accepted here.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (!_alive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        // Owner and list entry are set before any hook, because Lifecycle reads the owner and an
        // Awake may look the component up.
        c._gameObject = this;
        _components.Add(c);
        c.OnAttachedInternal();
        if (c is Behaviour b) Lifecycle.RefreshBehaviour(b);
    }

    /// <summary>Adds a component without running hooks (data loading builds objects this way).</summary>
    internal void AttachSilently(Component c)
    {
        // Behaviours added this way get Awake and OnEnable only once a later Lifecycle refresh
        // reaches them.
        c._gameObject = this;
        _components.Add(c);
        c.OnAttachedInternal();
    }

    /// <summary>
    /// T may be an interface as well as a component class; the first match in add order wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Clears the caller's list first, unlike the GetComponentsInChildren overload that
        // appends.
        results.Clear();
        foreach (var c in _components)
            if (c is T t) results.Add(t);
    }

    /// <summary>Depth first, self first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An object in a scene must be active in its hierarchy. One outside every scene never is,
        // so there only its own switch counts, which keeps templates searchable. Failing the test
        // ends the search for the whole branch.
        if (!includeInactive && (!_activeSelf || (!_activeInHierarchy && _scene is not null))) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    /// <summary>Appends matches in hierarchy order (the list is not cleared, so scene roots can share it).</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && (!_activeSelf || (!_activeInHierarchy && _scene is not null))) return;
        foreach (var c in _components)
            if (c is T t) results.Add(t);
        foreach (var child in _transform._children)
            child.gameObject.GetComponentsInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = _transform; t is not null; t = t._parent)
        {
            var go = t.gameObject;
            // An inactive object is passed over but the walk goes on, since its parent may still
            // be active.
            if (!includeInactive && !go._activeInHierarchy && go._scene is not null) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        // Matches run from this object outwards, nearest ancestor first.
        for (Transform? t = _transform; t is not null; t = t._parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go._activeInHierarchy && go._scene is not null) continue;
            foreach (var c in go._components)
                if (c is T x) results.Add(x);
        }
        return results.ToArray();
    }

    /// <summary>Finds an active object by name, or by a path "Root/Child/Leaf".</summary>
    public static GameObject? Find(string name)
    {
        var world = World.current;
        if (world is null || string.IsNullOrEmpty(name)) return null;
        bool isPath = name.Contains('/');
        // "/Root/Child/Leaf" gives "Root". A plain name is searched at every depth, while a name
        // with a slash must start at a root.
        string rootName = isPath ? name.TrimStart('/').Split('/')[0] : name;
        foreach (var scene in world.scenes.loadedScenesAndPersistent)
        {
            foreach (var root in scene._roots)
            {
                if (!root._activeInHierarchy) continue;
                if (isPath)
                {
                    if (root.name != rootName) continue;
                    // Continuing that example, cutting the 4 letters of "Root" leaves
                    // "/Child/Leaf", and trimming gives "Child/Leaf". "Root/" leaves nothing,
                    // which means the root itself.
                    string rest = name.TrimStart('/')[rootName.Length..].TrimStart('/');
                    var t = rest.Length == 0 ? root.transform : root.transform.Find(rest);
                    if (t is not null && t.gameObject._activeInHierarchy) return t.gameObject;
                    // Another root may share the name, so a failed path moves on to the next root.
                    continue;
                }
                var found = FindActiveByName(root, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    static GameObject? FindActiveByName(GameObject go, string name)
    {
        // Nothing below an inactive object can be active, so the branch is skipped.
        if (!go._activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var child in go._transform._children)
        {
            var found = FindActiveByName(child.gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

}
