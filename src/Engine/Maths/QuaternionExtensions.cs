/*
 * Builds quaternions from Euler degrees, axes and directions, and reads Euler degrees back. Euler
 * multiplies single-axis factors from AxisRotation, while LookRotation builds three perpendicular
 * unit axes that FromBasis turns into a quaternion. ToEuler inverts the product Euler forms, so
 * the factor order and those formulas must change together. Nothing here keeps state, and
 * directions too short to normalise lead to the identity.
 */
namespace Engine;

/// <summary>
/// Rotations in the phone engine's convention: left-handed, Y up, +Z forward, Euler angles in degrees
/// applied Z, then X, then Y. The quaternion arithmetic is System.Numerics' own; only the Euler order
/// and the helpers live here.
/// </summary>
public static class QuaternionExtensions
{
    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        // A quaternion product applies its right-hand factor first, so swapping the operands would
        // change the rotation.
        public static Quaternion Euler(float x, float y, float z) => EulerYX(x, y) * AxisRotation(z, 3);

        public static Quaternion Euler(Vector3 euler) => Quaternion.Euler(euler.X, euler.Y, euler.Z);

        public static Quaternion AngleAxis(float degrees, Vector3 axis)
        {
            // CreateFromAxisAngle expects a unit axis. Normalized returns exactly zero for a
            // length of 1e-5 or less, which the next test relies on.
            Vector3 n = axis.Normalized();
            if (n == Vector3.Zero) return Quaternion.Identity;
            return Quaternion.CreateFromAxisAngle(n, degrees * Mathf.Deg2Rad);
        }

        /// <summary>A rotation whose forward is <paramref name="forward"/>; identity for a zero vector.</summary>
        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
        {
            Vector3 z = forward.Normalized();
            if (z == Vector3.Zero) return Quaternion.Identity;
            // Up cross forward gives right: (0,1,0) x (0,0,1) = (1,0,0). The up vector need not be
            // unit length or perpendicular, since only its direction around forward matters.
            Vector3 x = Vector3.Cross(upwards, z).Normalized();
            if (x == Vector3.Zero)
            {
                // Up is parallel to forward: any perpendicular will do.
                x = Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, z).Normalized();
            }
            // Recomputes up from two perpendicular unit vectors, so it is already unit length.
            Vector3 y = Vector3.Cross(z, x);
            return FromBasis(x, y, z);
        }

        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            Vector3 f = from.Normalized(), t = to.Normalized();
            float dot = Vector3.Dot(f, t);
            // Directions within about 0.08 degrees count as equal. Zero-length input gives dot 0
            // and a zero cross product, which also ends as the identity below.
            if (dot > 0.999999f) return Quaternion.Identity;
            if (dot < -0.999999f)
            {
                // For opposite directions the cross product vanishes and 1 + dot nears zero, so
                // this makes a half turn about a perpendicular axis. UnitY steps in when f lies
                // along X.
                Vector3 axis = Vector3.Cross(Vector3.UnitX, f);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, f);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            // The cross product has length sin and 1 + dot is 1 + cos, whose ratio is the tangent
            // of the half angle, so normalising yields the rotation without trigonometry. X to Y
            // gives (0, 0, 1, 1), then (0, 0, 0.707, 0.707).
            Vector3 c = Vector3.Cross(f, t);
            return Quaternion.Normalize(new Quaternion(c, 1f + dot));
        }

        /// <summary>Angle in degrees between two rotations.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            // q and -q are the same rotation, hence the absolute value. The cap stops rounding
            // above 1 from making Acos return NaN.
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            float angle = Quaternion.Angle(from, to);
            // Avoids dividing by zero. Angle reports 0 below about 0.16 degrees, so the last
            // sliver snaps to the target.
            if (angle == 0f) return to;
            return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }

        public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees, each in [0, 360).</summary>
        public Vector3 eulerAngles => ToEuler(q);

        public Vector3 Rotate(Vector3 v) => Vector3.Transform(v, q);
    }

    /// <summary>The Y and X part of <c>Euler(x, y, z)</c>, which a rotation about Z alone completes: the same product, term by term.</summary>
    internal static Quaternion EulerYX(float x, float y) => AxisRotation(y, 2) * AxisRotation(x, 1);

    /// <summary>
    /// EulerYX(x, y) * EulerZ(z) equals Euler(x, y, z).
    /// </summary>
    internal static Quaternion EulerZ(float z) => AxisRotation(z, 3);

    static Quaternion AxisRotation(float degrees, int axis)
    {
        // A quaternion holds the sine and cosine of half the turn: 90 degrees about Y gives (0,
        // 0.707, 0, 0.707).
        float half = degrees * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half), c = MathF.Cos(half);
        return axis switch
        {
            1 => new Quaternion(s, 0f, 0f, c),
            2 => new Quaternion(0f, s, 0f, c),
            _ => new Quaternion(0f, 0f, s, c),
        };
    }

    static Quaternion FromBasis(Vector3 x, Vector3 y, Vector3 z)
    {
        // Column-vector matrix with the basis as columns: m[row][col].
        float m00 = x.X, m10 = x.Y, m20 = x.Z;
        float m01 = y.X, m11 = y.Y, m21 = y.Z;
        float m02 = z.X, m12 = z.Y, m22 = z.Z;
        // For a rotation matrix the trace is 4w² - 1, so a positive one means |w| is above 0.5 and
        // safe to divide by. Otherwise the largest diagonal entry picks the component to solve
        // first, keeping s well away from zero. A half turn about Y has trace -1 and takes the m11
        // branch with s = 4 and y = 1.
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Quaternion.Normalize(q);
    }

    static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // This matrix entry equals minus the sine of the X angle: 30 degrees about X gives -0.5.
        float m12 = 2f * (y * z - w * x);
        float ex, ey, ez;
        if (MathF.Abs(m12) < 0.999999f)
        {
            ex = MathF.Asin(-m12);
            ey = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            ez = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        else
        {
            // Gimbal lock: fold the roll into the yaw.
            ex = m12 < 0f ? MathF.PI * 0.5f : -MathF.PI * 0.5f;
            // With X at 90 degrees, Y and Z turn about the same line and only their difference
            // survives: Euler(90, 50, 20) reads back as about (90, 30, 0), the same rotation.
            ey = MathF.Atan2(-(2f * (x * z - w * y)), 1f - 2f * (y * y + z * z));
            ez = 0f;
        }
        return new Vector3(Wrap(ex * Mathf.Rad2Deg), Wrap(ey * Mathf.Rad2Deg), Wrap(ez * Mathf.Rad2Deg));
    }

    static float Wrap(float degrees)
    {
        // The remainder keeps its sign, so -30 needs a turn added to give 330. Values just under
        // 360 become 0, so a rounding error below zero does not read as almost a full turn.
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d >= 359.9999f ? 0f : d;
    }
}
