/*
 * Kills enemies and checks what the kill handler gives for it: coins, a floating label, a sound
 * and a haptic tap. The constructor opens a world and adds the handler, and Kill then spawns an
 * enemy, lets it die with a reward and returns the label that appeared. A second class checks the
 * pool of flash materials owned by the enemy manager. xUnit builds a new instance for each test,
 * so each one gets its own world and Dispose closes it.
 */
using Engine.Audio;
using Engine.Rendering;
using Nuvaro;
using Xunit;

namespace Game.Tests;

public class KillRewardTests : IDisposable
{
    /// <summary>
    /// Frame length in seconds, short enough to place kills on either side of the 0.1 s sound
    /// limit.
    /// </summary>
    const float Step = 0.01f;
    readonly TestWorld _world = new();

    public KillRewardTests()
    {
        new GameObject("Handlers").AddComponent<EnemyDieHandler>();
        _world.Step(20, Step); // past the first 0.1 s, so the first kill may sound
    }

    public void Dispose() => _world.Dispose();

    int sounds => ((SilentAudioDevice)_world.world.audioDevice).played.Count;

    static PoolPrefab labels => PoolPrefabGlobal.GetPool(FactoryPrefab.enemyScore!);

    /// <summary>
    /// Returns the first label found. With several labels afloat it may not be the one of this
    /// kill, so use the result only while a single label is active.
    /// </summary>
    static EnemyScore Kill(EnemyConfig kind, Vector3 at = default)
    {
        var enemy = Fixture.Spawn(kind, at);
        enemy.Die(true);
        return EngineObject.FindFirstObjectByType<EnemyScore>()!;
    }

    /// <summary>
    /// The scales fit 1 + (amount - 1) / 60, held between 1 and 1.5: 16 coins give 1.25, and 100
    /// would give 2.65 but stop at 1.5. Payment and scale use the exact amount; only the text is
    /// rounded.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 1f, "+1")]
    [InlineData(16f, 0, 1.25f, "+16")]
    [InlineData(100f, 0, 1.5f, "+100")]
    [InlineData(0.4f, 0, 1f, "+0")]
    [InlineData(2.5f, 0, 1.025f, "+2")]  // halves to even
    [InlineData(3.5f, 0, 1.0417f, "+4")]
    [InlineData(4f, 2, 1.0633f, "+5")]  // income level 2: 4 x 1.2 = 4.8
    public void AKillPaysTheCoinTimesTheIncomeMultiplierAndFloatsALabelOfThatSize(float coin, int income, float scale, string text)
    {
        DataUpgrade.income.value = income;
        var label = Kill(Fixture.EnemyKind(coin: coin), new Vector3(1, 0, -4));
        float amount = coin * FactoryConfig.upgradeIncomeMultiple[income];
        Assert.Equal(amount, DataCurrency.coin.value, 4);
        Assert.Equal(scale, label.transform.localScale.X, 3);
        Assert.Equal(text, label.txtValue!.text);
        Assert.Equal(new Vector3(1, 0, -4), label.transform.position);
    }

    [Fact]
    public void KillsWithinATenthOfASecondAllPayButOnlyTheFirstSoundsAndTaps()
    {
        var kind = Fixture.EnemyKind(coin: 2f);
        int taps = Haptics.taps.Count;
        Kill(kind);
        _world.Step(5, Step);
        Kill(kind); // 0.05 s later
        Assert.Equal(4f, DataCurrency.coin.value);
        Assert.Equal(2, labels.CountActive);
        Assert.Equal(1, sounds);
        Assert.Equal(taps + 1, Haptics.taps.Count);
        // The third kill comes 0.07 s after the second but 0.12 s after the first. It sounds, so
        // the limit runs from the last kill that sounded and a silent kill does not extend it.
        _world.Step(7, Step);
        Kill(kind); // 0.12 s after the first
        Assert.Equal(2, sounds);
        Assert.Equal(taps + 2, Haptics.taps.Count);
        Assert.Equal(HapticImpact.Light, Haptics.taps[^1].impact);
    }

    [Fact]
    public void WithTheInterfaceHiddenAKillPaysWithoutALabel()
    {
        DataSettings.UIHidden.value = true;
        // Spawned directly because Kill expects a label. CountAll of 0 shows that none was even
        // created for the pool.
        Fixture.Spawn(Fixture.EnemyKind(coin: 3f), Vector3.Zero).Die(true);
        Assert.Equal(3f, DataCurrency.coin.value);
        Assert.Equal(0, labels.CountAll);
    }

    [Fact]
    public void TheLabelFacesTheCameraRisesAndGoesBackToItsPoolWhenItsSequenceEnds()
    {
        var camera = new GameObject("Camera").transform;
        camera.eulerAngles = new Vector3(50, 10, 0);
        Fixture.Set(new GameObject("CameraManager").AddComponent<CameraManager>(), "_cameraTransform", camera);
        var kind = Fixture.EnemyKind();
        var label = Kill(kind);
        Assert.True(Vector3.Distance(camera.forward, label.transform.forward) < 1e-4f);

        // The durations are read from the label itself, so the test follows changes to the
        // template. The extra frame in each wait covers rounding.
        var root = Fixture.Get<Transform>(label, "_root");
        float inDuration = Fixture.Get<float>(label, "_inDuration"), total = inDuration + Fixture.Get<float>(label, "_outDelay") + Fixture.Get<float>(label, "_outDuration");
        _world.Step((int)MathF.Round(inDuration / Step) + 1, Step);
        Assert.Equal(Fixture.Get<float>(label, "_floatYEnd"), root.localPosition.Y, 3);
        Assert.Equal(1f, root.localScale.X, 3);
        _world.Step((int)MathF.Round((total - inDuration) / Step) + 1, Step);
        Assert.False(label.gameObject.activeSelf);
        Assert.Equal(1, labels.CountInactive);

        var again = Kill(kind); // the same label, its sequence replayed from the start
        Assert.Same(label, again);
        _world.Step(2, Step);
        // The first run ended its rise at scale 1, so a small scale after 0.02 s shows that the
        // replay reset it.
        Assert.True(root.localScale.X < 0.5f);
        Assert.True(label.gameObject.activeSelf);
    }
}

/// <summary>
/// Follows one pooled material from its first Get to the end of its manager.
/// </summary>
public class HitMaterialPoolTests : IDisposable
{
    readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheSceneManagerMakesCopiesOfTheFlashMaterialRefusesADoubleReturnAndDestroysThemWithItself()
    {
        var manager = new GameObject("EnemyManager").AddComponent<EnemyManager>();
        _world.Step();
        // Held in a local so the pool can still be examined after its manager is destroyed.
        var pool = EnemyManager.hitMaterialPool!;
        var a = pool.Get();
        Assert.NotSame(FactoryMaterial.enemyHit, a);
        Assert.Equal(FactoryMaterial.enemyHit!.color, a.color);
        pool.Release(a);
        Assert.Throws<InvalidOperationException>(() => pool.Release(a));
        Assert.Same(a, pool.Get());
        // Returned before the manager goes, so the copy is lying in the pool when the pool is
        // emptied.
        pool.Release(a);

        EngineObject.DestroyImmediate(manager.gameObject);
        _world.Step();
        Assert.False(EngineObject.IsAlive(a));
        Assert.Equal(0, pool.CountInactive);
    }
}
