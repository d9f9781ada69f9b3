namespace Engine;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad, Cone, Torus }

/// <summary>
/// Triangles in the engine's left-handed space, front faces wound clockwise as seen from outside. A mesh either
/// carries its vertex data or names a model file (glTF or OBJ) the desktop renderer loads. Arrays are replaced,
/// not edited in place, to change a mesh: the renderer re-uploads when an array reference changes.
/// </summary>
public class Mesh : EngineObject
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    /// <summary>A model file drawn in place of the vertex data; empty when the mesh carries its own.</summary>
    public string file = "";
    /// <summary>The box of the vertices in the mesh's own space (set it for a file mesh to give renderers bounds).</summary>
    public Bounds bounds;

    public Mesh() { }

    public static Mesh FromFile(string file, Bounds bounds = default)
        => new() { file = file, bounds = bounds, name = Path.GetFileNameWithoutExtension(file) };

    public int vertexCount => vertices.Length;

    public void RecalculateBounds()
    {
        var v = vertices;
        if (v.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 lo = v[0], hi = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            lo = Vector3.Min(lo, v[i]);
            hi = Vector3.Max(hi, v[i]);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        bounds = b;
    }

    /// <summary>Smooth normals from the triangles (area-weighted face normals summed per vertex).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        var t = triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var face = FaceNormal(t[i], t[i + 1], t[i + 2]);
            n[t[i]] += face;
            n[t[i + 1]] += face;
            n[t[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        normals = n;
    }

    /// <summary>The outward (front-face) normal of a triangle, unnormalised: clockwise winding in a left-handed space.</summary>
    internal Vector3 FaceNormal(int a, int b, int c)
        => Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);

    static readonly Mesh?[] s_primitives = new Mesh?[8];

    /// <summary>The engine's shared mesh of a primitive shape (one per shape, made on first use).</summary>
    public static Mesh GetPrimitive(PrimitiveType type)
    {
        lock (s_primitives)
            return s_primitives[(int)type] ??= MeshPrimitives.Build(type);
    }
}
