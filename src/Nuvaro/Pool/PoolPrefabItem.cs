using Engine.SceneManagement;

namespace Nuvaro;

/// <summary>
/// On templates of persistent pools: a copy that is in use when the active scene changes goes back to its
/// pool, so persistent copies never linger in a scene that was left.
/// </summary>
public class PoolPrefabItem : MonoCached
{
    [SerializeField] PoolPrefabConfig? _config;

    protected override void Start()
    {
        if (_config is null || !_config.dontDestroyOnLoad) return;
        // Never unsubscribed: a persistent copy lives until the application ends.
        var relay = MonoCallback.instance;
        if (relay is not null) relay.eventActiveSceneChanged += MonoCallback_EventActiveSceneChanged;
    }

    void MonoCallback_EventActiveSceneChanged(Scene previous, Scene current)
    {
        // Destroyed anyway (the application is ending): nothing to return.
        if (!IsAlive(this) || _config is null) return;
        if (gameObjectCached.activeInHierarchy) PoolPrefabGlobal.Release(_config, gameObjectCached);
    }
}
