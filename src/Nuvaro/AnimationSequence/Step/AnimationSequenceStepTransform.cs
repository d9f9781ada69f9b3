namespace Nuvaro;

/// <summary>Base of the steps on a transform's local position, rotation or scale.</summary>
[Serializable]
public abstract class AnimationSequenceStepTransform : AnimationSequenceStepAction<Transform>
{
#pragma warning disable IDE1006 // the system's own designer-set names, visible to the step kinds
    [SerializeField] protected Vector3 _value;
#pragma warning restore IDE1006

    protected override Transform? Self(AnimationSequence s) => s.transformCached;

    /// <summary>The end: the target's value, or the value itself or added to the start.</summary>
    protected Vector3 End(AnimationSequence s, Vector3 start, Func<Transform, Vector3> read)
        => _isUseTarget ? read(Target(s)) : _relative ? start + _value : _value;
}
