/*
 * Checks the visual side of an enemy's life: burning and frozen effects, the hit flash, the death
 * effect and the spawner's upgrade effect. Spawn takes an enemy from its pool and runs one frame,
 * because the effects subscribe to the enemy only then; damage dealt earlier would show nothing.
 * The tests then call the enemy's Take and Die methods and read what EnemyVfx holds. Timing is
 * counted in default world steps of 0.02 s, so 50 steps are one second.
 */
using Engine.Rendering;
using Engine.SceneManagement;
using Nuvaro;
using Xunit;

namespace Game.Tests;

public class EnemyEffectTests : IDisposable
{
    readonly TestWorld _world = new();

    public EnemyEffectTests()
    {
        // The manager is stepped once before an enemy exists; the flash test reads the pool of hit
        // materials from it.
        new GameObject("EnemyManager").AddComponent<EnemyManager>();
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    Enemy Spawn(EnemyConfig kind)
    {
        var enemy = Fixture.Spawn(kind, Vector3.Zero);
        _world.Step(); // its first frame subscribes the effects
        return enemy;
    }

    static EnemyVfx Vfx(Enemy enemy) => enemy.GetComponent<EnemyVfx>()!;

    /// <summary>
    /// The effect must go 1.5 s after the first contact. 50 + 24 steps is 1.48 s, still burning;
    /// two more make 1.52 s, and it is gone. Had the contact at 1 s restarted the timer, the effect
    /// would still be active there.
    /// </summary>
    [Fact]
    public void TwoFireContactsGiveOneBurningEffectRemovedAfterTheFirstOnesDuration()
    {
        var enemy = Spawn(TrapFixture.EnemyWithEffects());
        enemy.TakeFire();
        var fire = Vfx(enemy).objFire!;
        Assert.Same(enemy.transform, fire.transform.parent);
        _world.Step(50);
        enemy.TakeFire(); // 1 s later: no second effect, no longer burn
        Assert.Same(fire, Vfx(enemy).objFire);
        _world.Step(24);
        Assert.True(fire.activeSelf);
        _world.Step(2); // 1.5 s after the first contact
        Assert.False(fire.activeSelf);
        Assert.Null(Vfx(enemy).objFire);
        Assert.Null(fire.transform.parent); // idle copies hang under no enemy
        Assert.Equal(1, enemy.transform.childCount);
    }

    /// <summary>
    /// The restart is proven by the timing. Ten steps after the first hit (0.2 s) the flash still
    /// runs, yet it ends within nine steps (0.18 s) of the second hit. The pool count of 1 shows
    /// that both hits shared one material copy.
    /// </summary>
    [Fact]
    public void AHitDuringAFlashRestartsItWithoutASecondMaterialAndTheEndGivesTheEnemyItsOwnBack()
    {
        var enemy = Spawn(TrapFixture.EnemyWithEffects());
        var renderer = enemy.skinnedMeshRenderer!;
        var own = renderer.sharedMaterial;
        enemy.TakeDamage(1f);
        var flash = Vfx(enemy).flashMaterial!;
        Assert.Same(flash, renderer.sharedMaterial);
        _world.Step(3);
        Assert.NotEqual(own!.color, flash.color); // on its way to white

        enemy.TakeDamage(1f);
        Assert.Same(flash, Vfx(enemy).flashMaterial);
        Assert.Equal(1, EnemyManager.hitMaterialPool!.CountAll);
        _world.Step(7); // 0.14 s after the restart: still flashing
        Assert.Same(flash, renderer.sharedMaterial);
        _world.Step(2);
        Assert.Same(own, renderer.sharedMaterial);
        Assert.Equal(1, EnemyManager.hitMaterialPool.CountInactive);
    }

    /// <summary>
    /// With health 2 the second hit kills, 0.04 s into the first flash. The renderer is then still
    /// wearing the flash copy, so a death effect that simply took the current material would get
    /// the wrong one.
    /// </summary>
    [Fact]
    public void ARewardedDeathDuringAFlashGivesTheDeathEffectTheEnemysOwnMaterialAndColour()
    {
        var colour = new Color(0.9f, 0.2f, 0.1f, 1f);
        var enemy = Spawn(TrapFixture.EnemyWithEffects(health: 2f, colour: colour));
        var own = enemy.skinnedMeshRenderer!.sharedMaterial;
        enemy.TakeDamage(1f);
        _world.Step(2);
        enemy.TakeDamage(1f); // the kill, with the first flash still running

        var effect = EngineObject.FindFirstObjectByType<EnemyVfxDie>()!;
        Assert.Same(own, Fixture.Get<ParticleSystemRenderer>(effect, "_psRender").sharedMaterial);
        var splash = Fixture.Get<SpriteRenderer>(effect, "_splash");
        Assert.Equal(colour, splash.color);
        Assert.NotNull(splash.sprite);
        Assert.Equal(new Vector3(0, 0.03f, 0), effect.transform.position);

        _world.Step(150); // scaled in, faded out, back in its pool
        Assert.False(effect.gameObject.activeSelf);
        Assert.Equal(0f, splash.color.a, 3);
    }

    /// <summary>
    /// The ice lasts 5 s and no step runs after the death, so only Die(false) itself can have
    /// returned both effects. They must also be detached, or they would travel with the pooled
    /// enemy when it is taken again.
    /// </summary>
    [Fact]
    public void ADeathAtTheFinishReturnsTheBurningAndFrozenEffectsAndLeavesNoDeathEffect()
    {
        var enemy = Spawn(TrapFixture.EnemyWithEffects());
        enemy.TakeFire();
        enemy.TakeIce(30f, 5f);
        var fire = Vfx(enemy).objFire!;
        var ice = Vfx(enemy).objIce!;
        enemy.Die(false);
        Assert.False(fire.activeSelf);
        Assert.False(ice.activeSelf);
        Assert.Null(Vfx(enemy).objFire);
        Assert.Null(Vfx(enemy).objIce);
        Assert.Equal((null, null), (fire.transform.parent, ice.transform.parent));
        Assert.False(fire.activeInHierarchy || ice.activeInHierarchy);
        Assert.Null(EngineObject.FindFirstObjectByType<EnemyVfxDie>());
    }

    /// <summary>
    /// The enemy is already inactive in its pool while its flash still holds a material copy.
    /// Unloading the scene must destroy that copy, and the two steps after the load must raise no
    /// exception.
    /// </summary>
    [Fact]
    public void AKillingBlowsFlashStillRunningWhenTheSceneUnloadsGivesItsMaterialCopyUp()
    {
        var enemy = Spawn(TrapFixture.EnemyWithEffects(health: 1f));
        enemy.TakeDamage(1f); // dies, and the flash lands on the pooled enemy
        var flash = Vfx(enemy).flashMaterial!;
        Assert.False(enemy.gameObject.activeSelf);

        SceneManager.LoadScene("Test");
        _world.Step(2);
        Assert.False(EngineObject.IsAlive(flash));
        Assert.Empty(_world.exceptions);
    }

    /// <summary>
    /// The count is read without a step in between, so the effect has to appear during the
    /// assignment to the upgrade value. The spawner stands away from the origin to show that its
    /// position is the one used.
    /// </summary>
    [Fact]
    public void AnEnemyUpgradeShowsOneUpgradeEffectAtTheSpawnerAndOtherUpgradesNone()
    {
        var spawner = new GameObject("Spawner");
        spawner.transform.position = new Vector3(0, 0, 8);
        spawner.AddComponent<EnemySpawnerVfx>();
        DataUpgrade.enemy.value = 1;
        Assert.Equal(1, TrapFixture.Count("VfxUpgrade"));
        Assert.Equal(new Vector3(0, 0, 8), EngineObject.FindFirstObjectByType<Engine.Rendering.ParticleSystem>()!.transform.position);
        DataUpgrade.income.value = 1;
        DataUpgrade.clickPower.value = 1;
        Assert.Equal(1, TrapFixture.Count("VfxUpgrade"));
    }
}
