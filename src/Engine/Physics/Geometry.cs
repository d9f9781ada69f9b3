namespace Engine.Physics;

/// <summary>Closest points, distances and ray tests behind the shapes.</summary>
internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between two segments (points are segments of length zero).</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Distance from a segment to a box. The distance from a point moving along a line to a convex set is convex
    /// in the line parameter, so a golden-section search finds its minimum.
    /// </summary>
    public static float SegmentBoxDistance(Vector3 p, Vector3 q, in WorldShape box)
    {
        var inv = Quaternion.Conjugate(box.rotation);
        var lp = Vector3.Transform(p - box.a, inv);
        var lq = Vector3.Transform(q - box.a, inv);
        if (SegmentHitsAabb(lp, lq, box.half)) return 0f;
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = AabbDistance(Vector3.Lerp(lp, lq, x1), box.half), f2 = AabbDistance(Vector3.Lerp(lp, lq, x2), box.half);
        for (int i = 0; i < 40; i++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = AabbDistance(Vector3.Lerp(lp, lq, x1), box.half); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = AabbDistance(Vector3.Lerp(lp, lq, x2), box.half); }
        }
        float best = MathF.Min(f1, f2);
        best = MathF.Min(best, AabbDistance(lp, box.half));
        return MathF.Min(best, AabbDistance(lq, box.half));
    }

    static float AabbDistance(Vector3 p, Vector3 half)
    {
        var d = Vector3.Max(Vector3.Abs(p) - half, Vector3.Zero);
        return d.Length();
    }

    static bool SegmentHitsAabb(Vector3 p, Vector3 q, Vector3 half)
    {
        var d = q - p;
        float tmin = 0f, tmax = 1f;
        for (int i = 0; i < 3; i++)
        {
            float o = p[i], di = d[i], h = half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / di, t2 = (h - o) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        return true;
    }

    /// <summary>Separating-axis test of two turned boxes (3 + 3 face axes, 9 edge axes).</summary>
    public static bool BoxBox(in WorldShape x, in WorldShape y)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> ay = stackalloc Vector3[3];
        Axes(x.rotation, ax);
        Axes(y.rotation, ay);
        var t = y.a - x.a;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(ax[i], t, x, ax, y, ay)) return false;
            if (Separated(ay[i], t, x, ax, y, ay)) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], ay[j]);
                if (axis.LengthSquared() < 1e-10f) continue;
                if (Separated(axis, t, x, ax, y, ay)) return false;
            }
        }
        return true;
    }

    static void Axes(Quaternion q, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(Vector3.UnitY, q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    static bool Separated(Vector3 axis, Vector3 t, in WorldShape x, ReadOnlySpan<Vector3> ax, in WorldShape y, ReadOnlySpan<Vector3> ay)
    {
        float rx = x.half.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + x.half.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + x.half.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        float ry = y.half.X * MathF.Abs(Vector3.Dot(ay[0], axis)) + y.half.Y * MathF.Abs(Vector3.Dot(ay[1], axis)) + y.half.Z * MathF.Abs(Vector3.Dot(ay[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > rx + ry + 1e-6f;
    }

    // Rays -------------------------------------------------------------------------------------------------

    /// <summary>Entry distance of a ray into a sphere; false when it misses or starts inside.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return false;
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    /// <summary>Entry distance of a ray into a capsule: its side cylinder or either end sphere, whichever is first.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p, Vector3 q, float r, out float t)
    {
        t = float.PositiveInfinity;
        bool hit = false;
        if (RaySphere(o, d, p, r, out float ts)) { t = ts; hit = true; }
        if (RaySphere(o, d, q, r, out ts) && ts < t) { t = ts; hit = true; }
        var axis = q - p;
        float len2 = axis.LengthSquared();
        if (len2 > 1e-12f)
        {
            // Ray against the infinite cylinder, kept where the hit lies between the end caps.
            var m = o - p;
            float md = Vector3.Dot(m, axis), nd = Vector3.Dot(d, axis);
            float a = len2 - nd * nd;
            float k = m.LengthSquared() - r * r;
            float c = len2 * k - md * md;
            float b = len2 * Vector3.Dot(m, d) - nd * md;
            if (MathF.Abs(a) > 1e-12f)
            {
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    float s = md + tc * nd;
                    if (tc >= 0f && s >= 0f && s <= len2 && tc < t && c > 0f) { t = tc; hit = true; }
                }
            }
        }
        if (!hit) t = 0f;
        return hit;
    }

    /// <summary>Slab test in the box's own space; false when it misses or starts inside.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, in WorldShape box, out float t)
    {
        t = 0f;
        var inv = Quaternion.Conjugate(box.rotation);
        var lo = Vector3.Transform(o - box.a, inv);
        var ld = Vector3.Transform(d, inv);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], h = box.half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float t1 = (-h - oi) / di, t2 = (h - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        if (tmin < 0f) return false;
        t = tmin;
        return true;
    }

    /// <summary>
    /// Whether a sphere of radius <paramref name="reach"/> moved <paramref name="maxDistance"/> along the unit
    /// <paramref name="d"/> surely never touches the box: the ray against the box rounded by the radius, entered
    /// through the box grown by it, then against the edge (or the three corner edges) whose region it entered by.
    /// </summary>
    public static bool SweepMissesBox(in WorldShape box, Vector3 o, Vector3 d, float reach, float maxDistance)
    {
        var inv = Quaternion.Conjugate(box.rotation);
        var lo = Vector3.Transform(o - box.a, inv);
        var ld = Vector3.Transform(d, inv);
        var h = box.half;
        var e = h + new Vector3(reach);
        float tmin = 0f, tmax = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -e[i] || oi > e[i]) return true;
                continue;
            }
            float t1 = (-e[i] - oi) / di, t2 = (e[i] - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return true;
        }
        var p = lo + ld * tmin;
        var side = new Vector3(p.X < 0f ? -1f : 1f, p.Y < 0f ? -1f : 1f, p.Z < 0f ? -1f : 1f);
        bool outX = MathF.Abs(p.X) > h.X, outY = MathF.Abs(p.Y) > h.Y, outZ = MathF.Abs(p.Z) > h.Z;
        int outside = (outX ? 1 : 0) + (outY ? 1 : 0) + (outZ ? 1 : 0);
        // Entered through a face of the grown box: that point is within the radius of the box.
        if (outside <= 1) return false;
        var corner = side * h;
        if (outside == 2)
        {
            var along = !outX ? Vector3.UnitX : !outY ? Vector3.UnitY : Vector3.UnitZ;
            return MissesEdge(lo, ld, corner, along, reach, maxDistance);
        }
        return MissesEdge(lo, ld, corner, Vector3.UnitX, reach, maxDistance)
            && MissesEdge(lo, ld, corner, Vector3.UnitY, reach, maxDistance)
            && MissesEdge(lo, ld, corner, Vector3.UnitZ, reach, maxDistance);
    }

    /// <summary>Whether the sweep keeps clear of the box edge from <paramref name="corner"/> along the unit axis.</summary>
    static bool MissesEdge(Vector3 o, Vector3 d, Vector3 corner, Vector3 axis, float reach, float maxDistance)
    {
        var other = corner - 2f * axis * Vector3.Dot(axis, corner);
        if (SegmentSegmentDistanceSq(o, o, corner, other) <= reach * reach) return false;
        return !RayCapsule(o, d, corner, other, reach, out float t) || t > maxDistance;
    }

    /// <summary>
    /// Sphere sweep against any shape by conservative advancement: step by the exact gap each time, which never
    /// passes through the shape, until the gap closes.
    /// </summary>
    public static bool AdvanceTo(in WorldShape shape, Vector3 o, Vector3 d, float radius, float maxDistance, out float t)
    {
        t = 0f;
        // A box measures the gap in its own frame, to the clamped point: the sweep is turned once instead of
        // every point twice.
        bool box = shape.kind == ShapeKind.Box;
        var inverse = Quaternion.Conjugate(shape.rotation);
        var lo = box ? Vector3.Transform(o - shape.a, inverse) : o;
        var ld = box ? Vector3.Transform(d, inverse) : d;
        var half = shape.half;
        for (int i = 0; i < 64; i++)
        {
            var p = lo + ld * t;
            float gap = (box ? Vector3.Distance(p, Vector3.Clamp(p, -half, half)) : shape.Distance(p)) - radius;
            if (gap <= 1e-4f) return true;
            t += gap;
            if (t > maxDistance) return false;
        }
        return Bracket(shape, o, d, radius, maxDistance, ref t);
    }

    /// <summary>
    /// For sweeps that graze a shape at a shallow angle, where advancing creeps: the distance to a convex shape
    /// along a line is convex in t, so find its lowest point, then the first touch before it by bisection.
    /// </summary>
    static bool Bracket(in WorldShape shape, Vector3 o, Vector3 d, float radius, float maxDistance, ref float t)
    {
        float lo = t, hi = maxDistance;
        for (int i = 0; i < 60; i++)
        {
            float a = lo + (hi - lo) / 3f, b = hi - (hi - lo) / 3f;
            if (shape.Distance(o + d * a) < shape.Distance(o + d * b)) hi = b;
            else lo = a;
        }
        float closest = (lo + hi) * 0.5f;
        if (shape.Distance(o + d * closest) - radius > 1e-4f) return false;
        float from = t, to = closest;
        for (int i = 0; i < 40; i++)
        {
            float mid = (from + to) * 0.5f;
            if (shape.Distance(o + d * mid) - radius > 1e-4f) from = mid;
            else to = mid;
        }
        t = to;
        return true;
    }
}
