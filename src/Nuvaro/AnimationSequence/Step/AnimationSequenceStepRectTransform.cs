using Engine.UI;

namespace Nuvaro;

/// <summary>Base of the steps on a rectangle transform: a value of up to three components.</summary>
[Serializable]
public abstract class AnimationSequenceStepRectTransform : AnimationSequenceStepAction<RectTransform>
{
#pragma warning disable IDE1006 // the system's own designer-set names, visible to the step kinds
    [SerializeField] protected Vector3 _value;
#pragma warning restore IDE1006

    protected override RectTransform? Self(AnimationSequence s) => s.rectTransform;
}
