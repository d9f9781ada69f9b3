/*
 * Checks an enemy's health, death, reward, speed and growth, using an enemy kind built in code
 * with health 3, speed 2 and a coin reward of 4. Spawn takes an enemy from the kind's pool and
 * runs its first frame; EnemyDieHandler listens for the death event, and _deaths records each one
 * posted. A dead enemy returns to the pool, so the next Spawn may hand out the same object, and
 * several tests rely on that. Movement and timers advance only through the world's steps.
 */
using Engine.Physics;
using Nuvaro;
using Xunit;

namespace Game.Tests;

public class EnemyTests : IDisposable
{
    const float Step = 0.02f;
    readonly TestWorld _world = new();
    /// <summary>
    /// Must stay below _world: field initialisers run in order, and the start of a world clears
    /// subscriptions made before it, which would leave this recorder deaf.
    /// </summary>
    readonly Fixture.Posts<EventEnemyDie> _deaths = new();
    readonly EnemyConfig _kind = Fixture.EnemyKind(health: 3f, speed: 2f, coin: 4f, point: 10);

    public EnemyTests()
    {
        new GameObject("Handlers").AddComponent<EnemyDieHandler>();
        _world.Step();
    }

    public void Dispose()
    {
        // The recorder unsubscribes from the bus before the world is torn down.
        _deaths.Dispose();
        _world.Dispose();
    }

    PoolPrefab pool => PoolPrefabGlobal.GetPool(_kind.prefab!);

    Enemy Spawn(float z = 0f)
    {
        var enemy = Fixture.Spawn(_kind, new Vector3(0, 0, z));
        _world.Step(); // its first frame
        return enemy;
    }

    /// <summary>
    /// From health 3, hits of 0.9 leave 2.1, 1.2 and 0.3, so the fourth one kills; two hits of 1.5
    /// reach exactly 0 and kill as well.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(1.5f, 2)] // exactly 0 is dead
    [InlineData(0.9f, 4)]
    public void AnEnemyDiesWithARewardAtTheHitThatTakesItsHealthToZeroOrBelow(float damage, int fatalHit)
    {
        var enemy = Spawn();
        for (int hit = 1; hit < fatalHit; hit++)
        {
            enemy.TakeDamage(damage);
            Assert.True(enemy.gameObject.activeSelf, $"dead after hit {hit}");
        }
        enemy.TakeDamage(damage);
        Assert.False(enemy.gameObject.activeSelf);
        var death = Assert.Single(_deaths.events);
        Assert.Same(enemy, death!.enemy);
        Assert.True(death.isReward);
        Assert.Equal(4f, DataCurrency.coin.value);
    }

    /// <summary>
    /// After the retake a hit of 2 leaves 1 and the enemy lives, which it could not do had it kept
    /// the health of its first death. The next hit of 1 is then the second recorded death.
    /// </summary>
    [Fact]
    public void ATakeFromThePoolStartsAtFullHealthAndCanDieAgain()
    {
        var enemy = Spawn();
        enemy.TakeDamage(2f);
        enemy.TakeDamage(2f);
        var again = Spawn();
        Assert.Same(enemy, again);
        again.TakeDamage(2f);
        Assert.True(again.gameObject.activeSelf);
        again.TakeDamage(1f);
        Assert.Equal(2, _deaths.count);
    }

    public static TheoryData<string, Action<Enemy>> SecondDeaths => new()
    {
        { "a second fatal hit", e => e.TakeDamage(5f) },
        { "the finish line after the kill", e => e.DieWithoutReward() },
        { "a second rewarded death", e => e.Die(true) },
    };

    /// <summary>
    /// Both handlers run on the same zone contact: the first kills and releases the enemy, then the
    /// second acts on an enemy already in the pool. That second call must neither post, pay nor
    /// release.
    /// </summary>
    [Theory]
    [MemberData(nameof(SecondDeaths))]
    public void ASecondDeathBeforeTheNextTakePaysScoresAndReleasesNothing(string label, Action<Enemy> second)
    {
        _ = label;
        var enemy = Spawn();
        // The near face of the box is at z 0.7. The enemy covers 0.04 a step, so its trigger
        // sphere, reaching ahead of its centre, makes the contact within the five steps.
        var zone = Fixture.Zone("trap", new Vector3(0, 0, 1.2f), Vector3.One, e => e.TakeDamage(5f));
        zone.onEnter.AddListener(second); // a second handler of the same contact
        _world.Step(5, Step); // walks into the zone

        Assert.Single(_deaths.events);
        Assert.Equal(4f, DataCurrency.coin.value);
        Assert.Equal(1, pool.CountInactive); // released once: a double release would hand it out twice
        // Had the enemy been in the pool twice, these two takes would return the same object.
        var a = Fixture.Spawn(_kind, new Vector3(5, 0, 0));
        var b = Fixture.Spawn(_kind, new Vector3(9, 0, 0));
        Assert.NotSame(a, b);
    }

