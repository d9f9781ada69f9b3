using Nuvaro;

namespace Game;

/// <summary>
/// Pays a rewarded kill: coins times the income multiplier, a floating "+N" label, and a sound and light haptic
/// tap at most once per 0.1 s of game time.
/// </summary>
public sealed class EnemyDieHandler : Behaviour
{
    const float SoundInterval = 0.1f;

    [NonSerialized] float _lastTime;

    protected override void Awake() => StaticBus<EventEnemyDie>.Subscribe(StaticBus_EnemyDie);

    protected override void OnDestroy() => StaticBus<EventEnemyDie>.Unsubscribe(StaticBus_EnemyDie);

    void StaticBus_EnemyDie(EventEnemyDie e)
    {
        if (!e.isReward) return;
        var enemy = e.enemy;
        float amount = enemy.config.coin * FactoryConfig.upgradeIncomeMultiple.GetClamp(DataUpgrade.income.value);
        DataCurrency.coin.value += amount;
        if (!DataSettings.UIHidden.value) ShowLabel(enemy.transformCached.position, amount);

        float now = Time.time;
        if (now - _lastTime <= SoundInterval) return;
        _lastTime = now;
        Haptics.LightImpact();
        AudioManager.Play(FactoryAudio.enemyDie.GetRandom(), false);
    }

    static void ShowLabel(Vector3 position, float amount)
    {
        var label = PoolPrefabGlobal.Get(FactoryPrefab.enemyScore!);
        label.transform.position = position;
        label.GetComponent<EnemyScore>()!.Construct(amount);
    }
}
