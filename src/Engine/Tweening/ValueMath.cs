/*
 * Computes the values a tween writes, for float, int, the vector types, Color and Quaternion.
 * TweenerCore.Evaluate blends start and end with Lerp, then for later incremental loops measures
 * one loop's step with Change and applies it through AddTimes, and finally calls Snap when
 * snapping is on. Each method picks its branch by comparing T with a concrete type and
 * reinterprets the value through As. A type without a branch throws, except in Snap, which returns
 * it as it came.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>
/// Arithmetic on the tweenable value types. The type tests are constants for each value type, so the JIT keeps
/// only the branch of the type in hand: no boxing, no interface calls.
/// </summary>
internal static class ValueMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Lerp<T>(T a, T b, float t) where T : struct
    {
        // The fraction is not clamped, so an ease that overshoots carries past the end: 0 to 10 at
        // 1.1 gives 11.
        if (typeof(T) == typeof(float)) return As<float, T>(As<T, float>(a) + (As<T, float>(b) - As<T, float>(a)) * t);
        if (typeof(T) == typeof(Vector3)) return As<Vector3, T>(As<T, Vector3>(a) + (As<T, Vector3>(b) - As<T, Vector3>(a)) * t);
        if (typeof(T) == typeof(Vector2)) return As<Vector2, T>(As<T, Vector2>(a) + (As<T, Vector2>(b) - As<T, Vector2>(a)) * t);
        if (typeof(T) == typeof(Vector4)) return As<Vector4, T>(As<T, Vector4>(a) + (As<T, Vector4>(b) - As<T, Vector4>(a)) * t);
        if (typeof(T) == typeof(Color)) return As<Color, T>(Color.LerpUnclamped(As<T, Color>(a), As<T, Color>(b), t));
        if (typeof(T) == typeof(int))
        {
            int x = As<T, int>(a), y = As<T, int>(b);
            // Rounds instead of truncating, with halves going to the even number: 0 to 5 at 0.5 is
            // 2.5 and gives 2. The sum is done in float, so integers beyond about 16.7 million
            // lose exactness.
            return As<int, T>((int)MathF.Round(x + (y - x) * t));
        }
        if (typeof(T) == typeof(Quaternion)) return As<Quaternion, T>(Quaternion.Slerp(As<T, Quaternion>(a), As<T, Quaternion>(b), t));
        throw Unsupported<T>();
    }

    /// <summary>The change from a to b: b - a, or for rotations the rotation that takes a to b.</summary>
    public static T Change<T>(T a, T b) where T : struct
    {
        if (typeof(T) == typeof(float)) return As<float, T>(As<T, float>(b) - As<T, float>(a));
        if (typeof(T) == typeof(Vector3)) return As<Vector3, T>(As<T, Vector3>(b) - As<T, Vector3>(a));
        if (typeof(T) == typeof(Vector2)) return As<Vector2, T>(As<T, Vector2>(b) - As<T, Vector2>(a));
        if (typeof(T) == typeof(Vector4)) return As<Vector4, T>(As<T, Vector4>(b) - As<T, Vector4>(a));
        if (typeof(T) == typeof(Color)) return As<Color, T>(As<T, Color>(b) - As<T, Color>(a));
        if (typeof(T) == typeof(int)) return As<int, T>(As<T, int>(b) - As<T, int>(a));
        if (typeof(T) == typeof(Quaternion))
            return As<Quaternion, T>(Quaternion.Normalize(As<T, Quaternion>(b) * Quaternion.Inverse(As<T, Quaternion>(a))));
        throw Unsupported<T>();
    }

    /// <summary>v plus <paramref name="times"/> the change (incremental loops).</summary>
    public static T AddTimes<T>(T v, T change, int times) where T : struct
    {
        if (typeof(T) == typeof(float)) return As<float, T>(As<T, float>(v) + As<T, float>(change) * times);
        if (typeof(T) == typeof(Vector3)) return As<Vector3, T>(As<T, Vector3>(v) + As<T, Vector3>(change) * times);
        if (typeof(T) == typeof(Vector2)) return As<Vector2, T>(As<T, Vector2>(v) + As<T, Vector2>(change) * times);
        if (typeof(T) == typeof(Vector4)) return As<Vector4, T>(As<T, Vector4>(v) + As<T, Vector4>(change) * times);
        if (typeof(T) == typeof(Color)) return As<Color, T>(As<T, Color>(v) + As<T, Color>(change) * times);
        if (typeof(T) == typeof(int)) return As<int, T>(As<T, int>(v) + As<T, int>(change) * times);
        // The change multiplies from the left because Change builds it as b * inverse(a); one
        // application to a therefore gives b. Swapping the operands would turn about the wrong
        // axes.
        if (typeof(T) == typeof(Quaternion)) return As<Quaternion, T>(Power(As<T, Quaternion>(change), times) * As<T, Quaternion>(v));
        throw Unsupported<T>();
    }

    /// <summary>Each component rounded to the nearest whole number.</summary>
    public static T Snap<T>(T v) where T : struct
    {
        if (typeof(T) == typeof(float)) return As<float, T>(MathF.Round(As<T, float>(v)));
        if (typeof(T) == typeof(Vector3)) return As<Vector3, T>(Vector3.Round(As<T, Vector3>(v)));
        if (typeof(T) == typeof(Vector2)) return As<Vector2, T>(Vector2.Round(As<T, Vector2>(v)));
        if (typeof(T) == typeof(Vector4)) return As<Vector4, T>(Vector4.Round(As<T, Vector4>(v)));
        return v;
    }

    /// <summary>
    /// Repeats a rotation n times by scaling its angle: a quarter turn has w near 0.707, so the
    /// angle is 90 degrees and n = 3 gives 270.
    /// </summary>
    static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        // Rounding can leave w slightly outside -1 to 1, where Acos returns NaN.
        float w = Math.Clamp(q.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        // The sine of the half angle is near zero for no turn or a full turn; both equal identity,
        // and dividing by it would give no usable axis.
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, angle * n);
    }

    static NotSupportedException Unsupported<T>() => new($"Tweens of {typeof(T).Name} are not supported.");

    /// <summary>
    /// Reinterprets the bits without conversion or check, so it is valid only behind a typeof test
    /// proving both types are the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static TTo As<TFrom, TTo>(TFrom value) => Unsafe.As<TFrom, TTo>(ref value);
}
