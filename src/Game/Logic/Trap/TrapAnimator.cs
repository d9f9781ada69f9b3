using System.Diagnostics.CodeAnalysis;
using Engine.Animation;
using Engine.Tweening;

namespace Game;

/// <summary>
/// A trap whose stroke is an animator clip scrubbed by the "Time" parameter: a looping cycle of one stroke and
/// a rest, at the trap's own time scale.
/// </summary>
public class TrapAnimator : Trap
{
    /// <summary>Rest after each stroke, in seconds.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    [SerializeField] protected float _cycleInterval = 0.3f;
    /// <summary>Designer phase (0 to 1); the stroke cycle starts at phase 0 and does not read it.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    [SerializeField] protected float _cycleOffset;

    Animator? _animator;
    Tween _tween;
    float _strokeDuration = 1f;

    internal Tween tween => _tween;

    protected override void OnDispose()
    {
        base.OnDispose();
        _tween.Kill();
    }

    protected override void OnBegin()
    {
        _animator = GetComponent<Animator>();
        base.OnBegin();
    }

    protected override void SpeedBoostMultiple_EventValueChanged(float multiple)
    {
        _speedMultiple = multiple;
        _tween.SetTimeScale(multiple);
    }

    /// <summary>Rebuilds the cycle for a stroke of <paramref name="cycleDuration"/> seconds, at the same fraction of the cycle.</summary>
    public void UpdateAnimationCycle(float cycleDuration)
    {
        float total = cycleDuration + _cycleInterval;
        float phase = _tween.isActive ? _tween.Elapsed(false) / _tween.Duration(false) : 0f;
        _tween.Kill();
        _strokeDuration = cycleDuration;
        // Linear, so the stroke takes exactly its table time and the rest its interval.
        _tween = Tween.Value(this, 0f, total, total, static (self, x) => self.SetStroke(x))
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
        _tween.Goto(phase * total, true);
        _tween.SetTimeScale(_speedMultiple);
    }

    void SetStroke(float x)
    {
        if (_animator is { } animator) animator.SetFloat(GameAnimatorHash.time, Mathf.Clamp01(x / _strokeDuration));
    }
}
