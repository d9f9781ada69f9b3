using Engine.Pool;

namespace Nuvaro;

/// <summary>
/// A pool of copies of one template: a take activates an idle copy (or a new one), a return deactivates it
/// and keeps it for the next take. A dropped copy (returned to a full pool) is neither destroyed nor kept.
/// </summary>
/// <remarks>
/// A destroyed copy is never kept or handed out: a copy can die with its scene before it is returned (a
/// real-time return after a scene change), and a scene's objects can take from a pool before the pool hears
/// of the scene change.
/// </remarks>
public class PoolPrefab : ObjectPool<GameObject>
{
    PoolPrefabConfig? _config;

    /// <summary>The configuration the pool was made from; null for a pool made from a bare template.</summary>
    public PoolPrefabConfig? config => _config;

    public PoolPrefab(GameObject prefab)
        : base(() => EngineObject.Instantiate(prefab), Activate, Deactivate, null, false, 10, 10000)
    {
    }

    /// <summary>A pool made from a configuration, holding its advance copies; bad capacities throw.</summary>
    public PoolPrefab(PoolPrefabConfig config)
        : base(CreateFrom(config), Activate, Deactivate, null, false, config.spawnCapacity, config.spawnCapacityMax)
    {
        MakeAdvanceCopies(config.spawnAtStart);
        _config = config;
    }

    public override GameObject Get()
    {
        GameObject copy;
        do copy = base.Get();
        while (!IsAlive(copy));
        return copy;
    }

    public override void Release(GameObject element)
    {
        if (IsAlive(element)) base.Release(element);
    }

    static Func<GameObject> CreateFrom(PoolPrefabConfig config)
    {
        var prefab = config.prefab ?? throw new ArgumentException($"The pool configuration '{config.name}' has no template.", nameof(config));
        bool persistent = config.dontDestroyOnLoad;
        return () =>
        {
            var copy = EngineObject.Instantiate(prefab);
            if (persistent) EngineObject.DontDestroyOnLoad(copy);
            return copy;
        };
    }

    // Taken one after another, returned in the same order: the last one made is the next one handed out.
    void MakeAdvanceCopies(int count)
    {
        if (count <= 0) return;
        var made = new List<GameObject>(count);
        for (int i = 0; i < count; i++) made.Add(Get());
        foreach (var copy in made) Release(copy);
    }

    static void Activate(GameObject copy) => copy.SetActive(true);

    static void Deactivate(GameObject copy) => copy.SetActive(false);

    static bool IsAlive(GameObject copy) => EngineObject.IsAlive(copy);
}
