/*
 * Turns a primitive type into a finished mesh: Build makes a fresh Builder, one shape method fills
 * it, and ToMesh copies the result out. Flat shapes add their corners directly, while round ones
 * list rings from bottom to top or around a tube and hand them to Revolve. Vertices must be added
 * before the quads that index them, because winding is worked out from stored positions and
 * normals. Shape methods can therefore list corners in either rotational direction, but their
 * normals must point outwards. No state is kept between builds; Mesh.GetPrimitive does the
 * caching.
 */
namespace Engine;

/// <summary>
/// Builds the primitive shapes in the phone engine's sizes: cube 1, sphere diameter 1, cylinder and capsule
/// 2 high and 1 wide, plane 10 x 10 facing up, quad 1 x 1 facing -Z; cone 1 high and 1 wide, torus 1 wide.
/// Round shapes are surfaces of revolution about Y, built from a profile of rings.
/// </summary>
internal static class MeshPrimitives
{
    /// <summary>
    /// Steps around the Y axis. Each ring stores one vertex more, 25, because the seam needs both u
    /// = 0 and u = 1 at the same position.
    /// </summary>
    const int Segments = 24;

    public static Mesh Build(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube: Cube(b); break;
            case PrimitiveType.Sphere: Sphere(b); break;
            case PrimitiveType.Capsule: Capsule(b); break;
            case PrimitiveType.Cylinder: Cylinder(b); break;
            case PrimitiveType.Plane: Grid(b, 10f, 10); break;
            case PrimitiveType.Quad: Quad(b); break;
            case PrimitiveType.Cone: Cone(b); break;
            // Torus has no case of its own, so a new enum value without one would also come out as
            // a torus.
            default: Torus(b); break;
        }
        var mesh = b.ToMesh();
        mesh.name = type.ToString();
        return mesh;
    }

    /// <summary>
    /// Every face gets its own four vertices, 24 in total, so normals stay flat and each face
    /// carries the whole texture. The u and v arguments set which way the texture runs.
    /// </summary>
    static void Cube(Builder b)
    {
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
    }

    /// <summary>A unit square at half a unit along <paramref name="n"/>, spanned by u and v.</summary>
    static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v)
    {
        int start = b.count;
        var c = n * 0.5f;
        b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0f, 0f));
        b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1f, 0f));
        b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1f, 1f));
        b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0f, 1f));
        b.Quad(start, start + 1, start + 2, start + 3);
    }

    /// <summary>
    /// The indices 0 to 3 are absolute, so the builder must be empty here.
    /// </summary>
    static void Quad(Builder b)
    {
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0f, 0f));
        b.Add(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1f, 0f));
        b.Add(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1f, 1f));
        b.Add(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0f, 1f));
        b.Quad(0, 1, 2, 3);
    }

    static void Grid(Builder b, float size, int cells)
    {
        int row = cells + 1;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float fx = (float)x / cells, fz = (float)z / cells;
                b.Add(new Vector3((fx - 0.5f) * size, 0f, (fz - 0.5f) * size), Vector3.UnitY, new Vector2(fx, fz));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Vertices lie row by row along x. With 10 cells a row has 11, so cell x = 2, z =
                // 1 gives i = 13 and the quad 13, 14, 25, 24. No start offset is added, so this
                // too needs an empty builder.
                int i = z * row + x;
                b.Quad(i, i + 1, i + row + 1, i + row);
            }
    }

    // Surfaces of revolution --------------------------------------------------------------------------

    /// <summary>One ring of a profile: radius and height, the normal in the (radial, up) plane, and v.</summary>
    readonly record struct Ring(float radius, float y, float normalR, float normalY, float v, bool newStrip = false);

    static void Sphere(Builder b)
    {
        var rings = new List<Ring>();
        AddArc(rings, 0f, 0f, 0.5f, -90f, 90f, 16, 0f, 1f);
        Revolve(b, rings);
    }

    static void Capsule(Builder b)
    {
        var rings = new List<Ring>();
        AddArc(rings, 0f, -0.5f, 0.5f, -90f, 0f, 8, 0f, 0.25f);
        // The first arc ends at y = -0.5 and this one begins at y = 0.5, both with radius 0.5.
        // Neither ring sets newStrip, so Revolve joins them and that band is the straight side,
        // with v from 0.25 to 0.75.
        AddArc(rings, 0f, 0.5f, 0.5f, 0f, 90f, 8, 0.75f, 1f);
        Revolve(b, rings);
    }

    static void Cylinder(Builder b)
    {
        // Rings at the rim are doubled, once with the cap's normal and once with the side's, to
        // keep the edge hard. newStrip on the second of each pair stops Revolve from joining the
        // two.
        var rings = new List<Ring>
        {
            new(0f, -1f, 0f, -1f, 0f), new(0.5f, -1f, 0f, -1f, 0f),
            new(0.5f, -1f, 1f, 0f, 0f, true), new(0.5f, 1f, 1f, 0f, 1f),
            new(0.5f, 1f, 0f, 1f, 1f, true), new(0f, 1f, 0f, 1f, 1f),
        };
        Revolve(b, rings);
    }

    static void Cone(Builder b)
    {
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        float len = MathF.Sqrt(1f + 0.25f);
        float nr = 1f / len, ny = 0.5f / len;
        var rings = new List<Ring>
        {
            new(0f, -0.5f, 0f, -1f, 0f), new(0.5f, -0.5f, 0f, -1f, 0f),
            new(0.5f, -0.5f, nr, ny, 0f, true), new(0f, 0.5f, nr, ny, 1f),
        };
        Revolve(b, rings);
    }

    static void Torus(Builder b)
    {
        var rings = new List<Ring>();
        const float major = 0.35f, minor = 0.15f;
        const int steps = 16;
        // The last ring repeats the first at v = 1, which closes the tube without running the
        // texture backwards over the final band.
        for (int i = 0; i <= steps; i++)
        {
            float a = i * MathF.Tau / steps;
            float nr = MathF.Cos(a), ny = MathF.Sin(a);
            rings.Add(new Ring(major + minor * nr, minor * ny, nr, ny, (float)i / steps));
        }
        Revolve(b, rings);
    }

    /// <summary>Rings along a circular arc of the profile (angles in degrees from the radial axis).</summary>
    static void AddArc(List<Ring> rings, float centreR, float centreY, float radius, float from, float to, int steps, float v0, float v1)
    {
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            float a = (from + (to - from) * t) * Mathf.Deg2Rad;
            float nr = MathF.Cos(a), ny = MathF.Sin(a);
            // Cosine at 90 degrees can round to just below zero, so the radius is clamped. For the
            // sphere, step 4 of 16 is -45 degrees: radius 0.354, y -0.354, v 0.25.
            rings.Add(new Ring(MathF.Max(0f, centreR + radius * nr), centreY + radius * ny, nr, ny, v0 + (v1 - v0) * t));
        }
    }

    static void Revolve(Builder b, List<Ring> rings)
    {
        int row = Segments + 1;
        int start = b.count;
        foreach (var ring in rings)
        {
            for (int s = 0; s <= Segments; s++)
            {
                float u = (float)s / Segments, a = u * MathF.Tau;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                b.Add(new Vector3(ring.radius * c, ring.y, ring.radius * sn),
                    new Vector3(ring.normalR * c, ring.normalY, ring.normalR * sn).Normalized(), new Vector2(u, ring.v));
            }
        }
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            // The flag belongs to the upper ring of a pair: it drops the band beneath that ring,
            // not the one above.
            if (rings[r + 1].newStrip) continue;
            for (int s = 0; s < Segments; s++)
            {
                int i = start + r * row + s;
                b.Quad(i, i + 1, i + row + 1, i + row);
            }
        }
    }

    // Assembly ----------------------------------------------------------------------------------------

    sealed class Builder
    {
        /// <summary>
        /// Parallel lists: index i means the same vertex in positions, normals and uv, which holds
        /// because Add appends to all three.
        /// </summary>
        readonly List<Vector3> _positions = new(), _normals = new();
        readonly List<Vector2> _uv = new();
        readonly List<int> _triangles = new();

        public int count => _positions.Count;

        public void Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
        }

        /// <summary>Two triangles of a quad; each is wound to face along its vertex normals.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        void Triangle(int a, int b, int c)
        {
            // The cross product uses the same order as Mesh.FaceNormal, so it points to the front
            // side. When it opposes the summed vertex normals, swapping two corners flips the
            // triangle. Its length is twice the area, so the test below drops triangles smaller
            // than about 5e-7; their vertices stay, which keeps the callers' index arithmetic
            // valid.
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (face.LengthSquared() < 1e-12f) return;  // the collapsed triangles at a pole
            var n = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        public Mesh ToMesh()
        {
            var mesh = new Mesh
            {
                vertices = _positions.ToArray(),
                normals = _normals.ToArray(),
                uv = _uv.ToArray(),
                triangles = _triangles.ToArray(),
            };
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
