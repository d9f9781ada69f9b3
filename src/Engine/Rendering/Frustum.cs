using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// The space a camera sees, as six planes facing inwards, for culling. The test is conservative: a box that
/// touches the space always passes; one near a corner outside it may pass too.
/// </summary>
public readonly struct Frustum
{
    // Each plane as (normal, d), and its normal's absolute value with a zero w: a box at (c, 1) with extents
    // (e, 0) is inside when n . c + |n| . e >= 0, two four-wide dot products.
    readonly Planes _n, _a;

    [InlineArray(6)]
    struct Planes
    {
        Vector4 _first;
    }

    Frustum(Vector3 n0, float d0, Vector3 n1, float d1, Vector3 n2, float d2, Vector3 n3, float d3, Vector3 n4, float d4, Vector3 n5, float d5)
    {
        (_n[0], _n[1], _n[2], _n[3], _n[4], _n[5]) = (new(n0, d0), new(n1, d1), new(n2, d2), new(n3, d3), new(n4, d4), new(n5, d5));
        (_a[0], _a[1], _a[2], _a[3], _a[4], _a[5]) = (Abs(n0), Abs(n1), Abs(n2), Abs(n3), Abs(n4), Abs(n5));
    }

    static Vector4 Abs(Vector3 n) => new(Vector3.Abs(n), 0f);

    /// <summary>What <paramref name="camera"/> sees from where it is now, between its clip planes.</summary>
    public static Frustum Of(Camera camera)
    {
        var t = camera.transform;
        var p = t.position;
        var q = t.rotation;
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        float near = camera.nearClipPlane, far = camera.farClipPlane;
        float fp = Vector3.Dot(forward, p);
        // Near and far: along the view; n . x + d >= 0 inside.
        var nearN = forward;
        float nearD = -(fp + near);
        var farN = -forward;
        float farD = fp + far;
        if (camera.orthographic)
        {
            float hy = camera.orthographicSize, hx = hy * camera.aspect;
            float rightAt = Vector3.Dot(right, p), upAt = Vector3.Dot(up, p);
            return new Frustum(nearN, nearD, farN, farD,
                right, hx - rightAt, -right, hx + rightAt,
                up, hy - upAt, -up, hy + upAt);
        }
        float ty = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad), tx = ty * camera.aspect;
        // Side planes through the eye: |x| <= tx z and |y| <= ty z in the camera's space.
        var left = Vector3.Normalize(right + forward * tx);
        var rightN = Vector3.Normalize(-right + forward * tx);
        var bottom = Vector3.Normalize(up + forward * ty);
        var top = Vector3.Normalize(-up + forward * ty);
        return new Frustum(nearN, nearD, farN, farD,
            left, -Vector3.Dot(left, p), rightN, -Vector3.Dot(rightN, p),
            bottom, -Vector3.Dot(bottom, p), top, -Vector3.Dot(top, p));
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Touches(in Bounds box)
    {
        int plane = 0;
        return Touches(box, ref plane);
    }

    /// <summary>
    /// As <see cref="Touches(in Bounds)"/>, trying plane <paramref name="plane"/> first and leaving there the
    /// plane that shut the box out: a box out of view is mostly out past the same plane as last frame, so one
    /// test sends it away.
    /// </summary>
    internal bool Touches(in Bounds box, ref int plane)
    {
        var c = new Vector4(box.center, 1f);
        var e = new Vector4(Vector3.Abs(box.extents), 0f);
        // A little slack, growing with the coordinates, so rounding never drops a box lying on a plane.
        float least = -1e-4f * Vector4.Dot(Vector4.Abs(c) + e, Vector4.One);
        int first = (uint)plane < 6u ? plane : 0;
        if (Vector4.Dot(_n[first], c) + Vector4.Dot(_a[first], e) < least) return false;
        for (int i = 0; i < 6; i++)
        {
            if (i == first || Vector4.Dot(_n[i], c) + Vector4.Dot(_a[i], e) >= least) continue;
            plane = i;
            return false;
        }
        return true;
    }
}
