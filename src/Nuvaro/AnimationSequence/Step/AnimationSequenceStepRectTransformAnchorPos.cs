/*
 * Builds a move from the present anchored position to a target's position, an offset or a fixed
 * point.
 */
using Engine.Tweening;

namespace Nuvaro;

/// <summary>Moves a rectangle's anchored position in 2D.</summary>
[Serializable]
public sealed class AnimationSequenceStepRectTransformAnchorPos : AnimationSequenceStepRectTransform
{
    [SerializeField] bool _snapping;

    public override string displayName => Label("TweenAnchorPos");

    public override Tween GetTween(AnimationSequence s)
    {
        var rt = Acted(s);
        var start = rt.anchoredPosition;
        // The shared value has three components; Z is dropped here.
        var value = new Vector2(_value.X, _value.Y);
        var end = _isUseTarget ? Target(s).anchoredPosition : _relative ? start + value : value;
        // From (0, 0) to (3, 4) the distance is 5, so a speed of 10 gives 0.5 seconds.
        var tween = rt.TweenAnchorPos(end, Duration(Vector2.Distance(start, end)), _snapping).From(start, false);
        // The next step built on this rectangle reads this as its start.
        rt.anchoredPosition = end;
        return tween;
    }

    public override Tween GetResetTween(AnimationSequence s)
    {
        var rt = Acted(s);
        return rt.TweenAnchorPos(rt.anchoredPosition, 0f);
    }
}
