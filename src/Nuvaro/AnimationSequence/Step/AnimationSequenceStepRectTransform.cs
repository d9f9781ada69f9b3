using Engine.UI;

namespace Nuvaro;

/// <summary>Base of the steps on a rectangle transform: a value of up to three components.</summary>
[Serializable]
public abstract class AnimationSequenceStepRectTransform : AnimationSequenceStepAction<RectTransform>
{
    [SerializeField] protected Vector3 _value;

    protected override RectTransform? Self(AnimationSequence s) => s.rectTransform;
}
