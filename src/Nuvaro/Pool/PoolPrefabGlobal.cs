using System.Diagnostics.CodeAnalysis;
using Engine.SceneManagement;

namespace Nuvaro;

/// <summary>
/// The process-wide registry of pools, keyed by template identity. The first request for a template makes
/// its pool; whichever form asks first (bare template or configuration) decides the pool's settings.
/// </summary>
public static class PoolPrefabGlobal
{
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    static readonly Dictionary<GameObject, PoolPrefab> _poolLookup = new(ReferenceEqualityComparer.Instance);
    // Registry order, for the scene-change sweep.
    static readonly List<PoolPrefab> s_pools = new();

    // Pools hold copies of one engine world; each new world starts with none.
    static PoolPrefabGlobal() => RuntimeStatics.RegisterReset(ResetStatics);

    static void ResetStatics()
    {
        _poolLookup.Clear();
        s_pools.Clear();
    }

    public static GameObject Get(GameObject prefab) => GetPool(prefab).Get();

    public static GameObject Get(PoolPrefabConfig config) => GetPool(config).Get();

    public static void Release(GameObject prefab, GameObject copy) => GetPool(prefab).Release(copy);

    public static void Release(PoolPrefabConfig config, GameObject copy) => GetPool(config).Release(copy);

    public static PoolPrefab GetPool(GameObject prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (!_poolLookup.TryGetValue(prefab, out var pool)) pool = Register(prefab, new PoolPrefab(prefab));
        return pool;
    }

    public static PoolPrefab GetPool(PoolPrefabConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var prefab = config.prefab;
        if (prefab is not null && _poolLookup.TryGetValue(prefab, out var pool)) return pool;
        // The pool refuses a configuration without a template.
        pool = new PoolPrefab(config);
        return Register(prefab!, pool);
    }

    /// <summary>Makes a pool from each configuration in turn, unless its template already has one.</summary>
    public static void Construct(params PoolPrefabConfig[] configs)
    {
        foreach (var config in configs) GetPool(config);
    }

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void Init()
    {
        var relay = MonoCallback.instance;
        if (relay is not null) relay.eventActiveSceneChanged += MonoCallback_EventActiveSceneChanged;
    }

    static PoolPrefab Register(GameObject prefab, PoolPrefab pool)
    {
        _poolLookup.Add(prefab, pool);
        s_pools.Add(pool);
        return pool;
    }

    // The idle copies of scene-bound pools went with the scene that was left. Only the dead ones are dropped:
    // this runs after the new scene woke, and a copy it took and returned by then is alive and stays idle.
    static void MonoCallback_EventActiveSceneChanged(Scene previous, Scene current)
    {
        foreach (var pool in s_pools)
            if (pool.config is null || !pool.config.dontDestroyOnLoad) pool.RemoveIdle(s_isDead);
    }

    static readonly Predicate<GameObject> s_isDead = static copy => !EngineObject.IsAlive(copy);
}
