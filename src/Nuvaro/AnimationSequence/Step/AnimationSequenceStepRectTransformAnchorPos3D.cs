/*
 * Works like the 2D anchored move, but keeps the Z component of the value and of the positions.
 */
using Engine.Tweening;

namespace Nuvaro;

/// <summary>Moves a rectangle's anchored position in 3D.</summary>
[Serializable]
public sealed class AnimationSequenceStepRectTransformAnchorPos3D : AnimationSequenceStepRectTransform
{
    [SerializeField] bool _snapping;

    public override string displayName => Label("TweenAnchorPos3D");

    public override Tween GetTween(AnimationSequence s)
    {
        var rt = Acted(s);
        var start = rt.anchoredPosition3D;
        var end = _isUseTarget ? Target(s).anchoredPosition3D : _relative ? start + _value : _value;
        // Depth counts towards the distance: (0, 0, 0) to (2, 3, 6) is 7, or 0.5 seconds at a
        // speed of 14.
        var tween = rt.TweenAnchorPos3D(end, Duration(Vector3.Distance(start, end)), _snapping).From(start, false);
        // Set after start was read, so later steps chain from this end.
        rt.anchoredPosition3D = end;
        return tween;
    }

    public override Tween GetResetTween(AnimationSequence s)
    {
        var rt = Acted(s);
        return rt.TweenAnchorPos3D(rt.anchoredPosition3D, 0f);
    }
}
