namespace Engine.UI;

/// <summary>
/// Triangles of a graphic in its rectangle's own space, with texture coordinates (v = 0 at the bottom of
/// the texture). Built again only when what it depends on changes; the arrays grow and are reused.
/// </summary>
public sealed class UIGeometry
{
    Vector2[] _positions = new Vector2[6];
    Vector2[] _uvs = new Vector2[6];

    public int vertexCount { get; private set; }
    public ReadOnlySpan<Vector2> positions => _positions.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector2> uvs => _uvs.AsSpan(0, vertexCount);

    public void Clear() => vertexCount = 0;

    public void AddTriangle(Vector2 p0, Vector2 uv0, Vector2 p1, Vector2 uv1, Vector2 p2, Vector2 uv2)
    {
        Reserve(3);
        int n = vertexCount;
        _positions[n] = p0; _uvs[n] = uv0;
        _positions[n + 1] = p1; _uvs[n + 1] = uv1;
        _positions[n + 2] = p2; _uvs[n + 2] = uv2;
        vertexCount = n + 3;
    }

    /// <summary>An axis-aligned quad from its minimum and maximum corners.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        var p01 = new Vector2(min.X, max.Y);
        var p10 = new Vector2(max.X, min.Y);
        var uv01 = new Vector2(uvMin.X, uvMax.Y);
        var uv10 = new Vector2(uvMax.X, uvMin.Y);
        AddTriangle(min, uvMin, p01, uv01, max, uvMax);
        AddTriangle(min, uvMin, max, uvMax, p10, uv10);
    }

    void Reserve(int more)
    {
        int need = vertexCount + more;
        if (need <= _positions.Length) return;
        int size = Math.Max(need, _positions.Length * 2);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _uvs, size);
    }

    /// <summary>The bounds of every vertex (for tests and culling).</summary>
    public Rect Bounds()
    {
        if (vertexCount == 0) return default;
        Vector2 min = _positions[0], max = _positions[0];
        for (int i = 1; i < vertexCount; i++)
        {
            min = Vector2.Min(min, _positions[i]);
            max = Vector2.Max(max, _positions[i]);
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The area the triangles cover (they never overlap), for tests of fills.</summary>
    public float Area()
    {
        float sum = 0f;
        for (int i = 0; i + 2 < vertexCount; i += 3)
        {
            Vector2 a = _positions[i], b = _positions[i + 1], c = _positions[i + 2];
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
