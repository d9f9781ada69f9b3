using Engine.Tweening;
using Nuvaro;

namespace Game;

/// <summary>A spinning blade that runs back and forth across the course; a synced saw follows its partner's phase.</summary>
public class TrapSaw : Trap
{
    [SerializeField] Transform? _rootModel;
    [SerializeField] Transform? _rootCollider;
    [SerializeField] TrapSaw? _sawSync;
    [SerializeField] float _rotateDuration = 0.5f;
    [SerializeField] Ease _moveEase = Ease.InOutSine;
    [SerializeField] float _moveRange = 4f;
    /// <summary>Phase (0 to 1) as a fraction of one back-and-forth.</summary>
    [SerializeField] float _moveOffset;

    Tween _tweenMove;
    Tween _tweenRotate;

    public Tween tweenMove => _tweenMove;

    protected override void OnDispose()
    {
        base.OnDispose();
        _tweenMove.Kill();
        _tweenRotate.Kill();
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        _tweenRotate.Kill();
        // The spin is not boosted and never rebuilt.
        _tweenRotate = _rootModel!.TweenLocalRotate(new Vector3(0f, 0f, 360f), _rotateDuration, RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    protected override void TrapSpeed_EventValueChanged(int level)
    {
        base.TrapSpeed_EventValueChanged(level);
        float phase = _moveOffset;
        if (_tweenMove.isActive) phase = BackAndForthFraction(_tweenMove);
        else if (_sawSync is { } partner && partner._tweenMove.isActive) phase = _moveOffset + BackAndForthFraction(partner._tweenMove);

        float oneWay = _moveRange / FactoryConfig.trapSawSpeed.GetClamp(level);
        _tweenMove.Kill();
        float half = _moveRange * 0.5f;
        _tweenMove = _rootCollider!.TweenLocalMoveX(half, oneWay).From(-half)
            .SetEase(_moveEase)
            .SetLoops(-1, LoopType.Yoyo);
        // Past one back-and-forth the jump lands in a later loop, so a phase above 1 wraps.
        _tweenMove.Goto(phase * 2f * oneWay, true);
        _tweenMove.SetTimeScale(_speedMultiple);
    }

    /// <summary>Where a travel tween stands within one back-and-forth, 0 to 1.</summary>
    static float BackAndForthFraction(Tween travel)
    {
        float cycle = 2f * travel.Duration(false);
        return travel.Elapsed(true) % cycle / cycle;
    }

    protected override void TrapPower_EventValueChanged(int level) => _damage = FactoryConfig.trapSawDamage.GetClamp(level);

    protected override void SpeedBoostMultiple_EventValueChanged(float multiple)
    {
        _speedMultiple = multiple;
        UpdateTweenSpeed();
    }

    public void UpdateTweenSpeed() => _tweenMove.SetTimeScale(_speedMultiple);
}
