namespace Engine;

/// <summary>
/// Base of everything the engine owns. A destroyed object stays a valid C# reference;
/// <see cref="IsAlive"/> is the one liveness test (equality is never overloaded).
/// </summary>
public abstract partial class EngineObject
{
    static int s_nextInstanceId;

    internal bool _alive = true;
    internal bool _destroyQueued;
    readonly int _instanceId = Interlocked.Increment(ref s_nextInstanceId);
    string _name = "";

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the engine has destroyed the object.</summary>
    public bool isAlive => _alive;

    public int GetInstanceID() => _instanceId;

    public static bool IsAlive(EngineObject? obj) => obj is not null && obj._alive;

    /// <summary>Destroys the object after this frame's late update, before rendering.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj._alive) return;
        World.Require().destroyer.Queue(obj);
    }

    /// <summary>Destroys the object once <paramref name="seconds"/> of scaled time have passed.</summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (obj is null || !obj._alive) return;
        if (seconds <= 0f) Destroy(obj);
        else World.Require().destroyer.QueueDelayed(obj, seconds);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj._alive) return;
        World.Require().destroyer.DestroyNow(obj);
    }

    /// <summary>Moves the root of the given object into the persistent scene.</summary>
    public static void DontDestroyOnLoad(EngineObject? target)
    {
        GameObject? go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || !go._alive) return;
        World.Require().scenes.MakePersistent(go.transform.root.gameObject);
    }

    /// <summary>First active component or object of type T in the loaded scenes (persistent scene included).</summary>
    public static T? FindFirstObjectByType<T>() where T : class => FindFirstObjectByType<T>(false);

    public static T? FindFirstObjectByType<T>(bool includeInactive) where T : class
    {
        var world = World.current;
        if (world is null) return null;
        foreach (var scene in world.scenes.loadedScenesAndPersistent)
        {
            foreach (var root in scene._roots)
            {
                if (typeof(T) == typeof(GameObject))
                {
                    if (root._alive && (includeInactive || root.activeInHierarchy)) return root as T;
                    continue;
                }
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var world = World.current;
        var results = new List<T>();
        if (world is null) return results.ToArray();
        foreach (var scene in world.scenes.loadedScenesAndPersistent)
            foreach (var root in scene._roots)
                root.GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

public abstract partial class EngineObject
{
    /// <summary>Runs when a non-scene engine object (an asset) is destroyed.</summary>
    internal virtual void OnDestroyedInternal() { }
}
