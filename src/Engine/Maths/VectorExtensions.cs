/*
 * Adds static helpers and lower-case accessors to the System.Numerics vectors through extension
 * blocks. Angle supplies the size for SignedAngle, and Project supplies the part that
 * ProjectOnPlane removes. Helpers that divide by a length first handle zero or near-zero input, so
 * they return a defined vector or angle instead of NaN. Normalized is also what the rotation
 * helpers use to detect unusable directions.
 */
namespace Engine;

/// <summary>
/// The phone engine's vector vocabulary on top of System.Numerics. Note that System.Numerics'
/// own <c>Vector3.Lerp</c> does not clamp t; use <c>LerpClamped</c> where t may leave [0, 1].
/// </summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 forward => new(0f, 0f, 1f);
        public static Vector3 back => new(0f, 0f, -1f);
        public static Vector3 up => new(0f, 1f, 0f);
        public static Vector3 down => new(0f, -1f, 0f);
        public static Vector3 right => new(1f, 0f, 0f);
        public static Vector3 left => new(-1f, 0f, 0f);

        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            Vector3 delta = target - current;
            float sq = delta.LengthSquared();
            // Comparing squares postpones the root until a step is needed. Squaring would hide the
            // sign of a negative step, hence the separate test: such a step moves away from
            // target. Equal points return early, before the division.
            if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
            return current + delta / MathF.Sqrt(sq) * maxDistanceDelta;
        }

        public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
        {
            float sq = v.LengthSquared();
            // (3, 4, 0) has length 5, so a limit of 2 gives (1.2, 1.6, 0). A zero vector fails the
            // test and is not divided.
            return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
        }

        /// <summary>Unsigned angle in degrees between two directions.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-15f) return 0f;
            // Rounding can push the cosine of parallel vectors slightly past 1, where Acos returns
            // NaN.
            float dot = Mathf.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float angle = Vector3.Angle(from, to);
            Vector3 c = Vector3.Cross(from, to);
            // Only the sign of the dot product is used, so the axis need not be unit length. From
            // +Z to +X about +Y is +90; a dot product of zero keeps the angle positive.
            return Vector3.Dot(axis, c) < 0f ? -angle : angle;
        }

        public static Vector3 Project(Vector3 v, Vector3 onNormal)
        {
            float sq = onNormal.LengthSquared();
            // Dividing by the squared length allows a normal of other than unit length: (3, 4, 0)
            // on (2, 0, 0) gives 6 / 4 = 1.5 times the normal, (3, 0, 0). As float.Epsilon is the
            // smallest positive float, only a squared length of exactly 0 takes the zero branch.
            return sq < float.Epsilon ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
        }

        // A zero normal projects to zero, which leaves v unchanged.
        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Vector3.Project(v, planeNormal);

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector3 normalized => v.Normalized();

        /// <summary>The unit vector along v, or zero for a (near) zero vector.</summary>
        public Vector3 Normalized()
        {
            // AngleAxis and LookRotation compare this result with Vector3.Zero, so the short case
            // must stay exactly zero. A NaN length also fails the test and gives zero.
            float len = v.Length();
            return len > 1e-5f ? v / len : Vector3.Zero;
        }

        // These accessors only read; assign to the X, Y and Z fields instead.
        public float x => v.X;
        public float y => v.Y;
        public float z => v.Z;
    }
}

/// <summary>The phone engine's 2D and 4D vector vocabulary.</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => new(0f, 1f);
        public static Vector2 down => new(0f, -1f);
        public static Vector2 right => new(1f, 0f);
        public static Vector2 left => new(-1f, 0f);

        public static Vector2 LerpClamped(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
        {
            Vector2 delta = target - current;
            float sq = delta.LengthSquared();
            // Follows the same rules as the Vector3 version: exact arrival, and a negative step
            // moves away.
            if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
            return current + delta / MathF.Sqrt(sq) * maxDistanceDelta;
        }
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector2 normalized
        {
            get
            {
                // Uses the same 1e-5 cut-off as the Vector3 version.
                float len = v.Length();
                return len > 1e-5f ? v / len : Vector2.Zero;
            }
        }
        public float x => v.X;
        public float y => v.Y;
    }

    extension(Vector4 v)
    {
        public float x => v.X;
        public float y => v.Y;
        public float z => v.Z;
        public float w => v.W;
    }
}