    /// <summary>
    /// The enemy starts at z 5, clear of the zones, and is then moved into all three so that the
    /// contacts fall in one step. Which handler comes first is left open, so the test checks the
    /// number of deaths and not whether the death was rewarded.
    /// </summary>
    [Fact]
    public void TwoFatalZonesInOneStepKillOnce()
    {
        var enemy = Spawn(z: 5f);
        Fixture.Zone("saw", Vector3.Zero, Vector3.One, e => e.TakeDamage(5f));
        Fixture.Zone("hammer", Vector3.Zero, Vector3.One, e => e.TakeDamage(5f));
        Fixture.Zone("finish", Vector3.Zero, Vector3.One, e => e.DieWithoutReward());
        enemy.transform.position = Vector3.Zero; // in all three at the next step
        _world.Step();
        Assert.Single(_deaths.events);
        Assert.Equal(1, pool.CountInactive);
    }

    /// <summary>
    /// A CountAll of 0 in the score pool means that no score label was ever created, not merely
    /// that one was hidden again.
    /// </summary>
    [Fact]
    public void ADeathWithoutRewardReleasesAndPaysNothing()
    {
        var enemy = Spawn();
        int deathEffects = 0;
        enemy.eventDie += () => deathEffects++;
        var scores = PoolPrefabGlobal.GetPool(FactoryPrefab.enemyScore!);
        enemy.DieWithoutReward();
        var death = Assert.Single(_deaths.events);
        Assert.False(death!.isReward);
        Assert.False(enemy.gameObject.activeSelf);
        Assert.Equal(0f, DataCurrency.coin.value);
        Assert.Equal(0, scores.CountAll);
        Assert.Equal(0, deathEffects);
    }

    /// <summary>
    /// Bus listeners must see the enemy active and in place, since they read it from the event;
    /// eventDie comes after the release, when it is already inactive. Its position has to survive
    /// the release, because the effect is placed from it.
    /// </summary>
    [Fact]
    public void TheDeathIsAnnouncedWhereTheEnemyStandsThenItIsReleasedThenItsRewardedEffectRuns()
    {
        var enemy = Spawn(z: 0.5f);
        var order = new List<string>();
        void OnDie(EventEnemyDie e) => order.Add($"posted active={e.enemy.gameObject.activeSelf} z={e.enemy.transform.position.Z}");
        StaticBus<EventEnemyDie>.Subscribe(OnDie);
        enemy.eventDie += () => order.Add($"effect active={enemy.gameObject.activeSelf} z={enemy.transform.position.Z}");
        enemy.Die(true);
        StaticBus<EventEnemyDie>.Unsubscribe(OnDie);
        float z = enemy.transform.position.Z;
        Assert.Equal(new[] { $"posted active=True z={z}", $"effect active=False z={z}" }, order);
    }

    /// <summary>
    /// Speed 2 gives -2 along Z, a boost of 1.5 makes it -3, and ice of 30 percent leaves 0.7 of
    /// that, -2.1. Each change shows after one step, so the factors are read again at each step.
    /// </summary>
    [Fact]
    public void EachStepTheVelocityIsForwardTimesSpeedTimesTheBoostTimesTheIceFactor()
    {
        var enemy = Spawn();
        enemy.transform.eulerAngles = new Vector3(0, 180, 0); // down the course, along -Z
        _world.Step();
        AssertVelocity(enemy, -2f);
        ClickPower.speedBoostMultiple.value = 1.5f;
        _world.Step();
        AssertVelocity(enemy, -3f);
        enemy.TakeIce(30f, 1f);
        _world.Step();
        AssertVelocity(enemy, -2.1f);
    }

