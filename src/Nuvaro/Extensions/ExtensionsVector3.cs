namespace Nuvaro;

public static class ExtensionsVector3
{
    public static Vector3 MultipliedBy(this in Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    /// <summary>Each component to the nearest integer, halves to the even neighbour.</summary>
    public static Vector3Int RoundToInt(this Vector3 vector) => Vector3Int.RoundToInt(vector);

    public static Vector3Int FloorToInt(this Vector3 vector) => Vector3Int.FloorToInt(vector);

    public static Vector3Int CeilToInt(this Vector3 vector) => Vector3Int.CeilToInt(vector);
}
