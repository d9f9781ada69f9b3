using Engine.Tweening;
using Nuvaro;

namespace Game;

/// <summary>
/// The tap boost: every tap (or auto-click) sets the shared speed multiplier to the click-power level's value
/// and re-arms a timer that puts it back to 1, so the boost lasts while taps keep coming.
/// </summary>
public sealed class ClickPower : Behaviour
{
    static NValue<float> s_speedBoostMultiple = new(1f);

    [NonSerialized] Tween _tween;

    // One cell per run of the game: a new engine world must not call the listeners of the last one.
    static ClickPower() => RuntimeStatics.RegisterReset(static () => s_speedBoostMultiple = new NValue<float>(1f));

    /// <summary>The process-wide speed-boost multiplier read by the spawner, the enemies and the traps.</summary>
    public static NValue<float> speedBoostMultiple => s_speedBoostMultiple;

    protected override void Awake() => StaticBus<EventControlClick>.Subscribe(StaticBus_ControlClick);

    protected override void Start()
    {
        _tween.Kill();
        _tween = Tween.DelayedCall(FactoryConfig.enemySpeedBoostDuration, static _ => s_speedBoostMultiple.value = 1f, this, ignoreTimeScale: false)
            .SetAutoKill(false)
            .Pause();
        s_speedBoostMultiple.value = 1f;
    }

    protected override void OnDestroy()
    {
        StaticBus<EventControlClick>.Unsubscribe(StaticBus_ControlClick);
        _tween.Kill();
    }

    void StaticBus_ControlClick(EventControlClick e)
    {
        s_speedBoostMultiple.value = FactoryConfig.upgradeClickPowerMultiple.GetClamp(DataUpgrade.clickPower.value);
        if (!_tween.isActive) return;
        _tween.Restart();
        _tween.Play();
    }
}
