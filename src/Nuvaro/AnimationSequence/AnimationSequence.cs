using Engine.Tweening;
using Engine.UI;

namespace Nuvaro;

/// <summary>
/// Plays one designer-made sequence of steps on interface objects: tweens of a property of a component,
/// pauses and designer-bound calls, with the sequence's loops, delay and update, and what to do with it when
/// the object is enabled and disabled. Every tween starts at the value its property has when the sequence is
/// built; building leaves each property at its end value.
/// </summary>
public sealed class AnimationSequence : MonoCached
{
    [Flags]
    public enum ActionOnEnable { Restart = 2, Complete = 4, PlayFoward = 8, PlayBackwards = 16 }

    [Flags]
    public enum ActionOnDisable { Kill = 2, Pause = 4 }

    [SerializeReference] List<AnimationSequenceStep?> _steps = new();
    [SerializeField] bool _isAutoKill = true;
    [SerializeField] ActionOnEnable _actionOnEnable;
    [SerializeField] ActionOnDisable _actionOnDisable;
    [SerializeField] int _loopCount;
    [SerializeField] LoopType _loopType = LoopType.Restart;
    [SerializeField] UpdateType _updateType = UpdateType.Normal;
    [SerializeField] bool _isIndependentUpdate;
    [SerializeField] float _delay;
    [NonSerialized] Sequence _sequence;
    [NonSerialized] RectTransform? _rectTransform;
    [NonSerialized] Graphic? _graphic;

    public List<AnimationSequenceStep?> steps => _steps;

    /// <summary>The sequence, built first when there is no live one.</summary>
    public Sequence sequence
    {
        get
        {
            InitSequence();
            return _sequence;
        }
    }

    public RectTransform? rectTransform
    {
        get
        {
            if (!IsAlive(_rectTransform)) _rectTransform = transformCached as RectTransform;
            return _rectTransform;
        }
    }

    public Graphic? graphic
    {
        get
        {
            if (!IsAlive(_graphic)) _graphic = GetComponent<Graphic>();
            return _graphic;
        }
    }

    // A speed-based step of no speed would divide by zero: the data is refused when it loads.
    protected override void OnValidate()
    {
        for (int i = 0; i < _steps.Count; i++)
        {
            if (_steps[i]?.designError is { } error)
                throw new InvalidOperationException($"AnimationSequence on '{name}', step {i} ({_steps[i]!.GetType().Name}): {error}.");
        }
    }

    public void InitSequence()
    {
        if (((Tween)_sequence).isActive) return;
        _sequence = Tween.Sequence();
        for (int i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i] ?? throw new InvalidOperationException($"AnimationSequence on '{name}' has an empty step {i}.");
            step.AddToSequence(this);
        }
        _sequence.SetAutoKill(_isAutoKill);
        _sequence.SetLoops(_loopCount, _loopType);
        _sequence.SetDelay(_delay);
        _sequence.SetUpdate(_updateType, _isIndependentUpdate);
    }

    public void Play()
    {
        if (((Tween)_sequence).isActive) _sequence.Play();
    }

    public void Restart()
    {
        if (((Tween)_sequence).isActive) _sequence.Restart(true);
    }

    protected override void OnEnable()
    {
        InitSequence();
        if ((_actionOnEnable & ActionOnEnable.Complete) != 0) _sequence.Complete(false);
        if ((_actionOnEnable & ActionOnEnable.Restart) != 0) _sequence.Restart(true);
        if ((_actionOnEnable & ActionOnEnable.PlayFoward) != 0) _sequence.PlayForward();
        if ((_actionOnEnable & ActionOnEnable.PlayBackwards) != 0) _sequence.PlayBackwards();
    }

    protected override void OnDisable()
    {
        if ((_actionOnDisable & ActionOnDisable.Pause) != 0) _sequence.Pause();
        if ((_actionOnDisable & ActionOnDisable.Kill) != 0) _sequence.Kill();
    }

    protected override void OnDestroy() => _sequence.Kill();
}
