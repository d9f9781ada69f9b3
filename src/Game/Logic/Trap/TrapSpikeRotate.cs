using Engine.Tweening;
using Nuvaro;

namespace Game;

/// <summary>A bar of spikes turning about the vertical; a second bar can be added, and a synced spike follows its partner.</summary>
public class TrapSpikeRotate : Trap
{
    [SerializeField] Transform? _root;
    [SerializeField] GameObject? _objSecondSpike;
    [SerializeField] TrapSpikeRotate? _sync;
    /// <summary>Phase (0 to 1) as a fraction of a turn.</summary>
    [SerializeField] float _rotateOffset;
    [SerializeField] bool _rotateClockwise;

    Tween _tween;

    internal Tween tween => _tween;

    protected override void OnDispose()
    {
        base.OnDispose();
        _tween.Kill();
    }

    protected override void TrapSpeed_EventValueChanged(int level)
    {
        base.TrapSpeed_EventValueChanged(level);
        float phase = _rotateOffset;
        if (_tween.isActive) phase = _tween.Elapsed(false) / _tween.Duration(false);
        else if (_sync is { } partner && partner._tween.isActive) phase = partner._tween.Elapsed(false) / partner._tween.Duration(false) + _rotateOffset;

        float turn = 360f / FactoryConfig.trapSpikeRotateSpeed.GetClamp(level);
        _tween.Kill();
        _tween = _root!.TweenLocalRotate(new Vector3(0f, _rotateClockwise ? 360f : -360f, 0f), turn, RotateMode.FastBeyond360)
            .From(Vector3.Zero)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
        _tween.Goto(phase * turn, true);
        _tween.SetTimeScale(_speedMultiple);
    }

    protected override void TrapPower_EventValueChanged(int level) => _damage = FactoryConfig.trapSpikeRotateDamage.GetClamp(level);

    protected override void SpeedBoostMultiple_EventValueChanged(float multiple)
    {
        _speedMultiple = multiple;
        UpdateTweenSpeed();
    }

    public void UpdateTweenSpeed() => _tween.SetTimeScale(_speedMultiple);

    /// <summary>Shows the second bar; bound from a trap-count extension.</summary>
    public void AddSecondSpike() => _objSecondSpike?.SetActive(true);
}
