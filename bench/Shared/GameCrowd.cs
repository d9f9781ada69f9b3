using Game;
using Nuvaro;

namespace Bench.Shared;

/// <summary>
/// Keeps a fixed number of enemies walking the game scene's course: fills it at random places with every
/// kind in turn, and puts an enemy of each kind that reaches the finish back at the spawn point (from that
/// kind's pool, so no copy is made) in the next frame. The scene's own spawner is switched off so that the
/// number stays put. The pools the crowd keeps busy are filled up front to their working size: before the first
/// step of its first frame every enemy is hit, burnt and frozen once (no damage, no slow), so the flash, burning
/// and frozen effects have a copy per enemy, each playing long enough to make its particles; the death effects
/// and kill labels are played through for three fifths and three tenths of the crowd, some room over the peaks
/// it reaches. A warm frame is then one that no new peak of hit, burning, frozen or dying enemies makes copies for.
/// </summary>
public sealed class GameCrowd : Behaviour
{
    const float CourseStart = 3.5f, CourseEnd = -18.5f, HalfWidth = 2.4f;

    Transform? _spawnPoint;
    EnemyConfig[] _respawns = new EnemyConfig[64];
    int _respawnCount, _next;
    Enemy[] _placed = Array.Empty<Enemy>();

    public static GameCrowd Fill(int count)
    {
        EngineObject.FindFirstObjectByType<EnemySpawner>()!.enabled = false;
        var holder = new GameObject("Crowd");
        holder.SetActive(false);
        var crowd = holder.AddComponent<GameCrowd>();
        crowd._spawnPoint = GameObject.Find("SpawnPoint")!.transform;
        var kinds = FactoryEnemy.configs;
        crowd._placed = new Enemy[count];
        for (int i = 0; i < count; i++) crowd._placed[i] = crowd.Place(kinds[crowd._next++ % kinds.Count], Random.Range(CourseEnd, CourseStart));
        // Woken after the enemies, so its Start runs after theirs (their effects listen from then on).
        holder.SetActive(true);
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

    protected override void Start()
    {
        foreach (var enemy in _placed)
        {
            enemy.TakeDamage(0f);
            enemy.TakeFire();
            enemy.TakeIce(0f, 1f);
        }
        _placed = Array.Empty<Enemy>();
    }

    protected override void Update()
    {
        for (int i = 0; i < _respawnCount; i++) Place(_respawns[i], CourseStart);
        _respawnCount = 0;
    }

    protected override void OnDestroy() => StaticBus<EventEnemyDie>.Unsubscribe(StaticBus_EnemyDie);

    Enemy Place(EnemyConfig kind, float z)
    {
        var enemy = PoolPrefabGlobal.Get(kind.prefab!).transform;
        enemy.SetPositionAndRotation(new Vector3(Random.Range(-HalfWidth, HalfWidth), 0f, z), _spawnPoint!.rotation);
        return enemy.GetComponent<Enemy>()!;
    }
}
