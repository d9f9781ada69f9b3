/*
 * Stores a corner and a size and computes edges, centre and corners from them on demand. The size
 * may be negative: the edge getters sort the two sides, and Contains and Overlaps test those
 * sorted edges. Edge setters rewrite the stored fields, so the order of reads and writes inside
 * them matters.
 */
using System.Globalization;

namespace Engine;

/// <summary>Axis-aligned 2D rectangle from a minimum corner and a size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => default;

    /// <summary>
    /// The edges are not sorted, so swapped ones give a negative size.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public Vector2 position { readonly get => new(x, y); set { x = value.X; y = value.Y; } }
    public Vector2 size { readonly get => new(width, height); set { width = value.X; height = value.Y; } }
    public Vector2 center
    {
        readonly get => new(x + width * 0.5f, y + height * 0.5f);
        set { x = value.X - width * 0.5f; y = value.Y - height * 0.5f; }
    }
    public Vector2 min { readonly get => new(xMin, yMin); set { xMin = value.X; yMin = value.Y; } }
    public Vector2 max { readonly get => new(xMax, yMax); set { xMax = value.X; yMax = value.Y; } }

    /// <summary>
    /// Reads xMax before moving x because xMax is computed from x. With x = 2 and width 3, setting
    /// xMin to 1 keeps the right edge at 5 and makes the width 4.
    /// </summary>
    public float xMin { readonly get => MathF.Min(x, x + width); set { float xmax = xMax; x = value; width = xmax - x; } }
    public float yMin { readonly get => MathF.Min(y, y + height); set { float ymax = yMax; y = value; height = ymax - y; } }
    public float xMax { readonly get => MathF.Max(x, x + width); set => width = value - x; }
    public float yMax { readonly get => MathF.Max(y, y + height); set => height = value - y; }

    /// <summary>
    /// Minimum edges are inside and maximum edges outside, so a point on the shared edge of two
    /// neighbours belongs to one of them, and an empty rectangle contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 point)
        => point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    /// <summary>
    /// Strict comparisons: rectangles that only touch do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other)
        => other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public static Vector2 NormalizedToPoint(Rect r, Vector2 n)
        => new(Mathf.LerpUnclamped(r.x, r.xMax, n.X), Mathf.LerpUnclamped(r.y, r.yMax, n.Y));

    /// <summary>
    /// Clamps to [0, 1] and gives 0 on an axis of zero size, whereas NormalizedToPoint
    /// extrapolates, so the two undo each other only inside the rectangle.
    /// </summary>
    public static Vector2 PointToNormalized(Rect r, Vector2 p)
        => new(Mathf.InverseLerp(r.x, r.xMax, p.X), Mathf.InverseLerp(r.y, r.yMax, p.Y));

    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}
