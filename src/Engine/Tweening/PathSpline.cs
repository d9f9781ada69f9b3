namespace Engine.Tweening;

/// <summary>
/// The geometry of a path tween: its points, a table of arc lengths so the tween moves at an even speed, and the
/// point at a fraction of the whole length. Buffers are kept when the path is reused.
/// </summary>
internal sealed class PathSpline
{
    readonly List<Vector3> _points = new();
    float[] _lengths = Array.Empty<float>();
    int _segments, _samples;
    PathType _type;

    public float length { get; private set; }

    /// <summary>
    /// Linear and Catmull-Rom paths run from <paramref name="start"/> through every waypoint. A cubic Bézier path
    /// takes its waypoints in threes: a segment's end point, then its first and second control points.
    /// </summary>
    public void Build(Vector3 start, List<Vector3> waypoints, PathType type, int resolution)
    {
        _type = type;
        _points.Clear();
        _points.Add(start);
        _points.AddRange(waypoints);
        _segments = type == PathType.CubicBezier ? waypoints.Count / 3 : waypoints.Count;
        _samples = type == PathType.Linear ? 1 : Math.Max(1, resolution);
        int n = _segments * _samples + 1;
        if (_lengths.Length < n) _lengths = new float[n];
        _lengths[0] = 0f;
        Vector3 previous = start;
        float total = 0f;
        for (int seg = 0, i = 1; seg < _segments; seg++)
        {
            for (int j = 1; j <= _samples; j++, i++)
            {
                Vector3 point = SegmentPoint(seg, j / (float)_samples);
                total += Vector3.Distance(previous, point);
                _lengths[i] = total;
                previous = point;
            }
        }
        length = total;
    }

    /// <summary>The point at a fraction (0 to 1) of the path's length.</summary>
    public Vector3 PointAt(float fraction)
    {
        if (_segments == 0) return _points[0];
        fraction = Math.Clamp(fraction, 0f, 1f);
        int last = _segments * _samples;
        if (length <= 0f) return SegmentPoint(_segments - 1, 1f);
        float d = fraction * length;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d) lo = mid;
            else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float local = span > 0f ? (d - _lengths[lo]) / span : 0f;
        float g = (lo + local) / _samples;
        int seg = Math.Min((int)g, _segments - 1);
        return SegmentPoint(seg, g - seg);
    }

    public Vector3 lastPoint => _segments == 0 ? _points[0] : _type == PathType.CubicBezier ? _points[_segments * 3 - 2] : _points[^1];

    Vector3 SegmentPoint(int seg, float t)
    {
        switch (_type)
        {
            case PathType.CubicBezier:
            {
                Vector3 p0 = seg == 0 ? _points[0] : _points[seg * 3 - 2];
                Vector3 end = _points[seg * 3 + 1], c1 = _points[seg * 3 + 2], c2 = _points[seg * 3 + 3];
                float u = 1f - t;
                return u * u * u * p0 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * end;
            }
            case PathType.CatmullRom:
            {
                int last = _points.Count - 1;
                Vector3 p1 = _points[seg], p2 = _points[seg + 1];
                Vector3 p0 = seg > 0 ? _points[seg - 1] : 2f * p1 - p2;
                Vector3 p3 = seg + 2 <= last ? _points[seg + 2] : 2f * p2 - p1;
                float t2 = t * t, t3 = t2 * t;
                return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
            }
            default:
                return Vector3.Lerp(_points[seg], _points[seg + 1], t);
        }
    }
}
