/*
 * Builds meshes from computed shapes: each shape method appends to shared vertex lists and returns
 * the builder, so several solids can be chained and then copied out by ToMesh. Vertices enter
 * through Add, and faces through Triangle, which sets the winding from the vertex normals. Shape
 * code may therefore list corners in either direction, but must give normals that point outwards.
 */
namespace ModelGen;

/// <summary>Solids of our own shapes (tapered prisms, toothed discs, turned boxes) in the engine's left-handed space (Y up, +Z forward), faces wound to look along their normals.</summary>
internal sealed class SolidBuilder
{
    readonly List<Vector3> _positions = new(), _normals = new();
    readonly List<Vector2> _uv = new();
    readonly List<int> _triangles = new();

    int vertexCount => _positions.Count;

    /// <summary>
    /// Returns the new vertex's index for use in Triangle. The three lists grow together, so one
    /// index serves position, normal and uv; the normal may have any length but zero.
    /// </summary>
    int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        _positions.Add(p);
        _normals.Add(Vector3.Normalize(n));
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        // Drops triangles with practically no area, which have no usable facing. The sphere relies
        // on this at its poles, where a whole ring shrinks to a point.
        if (face.LengthSquared() < 1e-12f) return;
        var n = _normals[a] + _normals[b] + _normals[c];
        // Swaps two corners when the face looks against its normals. With normals along +Z, the
        // corners (0,0,0), (0,1,0), (1,0,0) have a cross product of (0,0,-1), so the last two
        // change places.
        if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>
    /// The corners must run around the edge, either way, because the quad is split along a to c.
    /// Its four vertices are its own, so neighbouring quads keep a hard edge.
    /// </summary>
    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        int i = Add(a, n, new(0, 0)), j = Add(b, n, new(1, 0)), k = Add(c, n, new(1, 1)), l = Add(d, n, new(0, 1));
        Triangle(i, j, k);
        Triangle(i, k, l);
    }

    /// <summary>A box of the given size around its centre, turned by the rotation.</summary>
    public SolidBuilder Box(Vector3 center, Vector3 size, Quaternion rotation = default)
    {
        // An omitted rotation arrives with all components zero, which is no valid turn, so
        // identity takes its place.
        if (rotation == default) rotation = Quaternion.Identity;
        var h = size * 0.5f;
        // P maps corner signs of -1 or 1 to a point on the turned box; N turns a direction only,
        // without size or centre.
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        Vector3 N(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), rotation);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), N(1, 0, 0));
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), N(-1, 0, 0));
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), N(0, 1, 0));
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), N(0, -1, 0));
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), N(0, 0, 1));
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), N(0, 0, -1));
        return this;
    }

    /// <summary>A tapered prism along <paramref name="axis"/> from <paramref name="from"/>: radius r0 at the start, r1 at the end (0 makes a cone).</summary>
    public SolidBuilder Frustum(Vector3 from, Vector3 axis, float length, float r0, float r1, int segments, float phase = 0f)
    {
        axis = Vector3.Normalize(axis);
        // The helper vector must not be nearly parallel to the axis, or the cross product shrinks
        // towards zero and can't be normalized. X takes over from Y once the axis is within about
        // 26 degrees of vertical.
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var v = Vector3.Cross(axis, u);
        var to = from + axis * length;
        Vector3 Dir(int i) { float a = phase + i * MathF.Tau / segments; return u * MathF.Cos(a) + v * MathF.Sin(a); }
        float slope = (r0 - r1) / length;
        for (int i = 0; i < segments; i++)
        {
            Vector3 d0 = Dir(i), d1 = Dir(i + 1);
            Vector3 n0 = d0 + axis * slope, n1 = d1 + axis * slope;
            // Each side has its own four vertices, so the uv restarts per side, yet neighbours
            // share the normal at their common edge and the shading stays smooth around the axis.
            int a = Add(from + d0 * r0, n0, new(0, 0)), b = Add(from + d1 * r0, n1, new(1, 0));
            int c = Add(to + d1 * r1, n1, new(1, 1)), d = Add(to + d0 * r1, n0, new(0, 1));
            Triangle(a, b, c);
            // With r1 at 0, c and d are the same point and one triangle closes the side; for the
            // same reason a cone gets no end cap.
            if (r1 > 0f) Triangle(a, c, d);
        }
        Cap(from, -axis, r0, segments, Dir);
        if (r1 > 0f) Cap(to, axis, r1, segments, Dir);
        return this;
    }

    public SolidBuilder Cylinder(Vector3 center, Vector3 axis, float length, float radius, int segments = 16)
        => Frustum(center - Vector3.Normalize(axis) * (length * 0.5f), axis, length, radius, radius, segments);

    /// <summary>
    /// Takes the caller's direction function so that the rim lands exactly on the side's vertices,
    /// phase included. It adds separate vertices because the cap's flat normal differs from the
    /// sides'.
    /// </summary>
    void Cap(Vector3 center, Vector3 normal, float radius, int segments, Func<int, Vector3> dir)
    {
        int c = Add(center, normal, new(0.5f, 0.5f));
        for (int i = 0; i < segments; i++)
        {
            int a = Add(center + dir(i) * radius, normal, new(0, 0)), b = Add(center + dir(i + 1) * radius, normal, new(1, 0));
            Triangle(c, a, b);
        }
    }

    /// <summary>A flat toothed disc in the XY plane (thickness along Z): a saw blade.</summary>
    public SolidBuilder ToothedDisc(float innerRadius, float toothRadius, int teeth, float thickness)
    {
        // Two rim points per tooth: even ones are roots, odd ones tips.
        int points = teeth * 2;
        Vector3 Rim(int i, float z)
        {
            float a = i * MathF.Tau / points;
            // Each tooth leans forward: its tip sits a little ahead of its root.
            float r = i % 2 == 0 ? innerRadius : toothRadius;
            // With 10 teeth the points lie 18 degrees apart and a tip moves on by 5.4, so the
            // first sits at 23.4 degrees. Staying below a full step keeps it before the next root.
            if (i % 2 == 1) a += MathF.PI / points * 0.6f;
            return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }
        float hz = thickness * 0.5f;
        foreach (var (z, n) in new[] { (hz, Vector3.UnitZ), (-hz, -Vector3.UnitZ) })
        {
            int c = Add(new Vector3(0, 0, z), n, new(0.5f, 0.5f));
            for (int i = 0; i < points; i++)
            {
                int a = Add(Rim(i, z), n, new(0, 0)), b = Add(Rim(i + 1, z), n, new(1, 0));
                Triangle(c, a, b);
            }
        }
        for (int i = 0; i < points; i++)
        {
            Vector3 p0 = Rim(i, hz), p1 = Rim(i + 1, hz);
            var edge = p1 - p0;
            var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            // The edge has two perpendiculars in the plane; p0 + p1 points from the centre towards
            // the edge's middle, so its sign picks the outward one.
            if (Vector3.Dot(n, p0 + p1) < 0f) n = -n;
            Quad(p0, p1, Rim(i + 1, -hz), Rim(i, -hz), n);
        }
        return this;
    }

    /// <summary>A smooth sphere of latitude rings.</summary>
    public SolidBuilder Sphere(Vector3 center, float radius, int rings = 10, int segments = 16)
    {
        // Earlier shapes may already fill the list, so the grid indices below count from here.
        int start = vertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings - MathF.PI / 2f;
            // Runs one step past the last segment: the seam column is stored twice, with u at 0
            // and at 1, so the texture doesn't run backwards across the final strip.
            for (int s = 0; s <= segments; s++)
            {
                float lon = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                Add(center + n * radius, n, new((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // A grid cell's corners are a and a + 1 on one ring and a + row and a + row + 1 on
                // the next. With 16 segments a row holds 17 vertices, so the first cell of ring 1
                // uses 17, 18, 35 and 34 from start.
                int a = start + r * row + s;
                Triangle(a, a + 1, a + row + 1);
                Triangle(a, a + row + 1, a + row);
            }
        return this;
    }

    public Mesh ToMesh()
    {
        var mesh = new Mesh { vertices = _positions.ToArray(), normals = _normals.ToArray(), uv = _uv.ToArray(), triangles = _triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
