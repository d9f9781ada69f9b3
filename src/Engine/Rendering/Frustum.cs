namespace Engine.Rendering;

/// <summary>
/// The space a camera sees, as six planes facing inwards, for culling. The test is conservative: a box that
/// touches the space always passes; one near a corner outside it may pass too.
/// </summary>
public readonly struct Frustum
{
    readonly Vector3 _n0, _n1, _n2, _n3, _n4, _n5;
    readonly float _d0, _d1, _d2, _d3, _d4, _d5;

    Frustum(Vector3 n0, float d0, Vector3 n1, float d1, Vector3 n2, float d2, Vector3 n3, float d3, Vector3 n4, float d4, Vector3 n5, float d5)
    {
        (_n0, _d0, _n1, _d1, _n2, _d2, _n3, _d3, _n4, _d4, _n5, _d5) = (n0, d0, n1, d1, n2, d2, n3, d3, n4, d4, n5, d5);
    }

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
        var c = box.center;
        var e = Vector3.Abs(box.extents);
        // A little slack, growing with the coordinates, so rounding never drops a box lying on a plane.
        float slack = 1e-4f * (1f + MathF.Max(MathF.Abs(c.X), MathF.Max(MathF.Abs(c.Y), MathF.Abs(c.Z))) + e.X + e.Y + e.Z);
        return Inside(_n0, _d0, c, e, slack) && Inside(_n1, _d1, c, e, slack) && Inside(_n2, _d2, c, e, slack)
            && Inside(_n3, _d3, c, e, slack) && Inside(_n4, _d4, c, e, slack) && Inside(_n5, _d5, c, e, slack);
    }

    // The box corner farthest along the normal decides.
    static bool Inside(Vector3 n, float d, Vector3 c, Vector3 e, float slack)
        => Vector3.Dot(n, c) + Vector3.Dot(Vector3.Abs(n), e) + d >= -slack;
}
