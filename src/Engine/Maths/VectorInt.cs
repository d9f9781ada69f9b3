/*
 * Defines two- and three-component int vectors as plain mutable structs compared by value. They
 * convert to float vectors implicitly, but coming back requires choosing RoundToInt, FloorToInt or
 * CeilToInt, which apply the Mathf function of that name to each component. The equality operators
 * and Equals(object) both go through the typed Equals.
 */
namespace Engine;

/// <summary>A pair of ints: grid cells, pixel sizes, int ranges.</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x, y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2Int zero => default;
    public static Vector2Int one => new(1, 1);

    /// <summary>
    /// A float holds whole numbers exactly only up to 16,777,216; larger components may be rounded.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public static Vector2Int operator *(Vector2Int a, int k) => new(a.x * k, a.y * k);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);
    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);

    /// <summary>
    /// Halves go to even: (0.5, 1.5) gives (0, 2).
    /// </summary>
    public static Vector2Int RoundToInt(Vector2 v) => new(Mathf.RoundToInt(v.X), Mathf.RoundToInt(v.Y));
    /// <summary>
    /// Rounds down on both sides of zero, so (-0.5, 1.9) gives (-1, 1) and cells keep equal width
    /// across the origin.
    /// </summary>
    public static Vector2Int FloorToInt(Vector2 v) => new(Mathf.FloorToInt(v.X), Mathf.FloorToInt(v.Y));
    public static Vector2Int CeilToInt(Vector2 v) => new(Mathf.CeilToInt(v.X), Mathf.CeilToInt(v.Y));

    /// <summary>
    /// Compares the same fields that GetHashCode combines; a new field must join both, or equal
    /// values could hash differently.
    /// </summary>
    public readonly bool Equals(Vector2Int o) => x == o.x && y == o.y;
    /// <summary>
    /// Null and other types, including Vector2, give false, as the pattern does not use the
    /// implicit conversion.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Vector2Int v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => $"({x}, {y})";
}

/// <summary>Three ints.</summary>
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int x, y, z;

    public Vector3Int(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static Vector3Int zero => default;
    public static Vector3Int one => new(1, 1, 1);

    /// <summary>
    /// The float precision limit of 16,777,216 applies to each component here too.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.x, v.y, v.z);
    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.Equals(b);
    public static bool operator !=(Vector3Int a, Vector3Int b) => !a.Equals(b);

    /// <summary>
    /// Halves go to even here as well: (2.5, -0.5, 3.5) gives (2, 0, 4).
    /// </summary>
    public static Vector3Int RoundToInt(Vector3 v) => new(Mathf.RoundToInt(v.X), Mathf.RoundToInt(v.Y), Mathf.RoundToInt(v.Z));
    public static Vector3Int FloorToInt(Vector3 v) => new(Mathf.FloorToInt(v.X), Mathf.FloorToInt(v.Y), Mathf.FloorToInt(v.Z));
    public static Vector3Int CeilToInt(Vector3 v) => new(Mathf.CeilToInt(v.X), Mathf.CeilToInt(v.Y), Mathf.CeilToInt(v.Z));

    /// <summary>
    /// z takes part in both equality and the hash.
    /// </summary>
    public readonly bool Equals(Vector3Int o) => x == o.x && y == o.y && z == o.z;
    public override readonly bool Equals(object? obj) => obj is Vector3Int v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => $"({x}, {y}, {z})";
}
