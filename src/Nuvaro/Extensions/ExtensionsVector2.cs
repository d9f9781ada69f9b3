namespace Nuvaro;

public static class ExtensionsVector2
{
    const float Deg2Rad = 0.017453292f;
    const float Rad2Deg = 57.29578f;

    public static Vector2 MultipliedBy(this in Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);

    /// <summary><paramref name="v"/> turned counter-clockwise by <paramref name="degrees"/>.</summary>
    public static Vector2 Rotate(this Vector2 v, float degrees) => v.RotateRadians(degrees * Deg2Rad);

    public static Vector2 RotateRadians(this Vector2 v, float radians)
    {
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>The bearing in degrees, 0 to below 360, clockwise from +y (so (1, 0) is 90).</summary>
    public static float ToAngle(this Vector2 v)
    {
        float angle = MathF.Atan2(v.X, v.Y) * Rad2Deg;
        return angle < 0f ? angle + 360f : angle;
    }

    /// <summary>A random float from x to y, both ends included.</summary>
    public static float RandomWithin(this Vector2 v) => Random.Range(v.X, v.Y);
}
