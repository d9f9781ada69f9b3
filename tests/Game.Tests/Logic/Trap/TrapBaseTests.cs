/*
 * Checks what traps have in common: extensions bought through the trap count, damage on entering a
 * zone, the finish line, and the effects shown at the start and on upgrades. Tests build their
 * objects in code, change the static DataUpgrade values and read the results from listeners,
 * recorded deaths or the scene's root objects. Changes to an upgrade value take effect at once,
 * without a step, while movement and tweens need the world to run at 0.02 s a step.
 */
using Engine.Tweening;
using Xunit;

namespace Game.Tests;

public class TrapBaseTests : IDisposable
{
    readonly TestWorld _world = new();
    readonly Fixture.Posts<EventEnemyDie> _deaths = new();

    public TrapBaseTests()
    {
        new GameObject("Handlers").AddComponent<EnemyDieHandler>();
        _world.Step();
    }

    public void Dispose()
    {
        _deaths.Dispose();
        _world.Dispose();
    }

    /// <summary>A manager with <paramref name="entries"/> extensions, each logging its index when applied.</summary>
    TrapManager Manager(int entries, List<int> applied)
    {
        var go = new GameObject("TrapManager");
        // Kept inactive until the upgrades are set, so the manager never wakes with an empty list.
        go.SetActive(false);
        var manager = go.AddComponent<TrapManager>();
        var upgrades = new TrapManager.Upgrade[entries];
        for (int i = 0; i < entries; i++)
        {
            // Each listener needs its own copy: a for loop has one shared variable, and all of
            // them would log its final value.
            int index = i;
            upgrades[i].onUpgrade = new PersistentEvent();
            upgrades[i].onUpgrade.AddListener(() => applied.Add(index));
        }
        Fixture.Set(manager, "_upgrades", upgrades);
        go.SetActive(true);
        return manager;
    }

    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(5, new[] { 0, 1, 2 })]   // past the last entry: every entry, once
    public void AtItsFirstFrameTheManagerAppliesEveryExtensionBoughtSoFar(int trapCount, int[] expected)
    {
        DataUpgrade.trapCount.value = trapCount;
        var applied = new List<int>();
        Manager(3, applied);
        _world.Step();
        Assert.Equal(expected, applied);

        DataUpgrade.trapCount.value = trapCount + 1; // a later raise past the end applies nothing more
        // Only the case that starts at 5 is past the three entries. From 0 or 2 the raise does
        // apply another entry, so the list rightly differs there.
        if (trapCount >= 3) Assert.Equal(expected, applied);
    }

    [Fact]
    public void ARaiseAppliesEveryEntryBetweenTheLevelsAndADropAppliesNone()
    {
        var applied = new List<int>();
        Manager(4, applied);
        _world.Step();

        DataUpgrade.trapCount.value = 1;
        Assert.Equal(new[] { 0 }, applied);
        DataUpgrade.trapCount.value = 3; // a jump of two levels skips none
        Assert.Equal(new[] { 0, 1, 2 }, applied);
        // The manager goes by the highest level reached so far: after 3, the way down to 0 and
        // back to 2 applies nothing, and going to 4 adds entry 3 alone.
        DataUpgrade.trapCount.value = 0; // nothing is taken back, and entry 0 is not applied again
        DataUpgrade.trapCount.value = 2;
        Assert.Equal(new[] { 0, 1, 2 }, applied);
        DataUpgrade.trapCount.value = 4;
        Assert.Equal(new[] { 0, 1, 2, 3 }, applied);
    }

    [Fact]
    public void EachZoneEntryDamagesOnceAndStayingInsideDoesNot()
    {
        var trap = TrapFixture.Trap<Trap>("Trap", Vector3.Zero, (_, go) =>
        {
            // A spans 1.5 to 2.5 along z and B spans 2 to 3, so the enemy is inside A when it
            // enters B, and each entry has to count by itself.
            TrapFixture.Zone(go, "A", new Vector3(0, 0, 2), new Vector3(2, 2, 1));
            TrapFixture.Zone(go, "B", new Vector3(0, 0, 2.5f), new Vector3(2, 2, 1)); // overlaps A
        });
        Fixture.Set(trap, "_damage", 2f);
        var kind = Fixture.EnemyKind(health: 100f, speed: 1f);
        var enemy = Fixture.Spawn(kind, Vector3.Zero);
        var hits = new List<float>();
        enemy.eventTakeDamage += hits.Add;

        _world.Step(100); // walks 2 units: into both zones, and stays in them
        Assert.Equal(new[] { 2f, 2f }, hits);
        // One more second of walking inside the zones must add no hit; the damage belongs to the
        // entry, not to the time spent there.
        _world.Step(50);
        Assert.Equal(2, hits.Count);
    }

    /// <summary>
    /// The two health values show that removal does not depend on damage: 1000 health goes as
    /// surely as 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1000f)]
    public void TheFinishLineRemovesEveryEnemyWithoutReward(float health)
    {
        var finish = new GameObject("Finish");
        finish.transform.position = new Vector3(0, 0, 1);
        finish.AddComponent<Engine.Physics.BoxCollider>().isTrigger = true;
        finish.AddComponent<TrapFinish>();
        // Worth 7 coins, so the zero balance at the end shows that the reward was withheld and not
        // merely nil.
        var enemy = Fixture.Spawn(Fixture.EnemyKind(health: health, speed: 1f, coin: 7f), Vector3.Zero);

        _world.Step(50);
        Assert.False(enemy.gameObject.activeSelf);
        var death = Assert.Single(_deaths.events);
        Assert.False(death!.isReward);
        Assert.Equal(0f, DataCurrency.coin.value);
    }

    [Fact]
    public void MoveZTweensTheFinishLineAndASecondMoveStartsFromWhereTheFirstStopped()
    {
        var finish = new GameObject("Finish").AddComponent<TrapFinish>();
        Fixture.Set(finish, "_moveDuration", 1f);
        Fixture.Set(finish, "_moveEase", Ease.Linear);
        finish.MoveZ(-10f);
        _world.Step(25);
        // Half of the 1 s linear move is done after 25 steps, which puts the line halfway to -10.
        Assert.Equal(-5f, finish.transform.position.Z, 3);
        // The second move sets out from -5 and takes its full second. Had the first gone on as
        // well, it would still be pulling towards -10.
        finish.MoveZ(-20f);
        _world.Step(50);
        Assert.Equal(-20f, finish.transform.position.Z, 3);
    }

    [Fact]
    public void ATrapShowsItsSpawnAndUpgradeEffectsAtBeginAndTheUpgradeEffectAtEverySpeedRaise()
    {
        TrapFixture.Trap<Trap>("A", Vector3.Zero);
        TrapFixture.Trap<Trap>("B", Vector3.One);
        _world.Step();
        Assert.Equal(2, TrapFixture.Count("VfxTrapSpawn"));
        Assert.Equal(2, TrapFixture.Count("VfxUpgrade"));

        DataUpgrade.trapSpeed.value = 1;
        // Both traps show the effect again, 2 + 2 = 4. The raises of power and count below must
        // leave that number alone.
        Assert.Equal(4, TrapFixture.Count("VfxUpgrade"));
        DataUpgrade.trapPower.value = 1;
        DataUpgrade.trapCount.value = 1;
        Assert.Equal(4, TrapFixture.Count("VfxUpgrade"));

        // 150 steps are 3 s. Count sees only root objects of the active scene whose names start
        // with the given text, so zero means the effects are gone from there.
        _world.Step(150); // the effects remove themselves when played out
        Assert.Equal(0, TrapFixture.Count("VfxTrapSpawn") + TrapFixture.Count("VfxUpgrade"));
    }
}
