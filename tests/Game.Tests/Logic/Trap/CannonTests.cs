/*
 * Covers the trap cannon from choosing a target, through the arc of the shot and the reload, to
 * the shell's blast and its return to the pool. Some tests build a full cannon with a zone and an
 * animator and let the world run; others leave both out and call OnEnemyEnter, GetValidEnemy and
 * Shoot by hand, or launch a shell directly with Construct. Time moves in steps of 0.02 s, so 50
 * steps are one second. Shells are taken from the global pool under their template, which is how
 * the tests can count and find them again.
 */
using Engine.Animation;
using Engine.Physics;
using Engine.SceneManagement;
using Nuvaro;
using Xunit;

namespace Game.Tests;

public class CannonTests : IDisposable
{
    readonly TestWorld _world = new();
    /// <summary>
    /// Speed 0 keeps every enemy where it was placed, so distances to the cannon stay as written,
    /// and all spawns of this kind share one pool.
    /// </summary>
    readonly EnemyConfig _kind = Fixture.EnemyKind(health: 100f, speed: 0f);

    public CannonTests() => _world.Step();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds the shell the pool copies. It is switched off before its components are added, so the
    /// template itself does not act as a shell.
    /// </summary>
    static GameObject BulletTemplate()
    {
        var t = new GameObject("Bullet") { layer = GameLayers.Bullet };
        t.SetActive(false);
        t.AddComponent<Rigidbody>();
        var shell = t.AddComponent<SphereCollider>();
        shell.isTrigger = true;
        shell.radius = 0.2f;
        var bullet = t.AddComponent<TrapCannonBullet>();
        var boom = TrapFixture.Child(t, "Explosion").gameObject;
        boom.SetActive(false);
        Fixture.Set(bullet, "_objModel", TrapFixture.Child(t, "Model").gameObject);
        Fixture.Set(bullet, "_objExplosion", boom);
        // The shell carries a reference to its own template, the key of the pool it has to go back
        // to.
        Fixture.Set(bullet, "_prefab", t);
        Fixture.Set(bullet, "_explosionDuration", 1f);
        Fixture.Set(bullet, "_explosionRadius", 1.5f);
        return t;
    }

    /// <summary>
    /// Runs its setup while the trap is still inactive, so the muzzle, shell template and slow
    /// duration are in place before the cannon wakes. Without a zone nothing reports enemies, and
    /// the test must do it through OnEnemyEnter.
    /// </summary>
    static TrapCannon Cannon(GameObject bullet, bool zone = true, bool animated = true) => TrapFixture.Trap<TrapCannon>("Cannon", Vector3.Zero, (c, go) =>
    {
        if (zone)
        {
            go.AddComponent<SphereCollider>().isTrigger = true;
            go.AddComponent<EnemyCollideListener>();
        }
        if (animated) go.AddComponent<Animator>().runtimeAnimatorController = Resources.Load<AnimatorController>("Animations/Traps/Cannon");
        TrapFixture.Child(go, "Pivot/Barrel");
        Fixture.Set(c, "_spawnPoint", TrapFixture.Child(go, "Muzzle"));
        Fixture.Set(c, "_bulletPrefab", bullet);
        Fixture.Set(c, "_slowDuration", 2f);
    });

