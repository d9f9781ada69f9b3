/*
 * Tweens local scale from its current value to the base class's end, leaving the transform at that
 * end once built.
 */
using Engine.Tweening;

namespace Nuvaro;

/// <summary>Scales a transform's local scale.</summary>
[Serializable]
public sealed class AnimationSequenceStepTransformScale : AnimationSequenceStepTransform
{
    static readonly Func<Transform, Vector3> s_read = static t => t.localScale;

    public override string displayName => Label("TweenScale");

    public override Tween GetTween(AnimationSequence s)
    {
        var t = Acted(s);
        var start = t.localScale;
        // A relative value is added, not multiplied: scale 2 with value 0.5 ends at 2.5, not 1.
        var end = End(s, start, s_read);
        var tween = t.TweenScale(end, Duration(Vector3.Distance(start, end))).From(start, false);
        t.localScale = end;
        return tween;
    }

    public override Tween GetResetTween(AnimationSequence s)
    {
        var t = Acted(s);
        return t.TweenScale(t.localScale, 0f);
    }
}
