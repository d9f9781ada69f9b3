using Engine.Pool;

namespace Game;

/// <summary>Keeps the scene's shared pool of hit-flash materials, copies of the configured flash material.</summary>
public sealed class EnemyManager : Behaviour
{
    /// <summary>The hit-flash materials of the current scene; made at its manager's first frame.</summary>
    public static ObjectPool<Material>? hitMaterialPool;

    static EnemyManager() => RuntimeStatics.RegisterReset(static () => hitMaterialPool = null);

    protected override void Start()
    {
        hitMaterialPool = new ObjectPool<Material>(
            static () => new Material(FactoryMaterial.enemyHit!),
            null, null,
            static material => Destroy(material),
            collectionCheck: true, defaultCapacity: 10, maxSize: 10000);
    }

    protected override void OnDestroy() => hitMaterialPool?.Clear();
}
