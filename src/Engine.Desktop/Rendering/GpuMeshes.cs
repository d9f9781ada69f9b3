/*
 * Turns engine meshes into Raylib meshes ready to draw and owns the GPU memory behind them. Get
 * finds or creates a mesh's entry, then either loads its model file or uploads its arrays if one
 * was replaced since the last upload. Upload builds an indexed or an unrolled mesh, both through
 * WriteVertex, which converts to Raylib's handedness and texture origin. Models from files are
 * shared by path, so entries only borrow their parts and Dispose unloads the models themselves.
 */
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>One engine mesh on the GPU: its Raylib meshes (several for a model file) and a slot for grouping draws.</summary>
internal sealed class GpuMesh
{
    public RMesh[] parts = Array.Empty<RMesh>();
    public Model model;
    /// <summary>
    /// Set at the first load attempt, even a failed one. It also marks the parts as borrowed from a
    /// shared model, so Release leaves them loaded.
    /// </summary>
    public bool fromFile;
    public int slot;
    // The arrays last uploaded: a mesh changes by getting new arrays.
    public object? vertices, normals, uv, triangles;
}

/// <summary>Uploads engine meshes once (again when their arrays are replaced) and loads model files once.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// Keyed by reference, so two meshes with equal contents keep separate entries and slots.
    /// </summary>
    readonly Dictionary<Engine.Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, Model> _models = new(StringComparer.Ordinal);
    int _nextSlot;

    /// <summary>
    /// Returns null when there is nothing to draw: an empty mesh, a missing file or a model without
    /// meshes.
    /// </summary>
    public GpuMesh? Get(Engine.Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh { slot = _nextSlot++ };
            _meshes.Add(mesh, gpu);
        }
        if (mesh.file.Length > 0) return LoadFile(mesh, gpu);
        if (!ReferenceEquals(gpu.vertices, mesh.vertices) || !ReferenceEquals(gpu.triangles, mesh.triangles)
            || !ReferenceEquals(gpu.normals, mesh.normals) || !ReferenceEquals(gpu.uv, mesh.uv))
            Upload(mesh, gpu);
        return gpu.parts.Length > 0 ? gpu : null;
    }

    GpuMesh? LoadFile(Engine.Mesh mesh, GpuMesh gpu)
    {
        // Later calls answer from the first attempt, so a missing file is not looked for again for
        // this mesh.
        if (gpu.fromFile) return gpu.parts.Length > 0 ? gpu : null;
        gpu.fromFile = true;
        string path = AssetPath.Resolve(mesh.file);
        if (!_models.TryGetValue(path, out var model))
        {
            if (!File.Exists(path))
            {
                Debug.LogError($"Model file not found: {mesh.file}");
                return null;
            }
            model = Raylib.LoadModel(path);
            _models.Add(path, model);
        }
        gpu.model = model;
        gpu.parts = new RMesh[model.MeshCount];
        for (int i = 0; i < model.MeshCount; i++) gpu.parts[i] = model.Meshes[i];
        // Bounds that already have a size are kept; the file's box only fills in empty ones.
        if (mesh.bounds.size == Vector3.Zero && model.MeshCount > 0) mesh.bounds = ModelBounds(model);
        return gpu.parts.Length > 0 ? gpu : null;
    }

    /// <summary>A file's box, mirrored into the engine's space so renderers can report bounds.</summary>
    static Bounds ModelBounds(Model model)
    {
        var box = Raylib.GetModelBoundingBox(model);
        var a = Handedness.Point(box.Min);
        var b = Handedness.Point(box.Max);
        var bounds = new Bounds();
        // Mirroring can swap which corner is the smaller on an axis: 1 and 3 negated become -1 and
        // -3, so the corners are sorted again into -3 and -1.
        bounds.SetMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        return bounds;
    }

    void Upload(Engine.Mesh mesh, GpuMesh gpu)
    {
        // The old parts are unloaded and the new arrays recorded before the emptiness check, so a
        // mesh that became empty stops drawing and is not uploaded again on each Get.
        Release(gpu);
        gpu.vertices = mesh.vertices;
        gpu.normals = mesh.normals;
        gpu.uv = mesh.uv;
        gpu.triangles = mesh.triangles;
        if (mesh.vertices.Length == 0 || mesh.triangles.Length < 3) return;
        // 16-bit indices reach 65,535 vertices; a mesh of 70,000 takes the unrolled path.
        var r = mesh.vertices.Length <= ushort.MaxValue ? Indexed(mesh) : Unrolled(mesh);
        // Passed by reference because the upload writes the GPU buffer ids into the struct, so it
        // is stored in parts only afterwards.
        Raylib.UploadMesh(ref r, false);
        gpu.parts = new[] { r };
    }

    static RMesh Indexed(Engine.Mesh mesh)
    {
        int n = mesh.vertices.Length;
        var r = Alloc(n, mesh.triangles.Length / 3, indexed: true);
        for (int i = 0; i < n; i++) WriteVertex(mesh, i, i, r);
        Handedness.Winding(mesh.triangles.AsSpan(0, r.TriangleCount * 3), new Span<ushort>(r.Indices, r.TriangleCount * 3));
        return r;
    }

    /// <summary>A mesh too big for 16-bit indices is drawn from its triangles' corners directly.</summary>
    static RMesh Unrolled(Engine.Mesh mesh)
    {
        // Integer division drops an incomplete last triangle: 8 indices give 2 triangles and 6
        // corners.
        int corners = mesh.triangles.Length / 3 * 3;
        var r = Alloc(corners, corners / 3, indexed: false);
        for (int i = 0; i < corners; i += 3)
        {
            WriteVertex(mesh, mesh.triangles[i], i, r);
            // The second and third corners trade places because mirroring turns a triangle's
            // facing around: indices 4, 5, 6 are written as 4, 6, 5.
            WriteVertex(mesh, mesh.triangles[i + 2], i + 1, r);
            WriteVertex(mesh, mesh.triangles[i + 1], i + 2, r);
        }
        return r;
    }

    static RMesh Alloc(int vertices, int triangles, bool indexed)
    {
        var r = new RMesh(vertices, triangles);
        r.AllocVertices();
        r.AllocNormals();
        r.AllocTexCoords();
        if (indexed) r.AllocIndices();
        return r;
    }

    static void WriteVertex(Engine.Mesh mesh, int from, int to, RMesh r)
    {
        var p = Handedness.Point(mesh.vertices[from]);
        // Normals and texture coordinates may be shorter than the vertices. A vertex without them
        // gets an upward normal and coordinates (0, 0), stored as (0, 1) after the flip below.
        var n = from < mesh.normals.Length ? Handedness.Direction(mesh.normals[from]) : Vector3.UnitY;
        var uv = from < mesh.uv.Length ? mesh.uv[from] : Vector2.Zero;
        r.Vertices[to * 3] = p.X; r.Vertices[to * 3 + 1] = p.Y; r.Vertices[to * 3 + 2] = p.Z;
        r.Normals[to * 3] = n.X; r.Normals[to * 3 + 1] = n.Y; r.Normals[to * 3 + 2] = n.Z;
        // Engine texture coordinates start at the image's bottom; GPU images start at their top row.
        r.TexCoords[to * 2] = uv.X; r.TexCoords[to * 2 + 1] = 1f - uv.Y;
    }

    static void Release(GpuMesh gpu)
    {
        if (!gpu.fromFile)
            foreach (var part in gpu.parts) Raylib.UnloadMesh(part);
        gpu.parts = Array.Empty<RMesh>();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Release(gpu);
        foreach (var model in _models.Values) Raylib.UnloadModel(model);
        _meshes.Clear();
        _models.Clear();
    }
}

/// <summary>Where asset files named relative to the app are found.</summary>
internal static class AssetPath
{
    public static string Resolve(string file) => Path.IsPathRooted(file) ? file : Path.Combine(AppContext.BaseDirectory, file);
}
