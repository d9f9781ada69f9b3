/*
 * Drives one endless tween from 0 to 1 and turns its value into a point on the spline for the
 * laser's transform. A speed level rebuilds the tween with a new duration, while a boost only
 * rescales the time of the running one. Disposing the trap kills the tween.
 */
using Engine.Splines;
using Engine.Tweening;
using Nuvaro;

namespace Game;

/// <summary>A laser that rides a spline over the course; more lasers can be switched on. Each rebuild starts at the spline's start.</summary>
public class TrapLaser : Trap
{
    [SerializeField] SplineContainer? _spline;
    [SerializeField] Transform? _laserTransform;
    [SerializeField] GameObject[] _laserExtra = Array.Empty<GameObject>();
    [SerializeField] Ease _cycleEase = Ease.InOutSine;
    [SerializeField] LoopType _cycleLoopType = LoopType.Restart;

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
        float length = _spline!.CalculateLength();
        _tween.Kill();
        // One pass takes length over speed: a spline 12 units long at speed 4 gives 3 seconds. The
        // ease bends the motion, so that speed is the average of a pass.
        _tween = Tween.Value(this, 0f, 1f, length / FactoryConfig.trapLaserSpeed.GetClamp(level), static (self, x) => self.MoveTo(x))
            .SetEase(_cycleEase)
            .SetLoops(-1, _cycleLoopType);
        // The time scale belongs to the tween, so a new one needs the current boost set again.
        _tween.SetTimeScale(_speedMultiple);
    }

    void MoveTo(float fraction) => _laserTransform!.position = _spline!.EvaluatePosition(fraction);

    protected override void TrapPower_EventValueChanged(int level) => _damage = FactoryConfig.trapLaserDamage.GetClamp(level);

    protected override void SpeedBoostMultiple_EventValueChanged(float multiple)
    {
        _speedMultiple = multiple;
        UpdateTweenSpeed();
    }

    public void UpdateTweenSpeed() => _tween.SetTimeScale(_speedMultiple);

    /// <summary>Switches the further lasers on; bound from a trap-count extension.</summary>
    public void MoreLaser()
    {
        foreach (var laser in _laserExtra) laser.SetActive(true);
    }
}
