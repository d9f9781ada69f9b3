using Engine.Tweening;
using Nuvaro;

namespace Game;

/// <summary>
/// The auto-click booster: while its countdown runs it shows its panel and taps for the player every 0.2 s of
/// real time, whatever the game's time scale; while the game's time is held it neither taps nor counts down.
/// </summary>
public sealed class BoosterAutoClick : Behaviour
{
    public const float ClickInterval = 0.2f;

    [SerializeField] GameObject? _root;
    [SerializeField] UITextTimeCountdownMS? _txtCountdown;
    [NonSerialized] Tween _tween;

    public bool isRunning => _tween.isActive;

    protected override void Awake() => StaticBus<EventBoosterActive>.Subscribe(StaticBus_BoosterActive);

    protected override void Start()
    {
        _root?.SetActive(false);
        if (_txtCountdown is not null) _txtCountdown.eventTimeUp += TxtCountdown_EventTimeUp;
    }

    protected override void OnDestroy()
    {
        StaticBus<EventBoosterActive>.Unsubscribe(StaticBus_BoosterActive);
        _tween.Kill();
    }

    void StaticBus_BoosterActive(EventBoosterActive e)
    {
        if (e.type != BoosterType.AutoClick) return;
        _root?.SetActive(true);
        _txtCountdown?.Construct(FactoryConfig.boosterAutoClickDuration);
        _tween.Kill();
        _tween = Tween.DelayedCall(ClickInterval, static () =>
            {
                if (!Time.isHeld) StaticBus<EventControlClick>.Post(null);
            }, ignoreTimeScale: true)
            .SetLoops(-1, LoopType.Restart);
    }

    void TxtCountdown_EventTimeUp()
    {
        _root?.SetActive(false);
        _tween.Kill();
        StaticBus<EventBoosterDeactive>.Post(new EventBoosterDeactive(BoosterType.AutoClick));
    }
}
