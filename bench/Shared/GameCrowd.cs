using Game;
using Nuvaro;

namespace Bench.Shared;

/// <summary>
/// Keeps a fixed number of enemies walking the game scene's course: fills it at random places with every
/// kind in turn, and puts an enemy of each kind that reaches the finish back at the spawn point (from that
/// kind's pool, so no copy is made) in the next frame. The scene's own spawner is switched off so that the
/// number stays put. The effect pools are filled up front to what a crowd of that size keeps busy at its peaks,
/// with some room over them: the burning and frozen effects for three fifths of the crowd, each copy playing one
/// frame so its particle buffer is made; the death effects and the kill labels are played through once, as that
/// many deaths at once would, so each copy has its particles and its tweens. A warm frame is then one that no new
/// peak of burning, frozen or dying enemies makes copies for.
/// </summary>
public sealed class GameCrowd : Behaviour
{
    const float CourseStart = 3.5f, CourseEnd = -18.5f, HalfWidth = 2.4f;

    Transform? _spawnPoint;
    EnemyConfig[] _respawns = new EnemyConfig[64];
    int _respawnCount, _next;
    readonly List<(GameObject template, GameObject copy)> _warming = new();
    int _warmFrames;

    public static GameCrowd Fill(int count)
    {
        EngineObject.FindFirstObjectByType<EnemySpawner>()!.enabled = false;
        var crowd = new GameObject("Crowd").AddComponent<GameCrowd>();
        crowd._spawnPoint = GameObject.Find("SpawnPoint")!.transform;
        var kinds = FactoryEnemy.configs;
        for (int i = 0; i < count; i++) crowd.Place(kinds[crowd._next++ % kinds.Count], Random.Range(CourseEnd, CourseStart));
        StaticBus<EventEnemyDie>.Subscribe(crowd.StaticBus_EnemyDie);
        crowd.Warm(FactoryPrefab.vfxEnemyOnFire!, count * 3 / 5);
        crowd.Warm(FactoryPrefab.vfxEnemyOnIce!, count * 3 / 5);
        PlayDeaths(count * 3 / 5);
        PlayLabels(count * 3 / 10);
        return crowd;
    }

    // Played effects go back to their pools by themselves when their tweens end.
    static void PlayDeaths(int copies)
    {
        var kinds = FactoryEnemy.configs;
        var taken = new GameObject[copies];
        for (int i = 0; i < copies; i++) taken[i] = PoolPrefabGlobal.Get(FactoryPrefab.vfxEnemyDie!);
        for (int i = 0; i < copies; i++)
        {
            var kind = kinds[i % kinds.Count];
            var skin = kind.prefab!.GetComponent<Enemy>()!.skinnedMeshRenderer!.sharedMaterial;
            taken[i].GetComponent<EnemyVfxDie>()!.Construct(kind.color, skin);
        }
    }

    static void PlayLabels(int copies)
    {
        var taken = new GameObject[copies];
        for (int i = 0; i < copies; i++) taken[i] = PoolPrefabGlobal.Get(FactoryPrefab.enemyScore!);
        for (int i = 0; i < copies; i++) taken[i].GetComponent<EnemyScore>()!.Construct(1f);
    }

    void Warm(GameObject template, int copies)
    {
        for (int i = 0; i < copies; i++) _warming.Add((template, PoolPrefabGlobal.Get(template)));
    }

    void StaticBus_EnemyDie(EventEnemyDie e)
    {
        if (_respawnCount == _respawns.Length) Array.Resize(ref _respawns, _respawnCount * 2);
        _respawns[_respawnCount++] = e.enemy.config;
    }

    protected override void Update()
    {
        // The copies have played a frame by the second Update: back to their pools.
        if (_warming.Count > 0 && ++_warmFrames == 2)
        {
            foreach (var (template, copy) in _warming) PoolPrefabGlobal.Release(template, copy);
            _warming.Clear();
        }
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
