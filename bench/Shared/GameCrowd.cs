using Game;
using Nuvaro;

namespace Bench.Shared;

/// <summary>
/// Keeps a fixed number of enemies walking the game scene's course: fills it at random places with every
/// kind in turn, and puts an enemy of each kind that reaches the finish back at the spawn point (from that
/// kind's pool, so no copy is made) in the next frame. The scene's own spawner is switched off so that the
/// number stays put.
/// </summary>
public sealed class GameCrowd : Behaviour
{
    const float CourseStart = 3.5f, CourseEnd = -18.5f, HalfWidth = 2.4f;

    Transform? _spawnPoint;
    EnemyConfig[] _respawns = new EnemyConfig[64];
    int _respawnCount, _next;

    public static GameCrowd Fill(int count)
    {
        EngineObject.FindFirstObjectByType<EnemySpawner>()!.enabled = false;
        var crowd = new GameObject("Crowd").AddComponent<GameCrowd>();
        crowd._spawnPoint = GameObject.Find("SpawnPoint")!.transform;
        var kinds = FactoryEnemy.configs;
        for (int i = 0; i < count; i++) crowd.Place(kinds[crowd._next++ % kinds.Count], Random.Range(CourseEnd, CourseStart));
        StaticBus<EventEnemyDie>.Subscribe(crowd.StaticBus_EnemyDie);
        return crowd;
    }

    void StaticBus_EnemyDie(EventEnemyDie e)
    {
        if (_respawnCount == _respawns.Length) Array.Resize(ref _respawns, _respawnCount * 2);
        _respawns[_respawnCount++] = e.enemy.config;
    }

    protected override void Update()
    {
        for (int i = 0; i < _respawnCount; i++) Place(_respawns[i], CourseStart);
        _respawnCount = 0;
    }

    protected override void OnDestroy() => StaticBus<EventEnemyDie>.Unsubscribe(StaticBus_EnemyDie);

    void Place(EnemyConfig kind, float z)
    {
        var enemy = PoolPrefabGlobal.Get(kind.prefab!).transform;
        enemy.SetPositionAndRotation(new Vector3(Random.Range(-HalfWidth, HalfWidth), 0f, z), _spawnPoint!.rotation);
    }
}
