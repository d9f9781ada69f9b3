/*
 * Adds empty time at the end of the sequence built so far, delaying the steps appended after it.
 */
namespace Nuvaro;

/// <summary>A pause in the sequence.</summary>
[Serializable]
public sealed class AnimationSequenceStepInterval : AnimationSequenceStep
{
    [SerializeField] float _duration;

    public override string displayName => "Interval";

    public override void AddToSequence(AnimationSequence animationSequence) => animationSequence.sequence.AppendInterval(_duration);
}
