namespace Engine.Physics;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape as set on it, in its object's space: spheres use <see cref="center"/> and the radius in
/// <see cref="size"/>.X; capsules the radius and full height in <see cref="size"/>.X and .Y and the local axis
/// <see cref="direction"/>; boxes the full <see cref="size"/>.
/// </summary>
internal struct LocalShape
{
    public Vector3 center, size;
    public int direction;
    public ShapeKind kind;

    /// <summary>The shape in world space, from the transform as it is now.</summary>
    public readonly void Place(Transform t, out WorldShape shape)
    {
        switch (kind)
        {
            case ShapeKind.Sphere:
            {
                var s = AbsScale(t);
                shape = WorldShape.Sphere(t.TransformPoint(center), MathF.Abs(size.X) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
                return;
            }
            case ShapeKind.Capsule:
            {
                var s = AbsScale(t);
                int axis = Math.Clamp(direction, 0, 2);
                float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
                float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
                float r = MathF.Abs(size.X) * across;
                float halfSegment = MathF.Max(0f, MathF.Abs(size.Y) * along * 0.5f - r);
                var localAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                var c = t.TransformPoint(center);
                var d = Vector3.Transform(localAxis, t.rotation) * halfSegment;
                shape = WorldShape.Capsule(c - d, c + d, r);
                return;
            }
            default:
            {
                var half = size * AbsScale(t) * 0.5f;
                shape = WorldShape.Box(t.TransformPoint(center), new Vector3(MathF.Abs(half.X), MathF.Abs(half.Y), MathF.Abs(half.Z)), t.rotation);
                return;
            }
        }
    }

    /// <summary>Absolute world scale, for sizing shapes.</summary>
    static Vector3 AbsScale(Transform t)
    {
        var s = t.lossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }
}

/// <summary>
/// A collider's shape in world space. Spheres use <see cref="a"/> and <see cref="radius"/>; capsules the segment
/// <see cref="a"/>–<see cref="b"/> and <see cref="radius"/>; boxes the centre <see cref="a"/>, the half-extents
/// <see cref="half"/> and the orientation <see cref="rotation"/>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 a, b, half;
    public float radius;
    public Quaternion rotation;

    public static WorldShape Sphere(Vector3 centre, float radius) => new() { kind = ShapeKind.Sphere, a = centre, b = centre, radius = radius, rotation = Quaternion.Identity };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) => new() { kind = ShapeKind.Capsule, a = p0, b = p1, radius = radius, rotation = Quaternion.Identity };

    public static WorldShape Box(Vector3 centre, Vector3 half, Quaternion rotation) => new() { kind = ShapeKind.Box, a = centre, half = half, rotation = rotation };

    public readonly void GetAabb(out Vector3 lo, out Vector3 hi)
    {
        if (kind == ShapeKind.Box)
        {
            // Extent of a turned box: the absolute rotation matrix applied to the half-extents.
            var m = Matrix4x4.CreateFromQuaternion(rotation);
            var e = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            lo = a - e;
            hi = a + e;
            return;
        }
        var r = new Vector3(radius);
        lo = Vector3.Min(a, b) - r;
        hi = Vector3.Max(a, b) + r;
    }

    /// <summary>The shape's point nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        switch (kind)
        {
            case ShapeKind.Box:
                return ClosestOnBox(p);
            default:
                var onCore = kind == ShapeKind.Sphere ? a : Geometry.ClosestOnSegment(p, a, b);
                var d = p - onCore;
                float len = d.Length();
                return len <= radius ? p : onCore + d * (radius / len);
        }
    }

    /// <summary>Distance from <paramref name="p"/> to the shape; 0 inside.</summary>
    public readonly float Distance(Vector3 p) => Vector3.Distance(p, ClosestPoint(p));

    readonly Vector3 ClosestOnBox(Vector3 p)
    {
        var inv = Quaternion.Conjugate(rotation);
        var local = Vector3.Transform(p - a, inv);
        var clamped = Vector3.Clamp(local, -half, half);
        return a + Vector3.Transform(clamped, rotation);
    }

    // Overlap ------------------------------------------------------------------------------------------

    public static bool Overlaps(in WorldShape x, in WorldShape y)
    {
        if (x.kind == ShapeKind.Box && y.kind == ShapeKind.Box) return Geometry.BoxBox(x, y);
        if (x.kind == ShapeKind.Box) return RoundVsBox(y, x);
        if (y.kind == ShapeKind.Box) return RoundVsBox(x, y);
        float r = x.radius + y.radius;
        return Geometry.SegmentSegmentDistanceSq(x.a, x.b, y.a, y.b) <= r * r;
    }

    /// <summary>A sphere or capsule against a box.</summary>
    static bool RoundVsBox(in WorldShape round, in WorldShape box)
    {
        if (round.kind == ShapeKind.Sphere)
            return Vector3.DistanceSquared(round.a, box.ClosestOnBox(round.a)) <= round.radius * round.radius;
        return Geometry.SegmentBoxDistance(round.a, round.b, box) <= round.radius;
    }

    // Casts --------------------------------------------------------------------------------------------

    /// <summary>
    /// First contact of a sphere of radius <paramref name="sweepRadius"/> moved from <paramref name="origin"/> along
    /// the unit <paramref name="dir"/> (radius 0 is a ray), with the shape's point it touches there. Starting inside
    /// does not count as a hit here.
    /// </summary>
    public readonly bool Sweep(Vector3 origin, Vector3 dir, float sweepRadius, float maxDistance, out float distance, out Vector3 normal, out Vector3 surface)
    {
        distance = 0f;
        normal = -dir;
        surface = default;
        switch (kind)
        {
            case ShapeKind.Sphere:
                if (!Geometry.RaySphere(origin, dir, a, radius + sweepRadius, out distance)) return false;
                break;
            case ShapeKind.Capsule:
                if (!Geometry.RayCapsule(origin, dir, a, b, radius + sweepRadius, out distance)) return false;
                break;
            default:
                if (sweepRadius <= 0f)
                {
                    if (!Geometry.RayBox(origin, dir, this, out distance)) return false;
                }
                else if (Geometry.SweepMissesBox(this, origin, dir, sweepRadius + SweepTolerance(origin), maxDistance)
                    || !Geometry.AdvanceTo(this, origin, dir, sweepRadius, maxDistance, out distance)) return false;
                break;
        }
        if (distance > maxDistance) return false;
        var centre = origin + dir * distance;
        surface = ClosestPoint(centre);
        var n = centre - surface;
        float len = n.Length();
        if (len > 1e-6f) normal = n / len;
        else if (kind != ShapeKind.Box) normal = Vector3.Normalize(centre - (kind == ShapeKind.Sphere ? a : Geometry.ClosestOnSegment(centre, a, b)));
        return true;
    }

    // Room beyond advancing's own 1e-4 for the rounding of points along the sweep and of the box's frame, so
    // that ruling a box out first never drops a touch that advancing would find.
    readonly float SweepTolerance(Vector3 origin)
    {
        float extent = MathF.Max(MathF.Abs(origin.X), MathF.Max(MathF.Abs(origin.Y), MathF.Abs(origin.Z)))
            + MathF.Max(MathF.Abs(a.X), MathF.Max(MathF.Abs(a.Y), MathF.Abs(a.Z))) + half.X + half.Y + half.Z;
        return 1e-3f + 1e-5f * extent;
    }

    public readonly bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        if (Distance(origin) <= 0f)
        {
            distance = 0f;
            normal = default;
            return false;
        }
        return Sweep(origin, dir, 0f, maxDistance, out distance, out normal, out _);
    }
}
