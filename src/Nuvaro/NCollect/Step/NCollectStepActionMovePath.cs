using Engine.Tweening;

namespace Nuvaro;

/// <summary>
/// A move along a path whose points are given as fractions of the way from start to end, axis by axis. A
/// cubic Bézier takes exactly two points: the end's two control points.
/// </summary>
[Serializable]
public sealed class NCollectStepActionMovePath : NCollectStepActionMove
{
    [SerializeField] PathType _pathType = PathType.Linear;
    [SerializeField] Vector3[] _points = Array.Empty<Vector3>();

    public override string displayName => "Move Path";

    /// <summary>The designer check: a cubic Bézier needs exactly two points.</summary>
    public bool CheckPoints() => _pathType != PathType.CubicBezier || _points.Length == 2;

    public override Tween GetTween(NCollectItem item)
    {
        var t = item.transformCached;
        bool spawn = _journey == Journey.Spawn;
        Vector3 start = spawn ? SpawnStart(item) : t.position;
        Vector3 end = spawn ? t.localPosition : item.destination!.position;
        Vector3[] path;
        PathMode mode;
        if (_pathType == PathType.CubicBezier)
        {
            path = new[] { end, Point(start, end, _points[0]), Point(start, end, _points[1]) };
            mode = PathMode.Sidescroller2D;
        }
        else
        {
            path = new Vector3[_points.Length + 2];
            path[0] = start;
            for (int i = 0; i < _points.Length; i++) path[i + 1] = Point(start, end, _points[i]);
            path[^1] = end;
            mode = PathMode.Full3D;
        }
        return spawn ? t.TweenLocalPath(path, _duration, _pathType, mode, 10) : t.TweenPath(path, _duration, _pathType, mode, 10);
    }

    static Vector3 Point(Vector3 start, Vector3 end, Vector3 fraction) => start + (end - start) * fraction;
}
