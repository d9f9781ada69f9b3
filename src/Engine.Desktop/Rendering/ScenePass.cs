using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The 3D scene, drawn for each enabled camera in ascending depth: what lies outside the camera's view is
/// left out; opaque meshes grouped by mesh and material, then everything transparent (transparent meshes,
/// sprites, particles, world text) by sorting order and back to front, where neighbours in that order that
/// share a mesh and a material go in one instanced draw (its instances are drawn in order, so the order holds).
/// Nothing is allocated per frame once the buffers have grown to the scene.
/// </summary>
public sealed class ScenePass : IRenderPass, IDisposable
{
    GpuTextures? _textures;
    GpuMeshes? _meshes;
    MeshDrawer? _meshDrawer;
    QuadDrawer? _quads;
    Camera[] _cameras = new Camera[4];
    Renderer[] _visible = new Renderer[256];
    Renderer[] _transparent = new Renderer[64];
    double[] _transparentKeys = new double[64];
    int[] _sortSlot = new int[64];
    int[] _singleIndex = new int[64];
    GpuMesh?[] _singleMesh = new GpuMesh?[64];
    Matrix4x4[] _singleModel = new Matrix4x4[64];
    int _transparentCount;

    public int order => 0;

    /// <summary>Instanced mesh draw calls of the last camera drawn (for tests and benchmarks).</summary>
    public int lastMeshDrawCalls => _meshDrawer?.drawCalls ?? 0;

    public void Draw(RenderFrame frame)
    {
        var registry = RenderView.current;
        if (registry is null) return;
        if (_meshDrawer is null)
        {
            _textures = new GpuTextures();
            _meshes = new GpuMeshes();
            _meshDrawer = new MeshDrawer(_textures);
            _quads = new QuadDrawer(_textures);
        }
        int cameras = CollectCameras(registry);
        for (int i = 0; i < cameras; i++) DrawCamera(_cameras[i], registry, frame);
        Array.Clear(_cameras, 0, cameras);
    }

