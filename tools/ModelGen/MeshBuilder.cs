/*
 * Collects parts in four growing lists: Add appends one transformed primitive and returns the
 * builder, so calls chain, and ToMesh copies the lists into a mesh. Vertices, normals and uv stay
 * aligned by index, which the triangle indices rely on.
 */
namespace ModelGen;

/// <summary>Merges copies of the engine's primitive meshes, each placed, turned and stretched, into one mesh.</summary>
internal sealed class MeshBuilder
{
    readonly List<Vector3> _vertices = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uv = new();
    readonly List<int> _triangles = new();

    public MeshBuilder Add(PrimitiveType type, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var source = Mesh.GetPrimitive(type);
        var rotation = Quaternion.Euler(euler.X, euler.Y, euler.Z);
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: stretch, then
        // turn, then move. Another order would skew the part or swing it around the origin.
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(m, out var inverse);
        // The inverse transpose keeps normals perpendicular to a surface stretched unevenly. It
        // needs an inverse, so no scale component may be 0.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int start = _vertices.Count;
        for (int i = 0; i < source.vertices.Length; i++)
        {
            _vertices.Add(Vector3.Transform(source.vertices[i], m));
            _normals.Add(Vector3.Normalize(Vector3.TransformNormal(source.normals[i], normalMatrix)));
            _uv.Add(source.uv[i]);
        }
        // Source indices count from 0 in each primitive. If 24 vertices were already held, the new
        // part's index 0 becomes 24.
        foreach (int t in source.triangles) _triangles.Add(start + t);
        return this;
    }

    /// <summary>The same part on both sides: at +x and mirrored at -x (the turn about Z mirrored too).</summary>
    public MeshBuilder Pair(PrimitiveType type, Vector3 position, Vector3 scale, Vector3 euler = default)
        => Add(type, position, scale, euler).Add(type, position with { X = -position.X }, scale, euler with { Y = -euler.Y, Z = -euler.Z });

    public Mesh ToMesh()
    {
        var mesh = new Mesh
        {
            vertices = _vertices.ToArray(),
            normals = _normals.ToArray(),
            uv = _uv.ToArray(),
            triangles = _triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
