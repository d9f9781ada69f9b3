/*
 * Turns a transform's local rotation towards Euler angles, by a route that depends on the mode.
 * Startup fixes the start, end and step quaternions once, and Render derives each rotation from
 * them, or hands the work to the base class when the mode is FastBeyond360.
 */
namespace Engine.Tweening;

/// <summary>A local-rotation tween given in Euler angles, turning the way its <see cref="RotateMode"/> says.</summary>
internal sealed class RotationTweener : TweenerCore<Vector3>
{
    Transform? _transform;
    RotateMode _mode;
    Quaternion _from, _to, _step;

    internal void Bind(Transform transform, RotateMode mode)
    {
        _transform = transform;
        _mode = mode;
    }

    protected override Vector3 Read() => _transform!.localEulerAngles;

    protected override void Write(Vector3 euler) => _transform!.localRotation = Quaternion.Euler(euler);

    protected override void Startup()
    {
        base.Startup();
        _from = hasStart ? Quaternion.Euler(startValue) : _transform!.localRotation;
        _to = Quaternion.Euler(endValue);
        // Chosen so that _step * _from equals _to, which lets incremental loops repeat the same
        // turn.
        _step = Quaternion.Normalize(_to * Quaternion.Inverse(_from));
    }

    protected override void Render(int fromLoop, float fromPosition, bool fromComplete, int toLoop, float toPosition,
        bool toComplete, MoveMode mode, TweenCore root, int rootStamp)
    {
        // As quaternions, 0 and 360 degrees are the same orientation, so a slerp between them
        // would not move; this mode therefore stays out of the quaternion branches.
        if (_mode == RotateMode.FastBeyond360)
        {
            base.Render(fromLoop, fromPosition, fromComplete, toLoop, toPosition, toComplete, mode, root, rootStamp);
            return;
        }
        float e = EasedFraction(toLoop, toPosition, toComplete);
        int extra = loopType == LoopType.Incremental ? toLoop : 0;
        Quaternion q;
        if (_mode == RotateMode.LocalAxisAdd)
        {
            // Scaling the angles before conversion keeps turns above 180 degrees: 90 at e = 0.5 in
            // incremental loop 2 adds 225.
            q = _from * Quaternion.Euler(endValue * (e + extra));
        }
        else if (extra == 0)
        {
            q = Quaternion.Slerp(_from, _to, e);
        }
        else
        {
            // Later incremental loops shift both ends: a turn from 0 to 90 runs from 90 to 180 in
            // loop 1.
            var from = ValueMath.AddTimes(_from, _step, extra);
            q = Quaternion.Slerp(from, _step * from, e);
        }
        _transform!.localRotation = q;
    }

    protected override void RenderWithinLoop(int k, float fromPosition, float toPosition)
        => Render(k, fromPosition, false, k, toPosition, false, MoveMode.Update, this, stamp);

    internal override void Recycle()
    {
        ResetTweener();
        _transform = null;
        TweenPool<RotationTweener>.Return(this);
    }
}
