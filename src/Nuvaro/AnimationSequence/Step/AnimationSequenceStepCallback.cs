/*
 * Places a callback in the sequence, either at a fixed time or after what has been added so far.
 */
namespace Nuvaro;

/// <summary>Calls designer-bound actions when the sequence passes its place.</summary>
[Serializable]
public sealed class AnimationSequenceStepCallback : AnimationSequenceStep
{
    [SerializeField] bool _isInserted;
    [SerializeField] float _insertTime;
    [SerializeField] PersistentEvent? _callback = new();

    /// <summary>
    /// The step is passed as the argument, so one static delegate serves all instances without a
    /// closure.
    /// </summary>
    static readonly Action<AnimationSequenceStepCallback> s_invoke = static step => step._callback?.Invoke();

    public override string displayName => "Callback";

    public PersistentEvent? callback => _callback;

    public override void AddToSequence(AnimationSequence animationSequence)
    {
        var sequence = animationSequence.sequence;
        // A negative insert time is raised to 0, the sequence's start.
        if (_isInserted) sequence.InsertCallback(MathF.Max(0f, _insertTime), s_invoke, this);
        else sequence.AppendCallback(s_invoke, this);
    }
}
