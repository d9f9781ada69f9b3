namespace Nuvaro;

public static class ExtensionsVector2Int
{
    /// <summary>A random integer from x up to but excluding y.</summary>
    public static int RandomWithin(this Vector2Int v) => Random.Range(v.x, v.y);
}
