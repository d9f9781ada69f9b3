using Engine.SceneManagement;
using Nuvaro;
using Xunit;

namespace Game.Tests;

/// <summary>The real game scene with its real content, played headless.</summary>
public class GameSceneTests : GameScenePlay
{
    // Made after the base's world, whose start clears every subscription made before it.
    readonly Fixture.Posts<EventControlClick> _taps;

    public GameSceneTests() => _taps = new();

    public override void Dispose()
    {
        _taps.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Stage1PlaysFromItsStartToItsGoalWithTheCoinsOfItsKills()
    {
        Fixture.Zone("test saw", new Vector3(0, 1, -6), new Vector3(7, 2, 0.5f), e => e.TakeDamage(1000f));
        float topBoost = 1f;
        ClickPower.speedBoostMultiple.eventValueChanged += v => topBoost = MathF.Max(topBoost, v);
        bool labelSeen = false;
        for (int second = 0; second < 300 && _goals.count == 0; second++)
        {
            for (int i = 0; i < 5; i++) Tap(); // five taps a second keep the boost on
            _world.Step(50, Frame);
            labelSeen |= EngineObject.FindFirstObjectByType<EnemyScore>() is not null;
            Assert.Equal(spawned, walking + _deaths.count); // every death released exactly one taken enemy
        }

        Assert.Equal(1, _goals.count);
        Assert.Empty(_world.exceptions);
        var stage = FactoryStage.configs[0];
        Assert.True(DataStage.point >= stage.point);
        float coins = 0f;
        int points = 0;
        foreach (var death in _deaths.events)
        {
            Assert.True(death!.isReward);
            coins += death.enemy.config.coin * FactoryConfig.upgradeIncomeMultiple[0];
            points += death.enemy.config.point;
        }
        Assert.Equal(coins, DataCurrency.coin.value, 3);
        Assert.Equal(points, DataStage.point);
        Assert.Equal(FactoryConfig.upgradeClickPowerMultiple[0], topBoost);
        Assert.True(_taps.count > 0);
        Assert.True(labelSeen);
        Assert.Contains(_deaths.events, d => d!.enemy.config == FactoryEnemy.configs[1]); // the second phase sends runners

        // A new load of the scene plays the same stage again, its goal already reached: posted once more.
        SceneManager.LoadScene("Game");
        _world.Step(3, Frame);
        Assert.Equal(2, _goals.count);
    }

    [Fact]
    public void EnemiesThatReachTheFinishAreRemovedWithoutARewardAndComeBackFromThePool()
    {
        GameObject.Find("Traps")!.SetActive(false); // nothing on the course kills
        var first = (Enemy?)null;
        for (int second = 0; second < 40; second++)
        {
            _world.Step(60, Frame);
            first ??= EngineObject.FindFirstObjectByType<Enemy>();
        }
        Assert.NotEmpty(_deaths.events);
        Assert.All(_deaths.events, d => Assert.False(d!.isReward));
        Assert.Equal(0f, DataCurrency.coin.value);
        Assert.Equal(0, DataStage.point);
        Assert.Equal(spawned, walking + _deaths.count);
        Assert.True(first!.gameObject.activeSelf, "the first enemy was not taken again"); // after its walk, from the pool
        Assert.Empty(_world.exceptions);
    }
}
