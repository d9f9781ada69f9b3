using Game;
using Nuvaro;

namespace Bench.Shared;

/// <summary>
/// Keeps a fixed number of enemies walking the game scene's course: fills it at random places with every
/// kind in turn, and puts an enemy of each kind that reaches the finish back at the spawn point (from that
/// kind's pool, so no copy is made) in the next frame. The scene's own spawner is switched off so that the
/// number stays put. The pools the crowd keeps busy are filled up front to their working size: in its first
/// frame every enemy is hit, burnt and frozen once (no damage, no slow; one killed before that, when it is put
/// back), so the flash, burning and frozen effects have a copy per enemy, each playing long enough to make its
/// particles, and each enemy has room for both effects below it; the death effects and kill labels are played through for three fifths and three
/// tenths of the crowd, some room over the peaks it reaches. A warm frame is then one that no new peak of hit,
/// burning, frozen or dying enemies makes copies for.
/// </summary>
public sealed class GameCrowd : Behaviour
{
    const float CourseStart = 3.5f, CourseEnd = -18.5f, HalfWidth = 2.4f;

    Transform? _spawnPoint;
    EnemyConfig[] _respawns = new EnemyConfig[64];
    int _respawnCount, _next;
    // Enemies not yet hit, burnt and frozen once.
    readonly HashSet<Enemy> _unwarmed = new();
    bool _warmedOnStart;

    public static GameCrowd Fill(int count)
    {
        EngineObject.FindFirstObjectByType<EnemySpawner>()!.enabled = false;
        var crowd = new GameObject("Crowd").AddComponent<GameCrowd>();
        crowd._spawnPoint = GameObject.Find("SpawnPoint")!.transform;
        var kinds = FactoryEnemy.configs;
        for (int i = 0; i < count; i++) crowd._unwarmed.Add(crowd.Place(kinds[crowd._next++ % kinds.Count], Random.Range(CourseEnd, CourseStart)));
        StaticBus<EventEnemyDie>.Subscribe(crowd.StaticBus_EnemyDie);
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

    void StaticBus_EnemyDie(EventEnemyDie e)
    {
        if (_respawnCount == _respawns.Length) Array.Resize(ref _respawns, _respawnCount * 2);
        _respawns[_respawnCount++] = e.enemy.config;
    }

    protected override void Update()
    {
        // The enemies have started (their effects listen from then on): hit, burn and freeze each once.
        if (!_warmedOnStart)
        {
            _warmedOnStart = true;
            foreach (var enemy in _unwarmed.ToArray())
                if (enemy.gameObject.activeInHierarchy) Warm(enemy);
        }
        for (int i = 0; i < _respawnCount; i++)
        {
            var enemy = Place(_respawns[i], CourseStart);
            if (_unwarmed.Count > 0 && _unwarmed.Contains(enemy)) Warm(enemy);
        }
        _respawnCount = 0;
    }

    void Warm(Enemy enemy)
    {
        _unwarmed.Remove(enemy);
        enemy.TakeDamage(0f);
        enemy.TakeFire();
        enemy.TakeIce(0f, 1f);
    }

    protected override void OnDestroy() => StaticBus<EventEnemyDie>.Unsubscribe(StaticBus_EnemyDie);

    Enemy Place(EnemyConfig kind, float z)
    {
        var enemy = PoolPrefabGlobal.Get(kind.prefab!).transform;
        enemy.SetPositionAndRotation(new Vector3(Random.Range(-HalfWidth, HalfWidth), 0f, z), _spawnPoint!.rotation);
        return enemy.GetComponent<Enemy>()!;
    }
}
