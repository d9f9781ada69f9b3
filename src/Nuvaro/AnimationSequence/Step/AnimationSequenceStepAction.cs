using Engine.Tweening;

namespace Nuvaro;

/// <summary>
/// A step that tweens one property of a component of kind T: the sequence's own one or <see cref="_owner"/>,
/// from the property's value when the sequence is built to <see cref="_target"/>'s value or to a value
/// (absolute, or added with <see cref="_relative"/>), over a time or at a speed.
/// </summary>
[Serializable]
public abstract class AnimationSequenceStepAction<T> : AnimationSequenceStep where T : Component
{
#pragma warning disable IDE1006 // the system's own designer-set names, visible to the step kinds
    [SerializeField] protected AddType _addType = AddType.Append;
    [SerializeField] protected float _insertTime;
    [SerializeField] protected bool _isSelf = true;
    [SerializeField] protected T? _owner;
    [SerializeField] protected bool _isSpeedBased;
    /// <summary>Seconds, or units per second when speed-based.</summary>
    [SerializeField] protected float _duration = 1f;
    [SerializeField] protected Ease _ease = Ease.Linear;
    [SerializeField] protected UpdateType _updateType = UpdateType.Normal;
    [SerializeField] protected bool _isIndependentUpdate;
    [SerializeField] protected int _loopTime;
    [SerializeField] protected LoopType _loopType = LoopType.Restart;
    [SerializeField] protected T? _target;
    [SerializeField] protected bool _isUseTarget;
    [SerializeField] protected bool _relative;
#pragma warning restore IDE1006

    public override string displayName => "ERROR!!!";

    internal override string? designError
        => _isSpeedBased && !(_duration > 0f) ? "a speed-based step needs a positive _duration (units per second)" : null;

    public void ToggleSelf1() => _isSelf = !_isSelf;

    public void ToggleSelf2() => _isSelf = !_isSelf;

    public virtual Tween GetTween(AnimationSequence animationSequence) => default;

    /// <summary>A tween of no length back to the property's present value (for previews outside play).</summary>
    public virtual Tween GetResetTween(AnimationSequence animationSequence) => default;

    // Outside play, a preview first adds the reset tween; this engine always plays, so the tween is all there is.
    public override void AddToSequence(AnimationSequence animationSequence)
    {
        var tween = GetTween(animationSequence);
        if (!tween.isActive) return;
        tween.SetEase(_ease).SetUpdate(_updateType, _isIndependentUpdate).SetLoops(_loopTime, _loopType);
        SequenceAdd.By(animationSequence.sequence, (int)_addType, _insertTime, tween);
    }

    /// <summary>The component acted on.</summary>
    protected T Acted(AnimationSequence animationSequence)
    {
        if (_isSelf)
        {
            return Self(animationSequence) ?? throw new InvalidOperationException(
                $"{GetType().Name} acts on the sequence's own {typeof(T).Name}, and '{animationSequence.name}' has none.");
        }
        return EngineObject.IsAlive(_owner) ? _owner! : throw new InvalidOperationException($"{GetType().Name} on '{animationSequence.name}' has no _owner.");
    }

    /// <summary>The component whose value is the end with <see cref="_isUseTarget"/>.</summary>
    protected T Target(AnimationSequence animationSequence)
        => EngineObject.IsAlive(_target) ? _target! : throw new InvalidOperationException($"{GetType().Name} on '{animationSequence.name}' uses a _target it does not have.");

    protected abstract T? Self(AnimationSequence animationSequence);

    /// <summary>
    /// Seconds for a change of <paramref name="distance"/>: the set time, or the distance over the speed. The
    /// distance is always the one the tween covers, from its start to its end.
    /// </summary>
    protected float Duration(float distance)
    {
        if (!_isSpeedBased) return _duration;
        if (designError is { } error) throw new InvalidOperationException($"{GetType().Name}: {error}.");
        return distance / _duration;
    }

    protected string Label(string operation)
        => (_isSelf ? $"Self ({typeof(T).Name})" : _owner?.ToString() ?? "None") + ": " + operation;
}
