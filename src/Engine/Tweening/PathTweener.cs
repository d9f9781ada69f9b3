/*
 * Carries a transform along a spline by eased fraction of its length. Bind stores the transform
 * and path settings, Startup builds the spline from the position held at that moment, and Render
 * turns each playhead position into a point, writes it and may turn the transform to face its
 * travel. Bind has to come first, since the other steps dereference the stored transform.
 */
namespace Engine.Tweening;

/// <summary>Moves a transform's world or local position along a path that starts where the transform stands.</summary>
internal sealed class PathTweener : TweenCore
{
    /// <summary>How far ahead on the path (as a fraction of it) the target looks when it faces along the path.</summary>
    const float LookAhead = 0.01f;

    readonly List<Vector3> _waypoints = new();
    readonly PathSpline _spline = new();
    Transform? _transform;
    bool _local;
    PathType _type;
    PathMode _mode;
    int _resolution;
    internal bool orientToPath;

    internal void Bind(Transform transform, bool local, ReadOnlySpan<Vector3> waypoints, PathType type, PathMode mode, int resolution)
    {
        // An empty path passes this check; the spline then holds only its start point.
        if (type == PathType.CubicBezier && waypoints.Length % 3 != 0)
            throw new ArgumentException("A cubic Bézier path takes its points in threes: end point, first control point, second control point.", nameof(waypoints));
        _transform = transform;
        _local = local;
        _type = type;
        _mode = mode;
        _resolution = resolution;
        _waypoints.Clear();
        foreach (var w in waypoints) _waypoints.Add(w);
    }

    Vector3 current => _local ? _transform!.localPosition : _transform!.position;

    protected override void Startup() => _spline.Build(current, _waypoints, _type, _resolution);

    protected override void Render(int fromLoop, float fromPosition, bool fromComplete, int toLoop, float toPosition,
        bool toComplete, MoveMode mode, TweenCore root, int rootStamp)
    {
        float e = EasedFraction(toLoop, toPosition, toComplete);
        // Each incremental loop starts where the last ended: a path from x = 0 to 10 has offset 20
        // in loop 2, so halfway gives 25.
        Vector3 offset = loopType == LoopType.Incremental && toLoop > 0
            ? (_spline.lastPoint - _spline.PointAt(0f)) * toLoop
            : Vector3.Zero;
        Vector3 point = _spline.PointAt(e) + offset;
        if (_local) _transform!.localPosition = point;
        else _transform!.position = point;
        // The loop offset comes off again because Orient compares the point with spline points
        // that carry none.
        if (orientToPath && _mode != PathMode.Ignore) Orient(e, point - offset);
    }

    void Orient(float e, Vector3 point)
    {
        bool mirrored = IsMirrored(loop);
        // PointAt clamps at 1, so near the end the direction comes from a point behind: at 0.995
        // it uses 0.985.
        Vector3 direction = e + LookAhead <= 1f
            ? _spline.PointAt(e + LookAhead) - point
            : point - _spline.PointAt(e - LookAhead);
        if (mirrored) direction = -direction;
        // Coinciding points give no direction, so the present rotation stays.
        if (direction.LengthSquared() < 1e-12f) return;
        Quaternion q = _mode == PathMode.Sidescroller2D
            ? Quaternion.Euler(0f, 0f, MathF.Atan2(direction.Y, direction.X) * Mathf.Rad2Deg)
            : Quaternion.LookRotation(direction, Vector3.UnitY);
        if (_local) _transform!.localRotation = q;
        else _transform!.rotation = q;
    }

    internal override void Recycle()
    {
        ResetCore();
        _transform = null;
        _waypoints.Clear();
        orientToPath = false;
        TweenPool<PathTweener>.Return(this);
    }
}