    int CollectCameras(RenderView registry)
    {
        int n = 0;
        var list = registry.cameras;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            if (n == _cameras.Length) Array.Resize(ref _cameras, n * 2);
            // Insertion by depth keeps equal depths in registration order.
            int at = n++;
            while (at > 0 && _cameras[at - 1].depth > c.depth)
            {
                _cameras[at] = _cameras[at - 1];
                at--;
            }
            _cameras[at] = c;
        }
        return n;
    }

    void DrawCamera(Camera camera, RenderView registry, RenderFrame frame)
    {
        if (camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            Rlgl.DrawRenderBatchActive();
            var bg = camera.backgroundColor;
            bg.a = 1f;
            Raylib.ClearBackground(DesktopHost.ToRaylib(bg));
        }
        var viewProjection = BeginCamera(camera, frame);
        var sun = registry.FindSun();
        var lightDir = sun is null ? Vector3.UnitY : Handedness.Direction(sun.transform.forward);
        var lightColour = sun is null ? Vector3.Zero : new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        var ambient = registry.ambientLight;
        var drawer = _meshDrawer!;
        drawer.Begin(viewProjection, Vector3.Normalize(lightDir), lightColour, new Vector3(ambient.r, ambient.g, ambient.b));
        _quads!.Begin(camera);

        Gather(camera, registry);
        SortTransparent();
        drawer.Upload();
        drawer.DrawOpaque();
        DrawTransparent();

        EndCamera();
        Array.Clear(_transparent, 0, _transparentCount);
        Array.Clear(_singleMesh, 0, _transparentCount);
    }

    void Gather(Camera camera, RenderView registry)
    {
        _transparentCount = 0;
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        int count = registry.Cull(camera, ref _visible);
        var visible = _visible;
        for (int i = 0; i < count; i++)
        {
            var r = visible[i];
            if (RenderView.KindOf(r) == RendererKind.Mesh)
            {
                var mesh = RenderView.MeshOf(r);
                if (mesh is null) continue;
                var gpu = _meshes!.Get(mesh);
                if (gpu is null) continue;
                var material = RenderView.MaterialOf(r);
                var model = Handedness.Model(r.transform.localToWorldMatrix);
                if (!material.isTransparent)
                {
                    _meshDrawer!.AddOpaque(gpu, material, model);
                    continue;
                }
                int at = AddTransparent(r, Vector3.Dot(r.bounds.center - eye, forward));
                _singleModel[at] = model;
                _singleMesh[at] = gpu;
                continue;
            }
            AddTransparent(r, Vector3.Dot(r.transform.position - eye, forward));
        }
        Array.Clear(visible, 0, count);
    }

    int AddTransparent(Renderer r, float depth)
    {
        int at = _transparentCount++;
        if (at == _transparent.Length)
        {
            int n = at * 2;
            Array.Resize(ref _transparent, n);
            Array.Resize(ref _transparentKeys, n);
            Array.Resize(ref _sortSlot, n);
            Array.Resize(ref _singleIndex, n);
            Array.Resize(ref _singleMesh, n);
            Array.Resize(ref _singleModel, n);
        }
        _transparent[at] = r;
        // Sorting order first, then the farthest first.
        _transparentKeys[at] = r.sortingOrder * 1e7 - depth;
        _sortSlot[at] = at;
        return at;
    }

    /// <summary>Orders the transparent items, and reserves the meshes' instances in that order, before the upload.</summary>
    void SortTransparent()
    {
        int n = _transparentCount;
        if (n == 0) return;
        // The keys carry the item's slot, so each item keeps its data after sorting.
        Array.Sort(_transparentKeys, _sortSlot, 0, n);
        for (int i = 0; i < n; i++)
        {
            int slot = _sortSlot[i];
            if (_singleMesh[slot] is not null) _singleIndex[slot] = _meshDrawer!.AddSingle(_singleModel[slot]);
        }
    }

    void DrawTransparent()
    {
        int n = _transparentCount;
        if (n == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < n;)
        {
            int slot = _sortSlot[i];
            var mesh = _singleMesh[slot];
            if (mesh is null)
            {
                // Quads face the camera or may be mirrored: both sides show.
                Rlgl.DisableBackfaceCulling();
                DrawQuads(_transparent[slot]);
                i++;
                continue;
            }
            // Neighbours with the same mesh and material have neighbouring instances: one draw.
            var material = _transparent[slot].sharedMaterial!;
            int run = 1;
            while (i + run < n && ReferenceEquals(_singleMesh[_sortSlot[i + run]], mesh)
                   && ReferenceEquals(_transparent[_sortSlot[i + run]].sharedMaterial, material)) run++;
            // A see-through solid shows its near side only, as it does when opaque.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            _meshDrawer!.DrawSingles(mesh, material, _singleIndex[slot], run);
            i += run;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawQuads(Renderer r)
    {
        switch (r)
        {
            case SpriteRenderer s: _quads!.Sprite(s); break;
            case ParticleSystemRenderer p: _quads!.Particles(p); break;
            case TextMesh t: _quads!.Text(t); break;
        }
    }

    /// <summary>Sets Raylib's projection and view to the camera's, as BeginMode3D does but with its clip planes.</summary>
    static Matrix4x4 BeginCamera(Camera camera, RenderFrame frame)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double aspect = camera.aspect, near = camera.nearClipPlane, far = camera.farClipPlane;
        if (camera.orthographic)
        {
            double top = camera.orthographicSize, right = top * aspect;
            Rlgl.Ortho(-right, right, -top, top, near, far);
        }
        else
        {
            double top = near * Math.Tan(camera.fieldOfView * 0.5 * Math.PI / 180.0), right = top * aspect;
            Rlgl.Frustum(-right, right, -top, top, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = Matrix4x4.Transpose(Handedness.View(camera.transform.position, camera.transform.rotation));
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        _ = frame;
        return Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    static void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        _quads?.Dispose();
        _meshDrawer?.Dispose();
        _meshes?.Dispose();
        _textures?.Dispose();
        _meshDrawer = null;
    }
}
