namespace Engine.Tweening;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Each is killed when its transform is destroyed, and
/// plays whether or not the object is active. Per-axis moves leave the other axes as they are at each step.
/// </summary>
public static class TransformTweens
{
    extension(Transform transform)
    {
        /// <summary>World position.</summary>
        public Tweener<Vector3> TweenMove(Vector3 endValue, float duration, bool snapping = false)
            => Direct(transform, TransformTweener.Property.Position, endValue, duration, snapping);

        public Tweener<float> TweenMoveX(float endValue, float duration, bool snapping = false)
            => On(transform, static t => t.position.X, static (t, v) => { var p = t.position; p.X = v; t.position = p; }, endValue, duration, snapping);

        public Tweener<float> TweenMoveY(float endValue, float duration, bool snapping = false)
            => On(transform, static t => t.position.Y, static (t, v) => { var p = t.position; p.Y = v; t.position = p; }, endValue, duration, snapping);

        public Tweener<float> TweenMoveZ(float endValue, float duration, bool snapping = false)
            => On(transform, static t => t.position.Z, static (t, v) => { var p = t.position; p.Z = v; t.position = p; }, endValue, duration, snapping);

        public Tweener<Vector3> TweenLocalMove(Vector3 endValue, float duration, bool snapping = false)
            => Direct(transform, TransformTweener.Property.LocalPosition, endValue, duration, snapping);

        public Tweener<float> TweenLocalMoveX(float endValue, float duration, bool snapping = false)
            => On(transform, static t => t.localPosition.X, static (t, v) => { var p = t.localPosition; p.X = v; t.localPosition = p; }, endValue, duration, snapping);

        public Tweener<float> TweenLocalMoveY(float endValue, float duration, bool snapping = false)
            => On(transform, static t => t.localPosition.Y, static (t, v) => { var p = t.localPosition; p.Y = v; t.localPosition = p; }, endValue, duration, snapping);

        public Tweener<float> TweenLocalMoveZ(float endValue, float duration, bool snapping = false)
            => On(transform, static t => t.localPosition.Z, static (t, v) => { var p = t.localPosition; p.Z = v; t.localPosition = p; }, endValue, duration, snapping);

        /// <summary>Local rotation to Euler angles in degrees; <see cref="RotateMode.LocalAxisAdd"/> takes them as an amount to add.</summary>
        public Tweener<Vector3> TweenLocalRotate(Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        {
            var core = TweenSystem.Require().Spawn<RotationTweener>(Tween.resolvedDefaultEase);
            core.Bind(transform, mode);
            core.Setup(endValue, duration);
            core.target = transform;
            return new Tweener<Vector3>(core);
        }

        public Tweener<Vector3> TweenScale(Vector3 endValue, float duration)
            => Direct(transform, TransformTweener.Property.LocalScale, endValue, duration, false);

        /// <summary>Uniform local scale: the start is the present x scale, and every axis gets the tweened value.</summary>
        public Tweener<float> TweenScale(float endValue, float duration)
            => On(transform, static t => t.localScale.X, static (t, v) => t.localScale = new Vector3(v), endValue, duration, false);

        /// <summary>
        /// World position along a path that starts where the transform stands when the tween starts.
        /// <paramref name="resolution"/> is the number of samples per curved segment used to keep the speed even.
        /// </summary>
        public PathTween TweenPath(ReadOnlySpan<Vector3> path, float duration, PathType pathType = PathType.Linear,
            PathMode pathMode = PathMode.Full3D, int resolution = 10)
            => MakePath(transform, false, path, duration, pathType, pathMode, resolution);

        /// <summary>Local position along a path; see <see cref="TweenPath"/>.</summary>
        public PathTween TweenLocalPath(ReadOnlySpan<Vector3> path, float duration, PathType pathType = PathType.Linear,
            PathMode pathMode = PathMode.Full3D, int resolution = 10)
            => MakePath(transform, true, path, duration, pathType, pathMode, resolution);
    }

    static Tweener<T> On<T>(Transform transform, Func<Transform, T> getter, Action<Transform, T> setter, T endValue,
        float duration, bool snapping) where T : struct
    {
        var tween = Tween.MakeTo(transform, getter, setter, endValue, duration).SetTarget(transform);
        return snapping ? tween.SetSnapping() : tween;
    }

    static Tweener<Vector3> Direct(Transform transform, TransformTweener.Property property, Vector3 endValue, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = TweenSystem.Require().Spawn<TransformTweener>(Tween.resolvedDefaultEase);
        core.Bind(transform, property);
        core.Setup(endValue, duration);
        core.target = transform;
        core.snapping = snapping;
        return new Tweener<Vector3>(core);
    }

    static PathTween MakePath(Transform transform, bool local, ReadOnlySpan<Vector3> path, float duration, PathType pathType,
        PathMode pathMode, int resolution)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = TweenSystem.Require().Spawn<PathTweener>(Tween.resolvedDefaultEase);
        try
        {
            core.Bind(transform, local, path, pathType, pathMode, resolution);
        }
        catch
        {
            core.Kill();
            throw;
        }
        core.duration = MathF.Max(0f, duration);
        core.target = transform;
        return new PathTween(core);
    }
}
