/*
 * Plays the real game scene to check that the placed traps work together. One test runs until the
 * stage goal is posted and then settles the books: coins and points must equal the sum over all
 * rewarded deaths. The other raises the trap count level by level on one running scene and
 * compares every listed trap, and the finish line, with the Extensions table.
 */
using Engine.SceneManagement;
using Nuvaro;
using Xunit;

namespace Game.Tests;

/// <summary>The real game scene, its traps doing all the killing.</summary>
public class CourseTests : GameScenePlay
{
    [Fact]
    public void Stage1IsWonByTheTrapsAndTheCannonAloneAndEveryDeathIsPaidOnce()
    {
        var cannon = EngineObject.FindFirstObjectByType<TrapCannon>()!;
        var shells = PoolPrefabGlobal.GetPool(cannon.bulletPrefab!);
        int slowed = 0;
        var watched = new HashSet<Enemy>();
        // Ends as soon as the goal is posted; the cap of 400 passes only keeps a course that
        // cannot be won from running forever.
        for (int second = 0; second < 400 && _goals.count == 0; second++)
        {
            if (second % 2 == 0) for (int i = 0; i < 3; i++) Tap(); // bursts of taps, and quiet spells
            else _world.Step(6, Frame);
            _world.Step(54, Frame);
            // Enemies keep appearing, so each pass looks for new ones. Add returns false for an
            // object already seen, which keeps the handler from being attached twice and counting
            // a slow double.
            foreach (var enemy in EngineObject.FindObjectsByType<Enemy>())
                if (watched.Add(enemy)) enemy.eventTakeIce += (_, _) => slowed++;
            Assert.Equal(spawned, walking + _deaths.count); // every death released exactly one taken enemy
        }

        Assert.Equal(1, _goals.count);
        Assert.Empty(_world.exceptions);
        Assert.Equal(1f, Time.timeScale);
        float coins = 0f;
        int points = 0, rewarded = 0;
        foreach (var death in _deaths.events)
        {
            // Deaths without reward pay neither coins nor points, so they must stay out of both
            // sums.
            if (!death!.isReward) continue;
            rewarded++;
            coins += death.enemy.config.coin * FactoryConfig.upgradeIncomeMultiple[0];
            points += death.enemy.config.point;
        }
        Assert.True(rewarded > 0);
        Assert.Equal(coins, DataCurrency.coin.value, 3);
        Assert.Equal(points, DataStage.point);
        Assert.True(DataStage.point >= FactoryStage.configs[0].point);
        Assert.True(shells.CountAll > 0, "the cannon never fired");
        Assert.True(slowed > 0, "no shell slowed an enemy");
    }

    /// <summary>What each trap-count level adds to the course, and where the finish line then stands.</summary>
    public static TheoryData<int, string[], float> Extensions => new()
    {
        { 0, new[] { "SawA", "SawB", "Hammer", "Cannon" }, -8.5f },
        { 1, new[] { "SpikeGate" }, -11.5f },
        { 2, new[] { "SpikeRotate" }, -14.5f },
        { 3, new[] { "Laser" }, -17.5f },
        { 4, new[] { "FlameR", "FlameL" }, -19f },
        { 5, new[] { "Hammer2" }, -19f },
        { 6, new[] { "SpikeRotate/Rotor/Bar2" }, -19f },
        { 7, new[] { "Laser/Rider/Beam2", "Laser/Rider/Beam3" }, -19f },
    };

    [Fact]
    public void EachTrapCountLevelGrowsTheCourseByOneExtension()
    {
        var traps = GameObject.Find("Traps")!.transform;
        var finish = EngineObject.FindFirstObjectByType<TrapFinish>()!.transform;
        var shown = new HashSet<string>();
        var all = new List<string>();
        // All paths are gathered first, so that each level can also check that the traps of later
        // levels are still hidden.
        foreach (var row in Extensions) all.AddRange((string[])row[1]);
        foreach (var row in Extensions)
        {
            int level = (int)row[0];
            var added = (string[])row[1];
            DataUpgrade.trapCount.value = level;
            // 90 frames of 1/60 s are 1.5 s, enough for the move to finish before the position is
            // read.
            _world.Step(90, Frame); // the finish line's move takes 1.2 s
            shown.UnionWith(added);
            // Compares each object's own switch, not its visibility: Bar2 must stay off from level
            // 2 to 5, although the SpikeRotate above it is already on.
            foreach (var path in all)
                Assert.True(shown.Contains(path) == traps.Find(path)!.gameObject.activeSelf, $"level {level}: {path}");
            Assert.Equal((float)row[2], finish.position.Z, 3);
        }
    }
}
