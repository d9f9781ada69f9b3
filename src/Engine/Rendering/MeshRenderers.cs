namespace Engine.Rendering;

/// <summary>Holds the mesh a sibling <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    Mesh? _instance;

    /// <summary>This filter's own copy of the mesh, made on first read.</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMesh is null) return null;
            if (!ReferenceEquals(_instance, sharedMesh))
            {
                var s = sharedMesh;
                _instance = new Mesh
                {
                    vertices = (Vector3[])s.vertices.Clone(), normals = (Vector3[])s.normals.Clone(),
                    uv = (Vector2[])s.uv.Clone(), triangles = (int[])s.triangles.Clone(),
                    file = s.file, bounds = s.bounds, name = s.name + " Instance",
                };
                sharedMesh = _instance;
            }
            return _instance;
        }
        set
        {
            _instance = value;
            sharedMesh = value;
        }
    }
}

/// <summary>Draws the mesh of the sibling <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    internal override RendererKind kind => RendererKind.Mesh;

    /// <summary>The mesh to draw: the sibling filter's, looked up once and again when it goes away.</summary>
    internal Mesh? drawnMesh
    {
        get
        {
            if (_filter is null || !_filter.isAlive) _filter = _gameObject?.GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    public override Bounds localBounds => drawnMesh?.bounds ?? default;

    internal override bool InView(in Frustum frustum) => MeshInView(drawnMesh, frustum);
}

/// <summary>A mesh renderer that carries its own mesh (the enemies' models; no bone skinning).</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;
    public Transform? rootBone;

    internal override RendererKind kind => RendererKind.Mesh;

    public override Bounds localBounds => sharedMesh?.bounds ?? default;

    internal override bool InView(in Frustum frustum) => MeshInView(sharedMesh, frustum);
}