    static void AssertVelocity(Enemy enemy, float z)
    {
        var v = enemy.GetComponent<Rigidbody>()!.velocity;
        Assert.Equal(0f, v.X, 4);
        Assert.Equal(z, v.Z, 4);
    }

    /// <summary>
    /// The second hit comes at 0.5 s and is the weaker one, yet its factor 0.9 replaces 0.7. At 1.3
    /// s the first timer would have run out, but the slow still holds; at 1.6 s, 1.1 s after the
    /// second hit, it has ended.
    /// </summary>
    [Fact]
    public void TheLatestIceHitWinsAndRestartsTheTimer()
    {
        var enemy = Spawn();
        var movement = enemy.GetComponent<EnemyMovement>()!;
        enemy.TakeIce(30f, 1f);
        Assert.Equal(0.7f, movement.speedMultiple, 5);
        _world.Step(25, Step); // 0.5 s
        enemy.TakeIce(10f, 1f);
        Assert.Equal(0.9f, movement.speedMultiple, 5);
        _world.Step(40, Step); // 1.3 s after the first hit, 0.8 s after the second
        Assert.Equal(0.9f, movement.speedMultiple, 5);
        _world.Step(15, Step);
        Assert.Equal(1f, movement.speedMultiple);
    }

    /// <summary>
    /// Death and retake do not reset the speed factor: the reused enemy starts at 0.5 and gets back
    /// to 1 only when the 1 s timer, started before the death, runs out.
    /// </summary>
    [Fact]
    public void ASlowOutlivesTheDeathAndTheNextTakeUntilItsTimerEnds()
    {
        var enemy = Spawn();
        enemy.TakeIce(50f, 1f);
        enemy.TakeDamage(10f);
        var again = Spawn();
        Assert.Same(enemy, again);
        Assert.Equal(0.5f, again.GetComponent<EnemyMovement>()!.speedMultiple, 5);
        _world.Step(50, Step);
        Assert.Equal(1f, again.GetComponent<EnemyMovement>()!.speedMultiple);
    }

    /// <summary>
    /// The scale is 2.5 - z, held between 0 and 1: z 2 gives 0.5, z 1.6 gives 0.9, and z 1.5 or
    /// less gives full size.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f)]      // hidden beyond the appear band
    [InlineData(2.5f, 0f, 0f)]
    [InlineData(2f, 0.5f, 0.5f)]  // linear across the band
    [InlineData(1.6f, 0.9f, 0.9f)]
    [InlineData(1f, 1f, 1f)]      // on the course: full size at the first update
    public void TheModelGrowsAcrossTheAppearBand(float z, float scaleAtFirstUpdate, float _)
    {
        var enemy = Fixture.Spawn(_kind, new Vector3(0, 0, z));
        // A scale of 7 can't come from the growth rule, so the result proves that the update wrote
        // it. Speed 0 keeps the enemy at its z during the steps.
        enemy.model!.localScale = new Vector3(7f);
        Fixture.Set(_kind, "_moveSpeed", 0f);
        _world.Step(2, Step);
        Assert.Equal(scaleAtFirstUpdate, enemy.model.localScale.X, 4);
    }

    /// <summary>
    /// At speed 1 the enemy covers 0.02 a step, so 20 steps bring it from z 3 to 2.6 and 50 more to
    /// 1.6. Once full size is reached the scale is no longer written, which is why the 3 set by
    /// hand remains.
    /// </summary>
    [Fact]
    public void AnEnemyWalkingInFromZ3GrowsFromNothingToFullSizeAtZ1Point5AndStaysThere()
    {
        Fixture.Set(_kind, "_moveSpeed", 1f);
        var enemy = Fixture.Spawn(_kind, new Vector3(0, 0, 3f));
        enemy.transform.eulerAngles = new Vector3(0, 180, 0);
        _world.Step(20, Step); // z 2.6
        Assert.Equal(0f, enemy.model!.localScale.X, 3);
        _world.Step(50, Step); // z 1.6
        Assert.Equal(0.9f, enemy.model.localScale.X, 1);
        _world.Step(30, Step); // past 1.5
        Assert.Equal(1f, enemy.model.localScale.X);
        enemy.model.localScale = new Vector3(3f);
        _world.Step(5, Step);
        Assert.Equal(3f, enemy.model.localScale.X); // the check has ended
    }
}