    Enemy EnemyAt(Vector3 position) => Fixture.Spawn(_kind, position);

    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 7.0036f, 7.0036f, 0f)]       // flat 10, level: speed sqrt(10 x 9.81) = 9.905 along (10, 10, 0)
    [InlineData(0f, 0f, 0f, 0f, 0f, -5f, 0f, 4.9523f, -4.9523f)]      // flat 5: speed 7.004 along (0, 5, -5)
    [InlineData(0f, 0f, 0f, 6f, 2f, 8f, 4.6032f, 7.6720f, 6.1376f)]   // 2 higher: sqrt((10 + 2) x 9.81) = 10.850 along (6, 10, 8)
    public void TheLaunchVelocityMatchesTheHandComputedArc(float sx, float sy, float sz, float dx, float dy, float dz, float vx, float vy, float vz)
    {
        // At 45 degrees the upward part of the direction equals the flat distance. In the third
        // case (6, 10, 8) has length 14.142, and 10.850 / 14.142 = 0.7672, which gives 4.603,
        // 7.672 and 6.138.
        var v = TrapCannon.BallisticVelocity(new Vector3(sx, sy, sz), new Vector3(dx, dy, dz), 45f);
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        Assert.Equal(vz, v.Z, 3);
    }

    [Fact]
    public void ATargetTooFarBelowTheMuzzleHasNoArcAndIsNotShotAt()
    {
        // The height difference is added to the flat distance under the square root: 3 - 5 = -2
        // leaves a negative number, hence NaN. At 45 degrees this happens once the target lies
        // further below the muzzle than it is away.
        Assert.True(float.IsNaN(TrapCannon.BallisticVelocity(new Vector3(0, 5, 0), new Vector3(3, 0, 0), 45f).Y));

        var bullet = BulletTemplate();
        var cannon = Cannon(bullet, zone: false, animated: false);
        // With the muzzle at 20 and the enemy 2 away, the sum is 2 - 20 = -18. The enemy is still
        // within reach on the ground, so only the missing arc can hold the shot back.
        cannon.transform.Find("Muzzle")!.position = new Vector3(0, 20, 0);
        _world.Step();
        cannon.OnEnemyEnter(EnemyAt(new Vector3(2, 0, 0)));
        cannon.GetValidEnemy();
        cannon.Shoot();
        // CountAll counts shells ever made for this template, so zero means that none was even
        // taken from the pool.
        Assert.Equal(0, PoolPrefabGlobal.GetPool(bullet).CountAll);
    }

    [Fact]
    public void TheTargetIsTheEarliestEnteredEnemyStillActiveAndInReach()
    {
        var cannon = Cannon(BulletTemplate(), zone: false, animated: false);
        _world.Step(); // range 4 at level 0: reach 4.5
        var gone = EnemyAt(new Vector3(1, 0, 0));
        var far = EnemyAt(new Vector3(0, 0, 4.6f));
        var first = EnemyAt(new Vector3(3, 0, 0));
        var second = EnemyAt(new Vector3(0, 0, 2));
        // The inactive enemy and the one at 4.6, just past the reach of 4.5, are entered first, so
        // the choice has to pass over both.
        gone.gameObject.SetActive(false);
        foreach (var e in new[] { gone, far, first, second }) cannon.OnEnemyEnter(e);

        cannon.GetValidEnemy();
        Assert.Same(first, cannon.enemyFocus);
        Assert.Equal(new[] { first, second }, cannon.enemyInRange);

        far.transform.position = new Vector3(0, 0, 1); // dropped for good, though it came closer
        cannon.OnEnemyEnter(first);                      // entering twice lists it twice
        Assert.Equal(new[] { first, second, first }, cannon.enemyInRange);
        cannon.OnEnemyExit(first);                       // an exit removes the first occurrence
        cannon.GetValidEnemy();
        // The exit leaves second, first: the repeated entry of the first enemy now stands behind
        // the second one, which therefore becomes the target.
        Assert.Same(second, cannon.enemyFocus);
        Assert.Equal(new[] { second, first }, cannon.enemyInRange);
    }

    [Fact]
    public void AnEnemyThatDiesInReachLeavesTheListWithEveryEntryItHad()
    {
        var cannon = Cannon(BulletTemplate(), zone: false, animated: false);
        _world.Step();
        var dies = EnemyAt(new Vector3(1, 0, 0));
        var first = EnemyAt(new Vector3(2, 0, 0));
        var second = EnemyAt(new Vector3(0, 0, 2));
        // Entered twice on purpose: removing a single occurrence at its death would leave a stale
        // entry behind.
        foreach (var e in new[] { dies, first, dies, second }) cannon.OnEnemyEnter(e);

        dies.Die(true); // no exit comes for it
        Assert.Equal(new[] { first, second }, cannon.enemyInRange);
        var again = EnemyAt(new Vector3(1, 0, 0)); // the same copy, taken again, is not listed from its last life
        // The pool hands out the same object again, so an entry left from its earlier life would
        // look like a valid target standing nearest the front.
        Assert.Same(dies, again);
        cannon.GetValidEnemy();
        Assert.Same(first, cannon.enemyFocus);
        Assert.Equal(new[] { first, second }, cannon.enemyInRange);
    }

    static int Shots(List<float> ices) => ices.Count;

    /// <summary>
    /// In 13 s a 3 s reload gives shots at about 3, 6, 9 and 12 s, which makes 4. At 1.5 s the
    /// eighth falls at about 12 s and a ninth would need 13.5 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(2f, 8)]   // the boost speeds the reload up, not the flight
    public void TheCannonFiresOnItsReloadIntervalAndEachShellSlowsOnce(float boost, int shots)
    {
        var cannon = Cannon(BulletTemplate());
        var target = EnemyAt(new Vector3(0, 0, 3));
        var ices = new List<float>();
        // Slows are counted in place of shots, so a shell that slowed its target twice would also
        // break the expected number.
        target.eventTakeIce += (percent, duration) =>
        {
            Assert.Equal((FactoryConfig.trapCannonSlowPercent[0], 2f), (percent, duration));
            ices.Add(Time.time);
        };
        _world.Step();
        ClickPower.speedBoostMultiple.value = boost;

        _world.Step(650); // 13 s: shots every 3 s (1.5 s boosted), each landing within a second
        Assert.Equal(shots, Shots(ices));
        // The last slow is less than its 2 s old here, so it still holds. The multiplier must
        // equal a single slow, which shows that repeated hits do not stack.
        Assert.Equal(1f - FactoryConfig.trapCannonSlowPercent[0] * 0.01f, Fixture.Get<float>(target.GetComponent<EnemyMovement>()!, "_speedMultiple"), 4);
        Assert.Empty(_world.exceptions);
    }

    [Fact]
    public void AfterALongWaitTheFirstEnemyInRangeIsShotAtOnce()
    {
        var cannon = Cannon(BulletTemplate());
        _world.Step(500); // 10 s without a target: the reload timer keeps running
        var ices = new List<float>();
        var target = EnemyAt(new Vector3(0, 0, 3));
        target.eventTakeIce += (_, _) => ices.Add(Time.time);
        float arrived = Time.time;
        _world.Step(60);
        Assert.Single(ices);
        // The limit is well below the 3 s reload, so the shot can only come from a timer that was
        // already full when the enemy arrived.
        Assert.True(ices[0] - arrived < 1.2f, $"shot {ices[0] - arrived} s after arriving");
    }

    [Fact]
    public void AShellExplodesOnceAtItsFirstContactAndGoesBackToItsPoolInRealTime()
    {
        var template = BulletTemplate();
        var cannon = Cannon(template, zone: false, animated: false);
        _world.Step();
        var hit = EnemyAt(new Vector3(0, 0, 5));
        var iceHit = 0;
        hit.eventTakeIce += (_, _) => iceHit++;
        var shell = PoolPrefabGlobal.Get(template).GetComponent<TrapCannonBullet>()!;
        // Placed on the enemy with no velocity, so contact comes within the next steps without any
        // flight.
        shell.Construct(new Vector3(0, 0, 5), Vector3.Zero, cannon);
        // At half speed the 1 s delay would last 100 steps in game time. The shell must be gone
        // after about 57, which only real time allows.
        Time.timeScale = 0.5f; // the return runs in real time
        _world.Step(2);
        Assert.True(shell.exploded);
        Assert.Equal(1, iceHit);

        // Stands 0.5 from the shell, well inside the blast radius of 1.5, so a second explosion
        // would certainly slow it.
        var later = Fixture.Spawn(Fixture.EnemyKind(health: 100f, speed: 0f), new Vector3(0, 0, 5.5f)); // walks into the shell lying there
        var iceLater = 0;
        later.eventTakeIce += (_, _) => iceLater++;
        _world.Step(10);
        Assert.Equal((1, 0), (iceHit, iceLater));
        Assert.True(shell.gameObject.activeSelf);
        _world.Step(45); // 1 s of real time after the blast
        Assert.False(shell.gameObject.activeSelf);
        Time.timeScale = 1f;
        AssertBackInItsTemplatesPool(template, shell);
    }

    // The next shot takes this very shell again: it went back to the pool it came from, not one of its own.
    static void AssertBackInItsTemplatesPool(GameObject template, TrapCannonBullet shell)
    {
        var pool = PoolPrefabGlobal.GetPool(template);
        // One shell made and one at rest: it was returned exactly once, and no second copy was
        // created.
        Assert.Equal((1, 1), (pool.CountAll, pool.CountInactive));
        Assert.Same(shell.gameObject, PoolPrefabGlobal.Get(template));
    }

    [Fact]
    public void AShellThatMeetsNothingGoesBackToItsPoolAfterItsLongestFlight()
    {
        var template = BulletTemplate();
        var cannon = Cannon(template, zone: false, animated: false);
        _world.Step();
        var shell = PoolPrefabGlobal.Get(template).GetComponent<TrapCannonBullet>()!;
        shell.Construct(new Vector3(0, 0, 50), new Vector3(0, 0, 5), cannon); // off the course: falls with nothing below
        // Stops five steps before the flight limit, and the ten steps below end five after it, so
        // the limit is checked from both sides.
        _world.Step((int)(TrapCannonBullet.MaxFlightSeconds / 0.02f) - 5);
        Assert.True(shell.gameObject.activeSelf);
        _world.Step(10);
        Assert.False(shell.gameObject.activeSelf);
        Assert.False(shell.exploded);
        AssertBackInItsTemplatesPool(template, shell);
    }

    [Fact]
    public void AReturnDueAfterASceneReloadPutsNoDestroyedShellInThePool()
    {
        var template = BulletTemplate();
        // Without this the scene load would destroy the template too, and the pool could not make
        // the new shell asked for at the end.
        EngineObject.DontDestroyOnLoad(template); // a template lives outside every scene
        var cannon = Cannon(template, zone: false, animated: false);
        _world.Step();
        EnemyAt(new Vector3(0, 0, 5));
        var shell = PoolPrefabGlobal.Get(template).GetComponent<TrapCannonBullet>()!;
        shell.Construct(new Vector3(0, 0, 5), Vector3.Zero, cannon);
        _world.Step(2);
        Assert.True(shell.exploded);

        SceneManager.LoadScene("Test");
        // The delay is 1 s, or 50 steps, so after 80 the return has come due for a shell that was
        // destroyed with its scene.
        _world.Step(80); // past the return delay
        Assert.False(EngineObject.IsAlive(shell));
        Assert.Empty(_world.exceptions);
        var pool = PoolPrefabGlobal.GetPool(template);
        Assert.Equal(0, pool.CountInactive);
        // An empty pool alone is not enough: the next shell it gives must be a live one.
        Assert.True(EngineObject.IsAlive(pool.Get()));
    }
}
