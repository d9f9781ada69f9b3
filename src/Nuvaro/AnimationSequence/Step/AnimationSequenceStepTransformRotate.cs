using Engine.Tweening;

namespace Nuvaro;

/// <summary>Turns a transform's local rotation, given as Euler angles in degrees.</summary>
[Serializable]
public sealed class AnimationSequenceStepTransformRotate : AnimationSequenceStepTransform
{
    [SerializeField] RotateMode _rotateMode = RotateMode.Fast;

    static readonly Func<Transform, Vector3> s_read = static t => t.localEulerAngles;

    public override string displayName => Label("TweenLocalRotate");

    public override Tween GetTween(AnimationSequence s)
    {
        var t = Acted(s);
        var start = t.localEulerAngles;
        var end = End(s, start, s_read);
        var tween = t.TweenLocalRotate(end, Duration(Degrees(start, end)), _rotateMode).From(start, false);
        t.localEulerAngles = end;
        return tween;
    }

    public override Tween GetResetTween(AnimationSequence s)
    {
        var t = Acted(s);
        return t.TweenLocalRotate(t.localEulerAngles, 0f);
    }

    /// <summary>The degrees the tween turns: the shortest way for the fast mode, the Euler change otherwise.</summary>
    float Degrees(Vector3 start, Vector3 end)
    {
        if (_rotateMode != RotateMode.Fast) return Vector3.Distance(start, end);
        var a = Quaternion.Euler(start);
        var b = Quaternion.Euler(end);
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }
}
