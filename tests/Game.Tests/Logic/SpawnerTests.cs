/*
 * Checks when the spawner releases an enemy, on which lane and of which kind. The constructor
 * replaces the configured kinds with four of speed 0, so a spawned enemy stays where it was put
 * and its position tells its lane. Tests then set the interval or post a phase, and either step
 * the world to run the timer or call Spawn and GetEnemyConfig directly. NewEnemies picks out what
 * has appeared since its last call.
 */
using Nuvaro;
using Xunit;

namespace Game.Tests;

public class SpawnerTests : IDisposable
{
    readonly TestWorld _world = new();
    readonly List<EnemyConfig> _kinds;
    readonly EnemySpawner _spawner;
    readonly Transform _spawnPoint;
    readonly HashSet<Enemy> _seen = new();

    static readonly Vector3 s_a = new(-1, 0, 0), s_b = new(1, 0, 0), s_c = new(0, 0, 1);

    public SpawnerTests()
    {
        _kinds = new List<EnemyConfig>();
        for (int i = 1; i <= 4; i++) _kinds.Add(Fixture.EnemyKind(speed: 0f, name: $"Level{i}"));
        Fixture.Set(FactoryEnemy.instance!, "_configs", _kinds);
        _spawnPoint = new GameObject("SpawnPoint").transform;
        _spawnPoint.position = new Vector3(0, 0, 4);
        _spawnPoint.eulerAngles = new Vector3(0, 180, 0);
        _spawner = new GameObject("Spawner").AddComponent<EnemySpawner>();
        Fixture.Set(_spawner, "_spawnPoint", _spawnPoint);
        Fixture.Set(_spawner, "_spawnOffsetDouble", new List<Vector3> { s_a, s_b });
        Fixture.Set(_spawner, "_spawnOffsetTriple", new List<Vector3> { s_a, s_b, s_c });
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A table with one entry, so the interval is the one for an enemy upgrade level of 0.
    /// </summary>
    static void Interval(float seconds) => Fixture.Set(FactoryConfig.instance!, "_enemySpawnRate", new[] { seconds });

    /// <summary>
    /// Sends the entries over the static bus, the way the spawner receives a stage phase. Without
    /// arguments it posts a phase with an empty list.
    /// </summary>
    static void Phase(params (int level, float chance)[] entries)
    {
        var list = new List<EnemySpawnConfig>();
        foreach (var (level, chance) in entries) list.Add(new EnemySpawnConfig(level, chance));
        StaticBus<EventStagePhase>.Post(new EventStagePhase(new StageConfig.Phase(100f, list)));
    }

    /// <summary>
    /// Reports an enemy object once in the life of the test. A recycled copy is already in _seen
    /// and does not count as new.
    /// </summary>
    List<Enemy> NewEnemies()
    {
        var fresh = new List<Enemy>();
        foreach (var e in EngineObject.FindObjectsByType<Enemy>())
            if (_seen.Add(e)) fresh.Add(e);
        return fresh;
    }

    /// <summary>
    /// At 0.25 s a frame, an interval of 1 s is reached on frame 4, and with boost 2 on frame 2.
    /// With interval 0.01 and frames of 0.02 s, each frame adds 0.02 and one spawn takes off 0.01,
    /// so 0.12 is left over after 12 frames. An interval of 0 also gives one enemy a frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.25f, new[] { 4, 8, 12 })]
    [InlineData(1f, 2f, 0.25f, new[] { 2, 4, 6, 8, 10, 12 })]   // the boost speeds the timer up
    [InlineData(0.01f, 1f, 0.02f, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })] // a backlog: one a frame
    [InlineData(0f, 1f, 0.02f, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    public void TheTimerSpawnsOneEnemyEachTimeItPassesTheIntervalAtMostOneAFrame(float interval, float boost, float frame, int[] spawnFrames)
    {
        Interval(interval);
        ClickPower.speedBoostMultiple.value = boost;
        var frames = new List<int>();
        for (int f = 1; f <= 12; f++)
        {
            _world.Step(1, frame);
            int fresh = NewEnemies().Count;
            Assert.True(fresh <= 1);
            if (fresh == 1) frames.Add(f);
        }
        Assert.Equal(spawnFrames, frames);
        if (interval == 0.01f) Assert.Equal(12 * 0.01f, Fixture.Get<float>(_spawner, "_time"), 4); // the backlog grows
    }

    /// <summary>
    /// Below 0.5 s two lanes are used, below 0.3 s three; 0.5 and 0.3 themselves still belong to
    /// the wider spacing.
    /// </summary>
    [Theory]
    [InlineData(0.6f, "0 0 0 0")]
    [InlineData(0.5f, "0 0 0 0")]    // both tests are strict
    [InlineData(0.4f, "B A B A")]    // two lanes, from index 1
    [InlineData(0.3f, "B A B A")]
    [InlineData(0.2f, "B C A B")]    // three lanes
    public void ShortIntervalsSpreadSuccessiveEnemiesOverLanes(float interval, string lanes)
    {
        Interval(interval);
        var names = new Dictionary<Vector3, string> { [Vector3.Zero] = "0", [s_a] = "A", [s_b] = "B", [s_c] = "C" };
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            _spawner.Spawn();
            var enemy = Assert.Single(NewEnemies());
            // The spawn point is turned by 180 degrees, yet the plain difference matches an
            // offset, so offsets are added along world axes. Whole coordinates keep the lookup
            // exact.
            seen.Add(names[enemy.transform.position - _spawnPoint.position]);
            Assert.True(Quaternion.Dot(_spawnPoint.rotation, enemy.transform.rotation) > 0.9999f);
        }
        Assert.Equal(lanes, string.Join(' ', seen));
    }

    /// <summary>
    /// Each entry that does not match takes its chance off the roll: 85 is not below 70, leaves 15,
    /// and 15 is below 30. A roll of 100 leaves 30, which is not below 30.
    /// </summary>
    [Theory]
    [InlineData(50f, 1)]
    [InlineData(69.99f, 1)]
    [InlineData(70f, 2)]   // 70 - 70 = 0 < 30
    [InlineData(85f, 2)]
    [InlineData(100f, 1)]  // falls through both: the first kind
    public void TheRollPicksTheFirstEntryWhoseChanceIsAboveWhatIsLeftOfIt(float roll, int level)
    {
        Phase((1, 70f), (2, 30f));
        Assert.Same(_kinds[level - 1], _spawner.GetEnemyConfig(roll));
    }

    [Fact]
    public void ALevelPastTheKindsSpawnsTheLastAndNoPhaseSpawnsTheFirst()
    {
        Assert.Same(_kinds[0], _spawner.GetEnemyConfig(10f)); // no phase posted yet
        // Level 9 with four kinds is held at the last one, index 3.
        Phase((9, 100f));
        Assert.Same(_kinds[3], _spawner.GetEnemyConfig(10f));
        Phase();
        Assert.Same(_kinds[0], _spawner.GetEnemyConfig(10f));
    }

    [Fact]
    public void ARecycledEnemyMeetsNoTriggerWhereItDiedBeforeItIsMovedToTheSpawnPoint()
    {
        // Long enough that the timer adds no enemy of its own and no lane offset applies.
        Interval(1000f);
        int finishes = 0;
        Fixture.Zone("finish", new Vector3(0, 0, -10), new Vector3(4, 2, 2), e => { finishes++; e.DieWithoutReward(); });
        using var deaths = new Fixture.Posts<EventEnemyDie>();
        _spawner.Spawn();
        var enemy = Assert.Single(NewEnemies());
        _world.Step();
        enemy.transform.position = new Vector3(0, 0, -10); // walks onto the finish
        _world.Step();
        Assert.Equal(1, finishes);
        Assert.False(enemy.gameObject.activeSelf);

        _spawner.Spawn(); // the same copy, woken on the finish line and moved at once
        Assert.True(enemy.gameObject.activeSelf);
        // Ten frames give a late trigger time to show. A second finish or death event would mean
        // the copy was still on the finish line when triggers were checked.
        _world.Step(10, 0.02f);
        Assert.Equal(1, finishes);
        Assert.Single(deaths.events);
        Assert.Equal(_spawnPoint.position, enemy.transform.position);
    }
}
