/*
 * Tweens local position from where the transform stands to the end the base class picks, with the
 * distance between them passed to Duration.
 */
using Engine.Tweening;

namespace Nuvaro;

/// <summary>Moves a transform's local position.</summary>
[Serializable]
public sealed class AnimationSequenceStepTransformMove : AnimationSequenceStepTransform
{
    [SerializeField] bool _snapping;

    static readonly Func<Transform, Vector3> s_read = static t => t.localPosition;

    public override string displayName => Label("TweenLocalMove");

    public override Tween GetTween(AnimationSequence s)
    {
        var t = Acted(s);
        var start = t.localPosition;
        var end = End(s, start, s_read);
        var tween = t.TweenLocalMove(end, Duration(Vector3.Distance(start, end)), _snapping).From(start, false);
        // Set at once, so a later step built on the same transform starts from this end, not the
        // old position.
        t.localPosition = end;
        return tween;
    }

    public override Tween GetResetTween(AnimationSequence s)
    {
        var t = Acted(s);
        return t.TweenLocalMove(t.localPosition, 0f);
    }
}
