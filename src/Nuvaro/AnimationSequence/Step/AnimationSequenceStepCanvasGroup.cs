/*
 * Builds a fade from the group's present alpha to a target's alpha, an added amount or a fixed
 * value.
 */
using Engine.Tweening;
using Engine.UI;

namespace Nuvaro;

/// <summary>Fades a canvas group's alpha.</summary>
[Serializable]
public sealed class AnimationSequenceStepCanvasGroup : AnimationSequenceStepAction<CanvasGroup>
{
    [SerializeField] float _value;

    public override string displayName => Label("TweenFade");

    protected override CanvasGroup? Self(AnimationSequence s) => s.GetComponent<CanvasGroup>();

    public override Tween GetTween(AnimationSequence s)
    {
        var group = Acted(s);
        float start = group.alpha;
        // From 0.2, a relative _value of 0.5 ends at 0.7; at a speed of 2 that takes 0.25 seconds.
        float end = _isUseTarget ? Target(s).alpha : _relative ? start + _value : _value;
        var tween = group.TweenFade(end, Duration(MathF.Abs(end - start))).From(start, false);
        // Left at the end value so that a later step on this group starts from there.
        group.alpha = end;
        return tween;
    }

    public override Tween GetResetTween(AnimationSequence s)
    {
        var group = Acted(s);
        return group.TweenFade(group.alpha, 0f);
    }
}
