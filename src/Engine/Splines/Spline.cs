/*
 * Evaluates a curve by distance rather than by raw parameter. A table of cumulative lengths,
 * sampled along each segment, lets Locate turn a length fraction into a segment and its parameter,
 * which Point and Derivative then evaluate. The table is cached under a hash of the type and
 * points, so callers may edit those public fields directly. The matrix overload of GetLength
 * measures afresh without the table.
 */
namespace Engine.Splines;

public enum SplineType
{
    /// <summary>A smooth curve through every point (uniform Catmull-Rom; the ends are extended by mirroring).</summary>
    CatmullRom,
    /// <summary>Cubic Bézier segments: point, control, control, point, control, control, point, …</summary>
    Bezier,
}

/// <summary>
/// A curve through control points in local space. Fractions run along the curve's length (0.5 is half way in
/// distance), so a constant rate of fraction moves at constant speed.
/// </summary>
[Serializable]
public sealed class Spline
{
    /// <summary>
    /// Table lays out its entries by this count and Locate divides by it, so both must use the same
    /// value.
    /// </summary>
    const int SamplesPerSegment = 64;

    public SplineType type = SplineType.CatmullRom;
    public List<Vector3> points = new();

    [NonSerialized] float[]? _table;
    [NonSerialized] int _tableHash;

    public Spline() { }

    public Spline(SplineType type, params Vector3[] points)
    {
        this.type = type;
        this.points.AddRange(points);
    }

    /// <summary>
    /// Bézier segments share end points: 4 points make 1 segment, 7 make 2, and leftovers are
    /// ignored, so 6 still make 1.
    /// </summary>
    public int segmentCount => type switch
    {
        SplineType.Bezier => points.Count >= 4 ? (points.Count - 1) / 3 : 0,
        _ => Math.Max(0, points.Count - 1),
    };

    /// <summary>Length in local units.</summary>
    public float GetLength()
    {
        var table = Table();
        return table.Length == 0 ? 0f : table[^1];
    }

    public Vector3 EvaluatePosition(float t)
    {
        if (points.Count == 0) return Vector3.Zero;
        // Without a segment Locate would compute segment index -1, so this case must return first.
        if (segmentCount == 0) return points[0];
        Locate(t, out int segment, out float u);
        return Point(segment, u);
    }

    /// <summary>The derivative of position along the curve's own parameter (its direction and pace).</summary>
    public Vector3 EvaluateTangent(float t)
    {
        if (segmentCount == 0) return Vector3.Zero;
        Locate(t, out int segment, out float u);
        return Derivative(segment, u);
    }

    /// <summary>Length after mapping the curve through <paramref name="localToWorld"/>.</summary>
    internal float GetLength(in Matrix4x4 localToWorld)
    {
        int segments = segmentCount;
        float length = 0f;
        for (int s = 0; s < segments; s++)
        {
            // Points are transformed before measuring because a non-uniform scale stretches each
            // direction differently, so the local length cannot simply be multiplied.
            var previous = Vector3.Transform(Point(s, 0f), localToWorld);
            for (int i = 1; i <= SamplesPerSegment; i++)
            {
                var p = Vector3.Transform(Point(s, (float)i / SamplesPerSegment), localToWorld);
                length += Vector3.Distance(previous, p);
                previous = p;
            }
        }
        return length;
    }

    /// <summary>Which segment and segment parameter a length fraction falls on.</summary>
    void Locate(float t, out int segment, out float u)
    {
        var table = Table();
        float total = table[^1];
        float target = Math.Clamp(t, 0f, 1f) * total;
        int lo = 0, hi = table.Length - 1;
        // Narrows to neighbouring samples around the target. For three evenly spaced points on a
        // line of length 20, t = 0.75 gives target 15, which is entry 96 of 128; 96 / 64 = 1.5,
        // hence segment 1 at u = 0.5.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (table[mid] < target) lo = mid;
            else hi = mid;
        }
        float span = table[hi] - table[lo];
        // Coinciding points give a zero span; using 0 avoids dividing by it.
        float f = span > 0f ? (target - table[lo]) / span : 0f;
        float sample = (lo + f) / SamplesPerSegment;
        int segments = segmentCount;
        // At t = 1 the sample equals the segment count, so the last segment is taken with u = 1.
        segment = Math.Min((int)sample, segments - 1);
        u = Math.Clamp(sample - segment, 0f, 1f);
    }

    /// <summary>Cumulative length at each sample; rebuilt when the points change.</summary>
    float[] Table()
    {
        int hash = ShapeHash();
        if (_table is not null && hash == _tableHash) return _table;
        int segments = segmentCount;
        // Entry s * 64 + i holds the length up to sample i of segment s. Neighbouring segments
        // share their joint entry, and the extra one is the leading 0, so no segments still yields
        // a one-entry table.
        var table = new float[segments * SamplesPerSegment + 1];
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            var previous = Point(s, 0f);
            for (int i = 1; i <= SamplesPerSegment; i++, k++)
            {
                var p = Point(s, (float)i / SamplesPerSegment);
                table[k] = table[k - 1] + Vector3.Distance(previous, p);
                previous = p;
            }
        }
        _table = table;
        _tableHash = hash;
        return table;
    }

    /// <summary>
    /// Walks all points on every lookup, since a plain list reports no changes. HashCode is seeded
    /// per process, so the value is only meaningful within one run.
    /// </summary>
    int ShapeHash()
    {
        var h = new HashCode();
        h.Add(type);
        foreach (var p in points) h.Add(p);
        return h.ToHashCode();
    }

    Vector3 Point(int segment, float u)
    {
        switch (type)
        {
            case SplineType.Bezier:
            {
                int i = segment * 3;
                var p0 = points[i]; var p1 = points[i + 1]; var p2 = points[i + 2]; var p3 = points[i + 3];
                float v = 1f - u;
                return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
            }
            default:
            {
                // The curve runs from p1 at u = 0 to p2 at u = 1; p0 and p3 only shape its slope.
                CatmullRomPoints(segment, out var p0, out var p1, out var p2, out var p3);
                float u2 = u * u, u3 = u2 * u;
                return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
            }
        }
    }

    /// <summary>
    /// Differentiates the formulas in Point with respect to u, so a change to either method must be
    /// carried into the other.
    /// </summary>
    Vector3 Derivative(int segment, float u)
    {
        switch (type)
        {
            case SplineType.Bezier:
            {
                int i = segment * 3;
                var p0 = points[i]; var p1 = points[i + 1]; var p2 = points[i + 2]; var p3 = points[i + 3];
                float v = 1f - u;
                return 3f * v * v * (p1 - p0) + 6f * v * u * (p2 - p1) + 3f * u * u * (p3 - p2);
            }
            default:
            {
                CatmullRomPoints(segment, out var p0, out var p1, out var p2, out var p3);
                return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (3f * p1 - p0 - 3f * p2 + p3) * u * u);
            }
        }
    }

    void CatmullRomPoints(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        int last = points.Count - 1;
        p1 = points[segment];
        p2 = points[segment + 1];
        // Mirroring makes the end slope follow the end segment: with p1 = 2 and p2 = 5, p0 becomes
        // -1 and the slope at u = 0 is (5 + 1) / 2 = 3, the same as p2 - p1.
        p0 = segment > 0 ? points[segment - 1] : 2f * p1 - p2;
        p3 = segment + 2 <= last ? points[segment + 2] : 2f * p2 - p1;
    }
}
