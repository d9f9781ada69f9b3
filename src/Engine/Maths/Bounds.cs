/*
 * Provides box and ray geometry for containment, overlap, distance and ray hit queries. The box
 * stores only its centre and half-extents; corners and full size are derived on each read, and
 * setting a corner goes through SetMinMax to rebuild both fields. The ray normalises its direction
 * whenever it is set, which lets the box's ray test return its parameter as a distance.
 */
namespace Engine;

/// <summary>Axis-aligned box from a centre and half-extents.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// Moving one corner keeps the opposite one in place, so both centre and size change.
    /// </summary>
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Extents come first because the centre is computed from them.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>
    /// Grows from the current box, so a default Bounds, a point at the origin, keeps the origin
    /// inside.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    /// <summary>
    /// Adding two opposite corners is enough, as the box is axis-aligned.
    /// </summary>
    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.center - b.extents);
        Encapsulate(b.center + b.extents);
    }

    /// <summary>
    /// The amount is added to the full size: Expand(2) moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        Vector3 lo = min, hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>
    /// Boxes that only touch count as intersecting. A gap on one axis is enough to separate them.
    /// </summary>
    public readonly bool Intersects(Bounds b)
    {
        Vector3 lo = min, hi = max, blo = b.min, bhi = b.max;
        return lo.X <= bhi.X && hi.X >= blo.X && lo.Y <= bhi.Y && hi.Y >= blo.Y && lo.Z <= bhi.Z && hi.Z >= blo.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>
    /// Zero for a point inside, since its closest point is itself.
    /// </summary>
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>Slab test; distance is along the ray's (normalised) direction.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // The span of the ray inside the slabs tested so far; it starts as the whole line and
        // shrinks with each axis.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        Vector3 lo = min, hi = max;
        for (int i = 0; i < 3; i++)
        {
            float o = ray.origin[i], d = ray.direction[i];
            // Parallel to this slab, dividing would give huge or NaN values. The ray can then only
            // hit if its origin already lies between the two faces.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo[i] || o > hi[i]) return false;
                continue;
            }
            float t1 = (lo[i] - o) / d, t2 = (hi[i] - o) / d;
            // A negative direction meets the far face first, so the pair is ordered as entry,
            // exit.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // An exit below zero puts the box behind the origin. For x from 1 to 3 and a ray along +x,
        // origin 0 gives distance 1; origin 2 enters at -1, so the distance is 0.
        if (tmax < 0f) return false;
        distance = tmin < 0f ? 0f : tmin;
        return true;
    }

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>A half-line from an origin along a normalised direction.</summary>
public struct Ray
{
    public Vector3 origin;
    Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = direction.Normalized();
    }

    public Vector3 direction { readonly get => _direction; set => _direction = value.Normalized(); }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}
