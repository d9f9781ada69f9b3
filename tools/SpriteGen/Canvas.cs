namespace SpriteGen;

public readonly record struct Rgba(float r, float g, float b, float a)
{
    public static Rgba Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public static Rgba Lerp(Rgba x, Rgba y, float t) => new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
}

/// <summary>
/// A picture in floats, origin bottom-left, painted with shapes given as signed distances (negative inside):
/// each shape covers a pixel by how far inside it the pixel's centre lies, one pixel of soft edge.
/// </summary>
public sealed class Canvas
{
    readonly Rgba[] _pixels;

    public Canvas(int width, int height)
    {
        this.width = width;
        this.height = height;
        _pixels = new Rgba[width * height];
    }

    public int width { get; }
    public int height { get; }

    public Rgba this[int x, int y] => _pixels[y * width + x];

    /// <summary>Paints <paramref name="colour"/> over the picture where <paramref name="distance"/> is inside.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Rgba> colour)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float coverage = Math.Clamp(0.5f - distance(px, py), 0f, 1f);
                if (coverage <= 0f) continue;
                var src = colour(px, py);
                float a = src.a * coverage;
                ref var dst = ref _pixels[y * width + x];
                float outA = a + dst.a * (1f - a);
                if (outA <= 0f) continue;
                dst = new Rgba(
                    (src.r * a + dst.r * dst.a * (1f - a)) / outA,
                    (src.g * a + dst.g * dst.a * (1f - a)) / outA,
                    (src.b * a + dst.b * dst.a * (1f - a)) / outA,
                    outA);
            }
    }

    public void Fill(Func<float, float, float> distance, Rgba colour) => Fill(distance, (_, _) => colour);
}

/// <summary>Signed distances of the shapes the sprites are made of.</summary>
public static class Shape
{
    public static Func<float, float, float> Circle(float cx, float cy, float r)
        => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry)
        => (x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1f) * MathF.Min(rx, ry);
        };

    /// <summary>A rectangle centred at (cx, cy) with half sizes (hx, hy) and corners rounded by r.</summary>
    public static Func<float, float, float> RoundRect(float cx, float cy, float hx, float hy, float r)
        => (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx + r, qy = MathF.Abs(y - cy) - hy + r;
            float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        };

    /// <summary>A bar from (ax, ay) to (bx, by) of half thickness h.</summary>
    public static Func<float, float, float> Segment(float ax, float ay, float bx, float by, float h)
        => (x, y) =>
        {
            float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
            float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
            float ex = px - dx * t, ey = py - dy * t;
            return MathF.Sqrt(ex * ex + ey * ey) - h;
        };

    /// <summary>A convex polygon given counter-clockwise.</summary>
    public static Func<float, float, float> Polygon(params (float x, float y)[] p)
        => (x, y) =>
        {
            float d = float.MinValue;
            for (int i = 0; i < p.Length; i++)
            {
                var a = p[i];
                var b = p[(i + 1) % p.Length];
                float ex = b.x - a.x, ey = b.y - a.y, len = MathF.Sqrt(ex * ex + ey * ey);
                // Outward normal of a counter-clockwise edge.
                d = MathF.Max(d, ((x - a.x) * ey - (y - a.y) * ex) / len);
            }
            return d;
        };

    public static Func<float, float, float> Union(Func<float, float, float> a, Func<float, float, float> b) => (x, y) => MathF.Min(a(x, y), b(x, y));

    public static Func<float, float, float> Minus(Func<float, float, float> a, Func<float, float, float> b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
}
