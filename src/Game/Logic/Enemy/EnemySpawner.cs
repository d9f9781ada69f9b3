using Nuvaro;

namespace Game;

/// <summary>
/// Sends enemies onto the course: a timer sped up by the tap boost releases one enemy each time it reaches the
/// spawn interval of the enemy level, of a kind drawn by the current phase's chances. Short intervals spread
/// successive enemies over two or three lanes.
/// </summary>
public sealed class EnemySpawner : Behaviour
{
    [SerializeField] Transform? _spawnPoint;
    [SerializeField] float _spawnDoubleThreshold = 0.5f;
    [SerializeField] List<Vector3> _spawnOffsetDouble = new();
    [SerializeField] float _spawnTripleThreshold = 0.3f;
    [SerializeField] List<Vector3> _spawnOffsetTriple = new();
    [NonSerialized] float _time;
    [NonSerialized] int _spawnPointIndex;
    [NonSerialized] List<EnemySpawnConfig>? _configs;

    protected override void Awake() => StaticBus<EventStagePhase>.Subscribe(StaticBus_StagePhase);

    protected override void OnDestroy() => StaticBus<EventStagePhase>.Unsubscribe(StaticBus_StagePhase);

    void StaticBus_StagePhase(EventStagePhase e) => _configs = e.phase.enemySpawnConfigs;

    /// <summary>Seconds between two spawns at the current enemy level, read afresh so an upgrade acts at once.</summary>
    public static float GetSpawnRate() => FactoryConfig.enemySpawnRate.GetClamp(DataUpgrade.enemy.value);

    // At most one spawn a frame; what is left over carries, so a backlog is worked off one a frame.
    protected override void Update()
    {
        _time += Time.deltaTime * ClickPower.speedBoostMultiple.value;
        float rate = GetSpawnRate();
        if (_time < rate) return;
        _time -= rate;
        Spawn();
    }

    /// <summary>Takes an enemy of the next kind from its pool and places it at the spawn point, in the next lane.</summary>
    public void Spawn()
    {
        _spawnPointIndex++;
        var spawnPoint = _spawnPoint!;
        var position = spawnPoint.position + LaneOffset(GetSpawnRate());
        var kind = GetEnemyConfig();
        // Taking it wakes it where it last stood; nothing runs between the take and the move, so it meets no
        // trigger there.
        var enemy = PoolPrefabGlobal.Get(kind.prefab!).transform;
        enemy.SetPositionAndRotation(position, spawnPoint.rotation);
    }

    Vector3 LaneOffset(float rate)
    {
        if (rate < _spawnTripleThreshold) return _spawnOffsetTriple.GetLoop(_spawnPointIndex);
        if (rate < _spawnDoubleThreshold) return _spawnOffsetDouble.GetLoop(_spawnPointIndex);
        return Vector3.Zero;
    }

    /// <summary>The kind of the next spawn, from a roll of the engine's generator.</summary>
    public EnemyConfig GetEnemyConfig() => GetEnemyConfig(Random.value * 100f);

    /// <summary>
    /// The first entry whose chance is above what is left of the roll (each entry tried takes its chance off);
    /// the first kind when none is.
    /// </summary>
    internal EnemyConfig GetEnemyConfig(float roll)
    {
        var kinds = FactoryEnemy.configs;
        var configs = _configs;
        if (configs is not null)
        {
            for (int i = 0; i < configs.Count; i++)
            {
                var entry = configs[i];
                if (roll < entry.chance) return kinds.GetClamp(entry.level - 1);
                roll -= entry.chance;
            }
        }
        return kinds.First();
    }
}
