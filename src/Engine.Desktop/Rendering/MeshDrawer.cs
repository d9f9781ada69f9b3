/*
 * Draws one camera's meshes as instanced calls that read their model matrices from a single vertex
 * buffer. Begin clears the counts and sets the uniforms, AddOpaque and AddSingle collect draws,
 * Upload sorts and sends the matrices, and only then may DrawOpaque and DrawSingles run. The
 * buffer holds the opaque matrices in sorted order, followed by the singles in the order they were
 * added. Adding an opaque draw after Upload would move _opaqueCount, and so the place where
 * DrawSingles looks for its instances.
 */
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Draws meshes instanced. Opaque draws are sorted by mesh and material, so each run of equal keys is one
/// draw call; every instance's model matrix goes into one GPU buffer uploaded once per camera. A frame of a
/// thousand enemies of a few kinds is a handful of draw calls, outside Raylib's immediate-mode batch.
/// </summary>
internal sealed unsafe class MeshDrawer : IDisposable
{
    const int FloatType = 0x1406; // GL_FLOAT
    const int MatrixBytes = 64;

    readonly MeshProgram _lit = new(ShaderSources.LitFragment);
    readonly MeshProgram _unlit = new(ShaderSources.UnlitFragment);
    readonly MeshProgram _grey = new(ShaderSources.GreyscaleFragment);
    readonly GpuTextures _textures;

    uint _vbo;
    int _vboCapacity;
    Matrix4x4[] _instances = new Matrix4x4[256];
    Matrix4x4[] _singles = new Matrix4x4[64];
    /// <summary>
    /// Counts the singles alone; the opaque draws have their own count.
    /// </summary>
    int _instanceCount;

    // Opaque draws: a sort key per draw and the draw's data, by draw index.
    long[] _keys = new long[256];
    /// <summary>
    /// After Upload, entry i is the draw index whose matrix sits at instance i.
    /// </summary>
    int[] _order = new int[256];
    Matrix4x4[] _matrices = new Matrix4x4[256];
    GpuMesh[] _meshes = new GpuMesh[256];
    Material[] _materials = new Material[256];
    int _opaqueCount;
    Matrix4x4 _viewProjection;

    public MeshDrawer(GpuTextures textures) => _textures = textures;

    public int drawCalls { get; private set; }

    public void Begin(Matrix4x4 viewProjection, Vector3 lightDirection, Vector3 lightColour, Vector3 ambient)
    {
        _viewProjection = viewProjection;
        _opaqueCount = 0;
        _instanceCount = 0;
        drawCalls = 0;
        // Uniform values belong to a program, so each of the three needs its own copy for this
        // camera.
        SetFrameUniforms(_lit, lightDirection, lightColour, ambient);
        SetFrameUniforms(_unlit, lightDirection, lightColour, ambient);
        SetFrameUniforms(_grey, lightDirection, lightColour, ambient);
    }

    void SetFrameUniforms(MeshProgram p, Vector3 lightDirection, Vector3 lightColour, Vector3 ambient)
    {
        Rlgl.EnableShader(p.shader.Id);
        Rlgl.SetUniformMatrix(p.mvp, _viewProjection);
        // A negative location means the program has no such uniform, so it is skipped.
        if (p.lightDir >= 0) Rlgl.SetUniform(p.lightDir, &lightDirection, (int)ShaderUniformDataType.Vec3, 1);
        if (p.lightColor >= 0) Rlgl.SetUniform(p.lightColor, &lightColour, (int)ShaderUniformDataType.Vec3, 1);
        if (p.ambient >= 0) Rlgl.SetUniform(p.ambient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.DisableShader();
    }

    public void AddOpaque(GpuMesh mesh, Material material, in Matrix4x4 model)
    {
        int i = _opaqueCount++;
        // The five opaque arrays share one length, so this check covers them all.
        if (i == _keys.Length) Grow();
        // Mesh slot from bit 36 up, shader kind from bit 32, material id in the low 32 bits: slot
        // 2, kind 1, id 5 gives 0x2100000005. The uint cast stops a negative id from
        // sign-extending over the upper fields.
        _keys[i] = ((long)mesh.slot << 36) | ((long)material.shaderKind << 32) | (uint)material.GetInstanceID();
        // Written anew each time, because the previous camera's sort left the array permuted.
        _order[i] = i;
        _matrices[i] = model;
        _meshes[i] = mesh;
        _materials[i] = material;
    }

    void Grow()
    {
        int n = _keys.Length * 2;
        Array.Resize(ref _keys, n);
        Array.Resize(ref _order, n);
        Array.Resize(ref _matrices, n);
        Array.Resize(ref _meshes, n);
        Array.Resize(ref _materials, n);
    }

    /// <summary>Keeps the matrix of a single (transparent) draw; returns its number for <see cref="DrawSingle"/>.</summary>
    public int AddSingle(in Matrix4x4 model)
    {
        if (_instanceCount == _singles.Length) Array.Resize(ref _singles, _singles.Length * 2);
        _singles[_instanceCount] = model;
        return _instanceCount++;
    }

    /// <summary>Draws <paramref name="count"/> singles from <paramref name="first"/> on, in order, in one instanced call.</summary>
    public void DrawSingles(GpuMesh mesh, Material material, int first, int count) => Draw(mesh, material, _opaqueCount + first, count);

    void EnsureInstances(int count)
    {
        if (count > _instances.Length) Array.Resize(ref _instances, Math.Max(count, _instances.Length * 2));
    }

    /// <summary>Sorts the opaque draws, lays out every instance and sends them to the GPU in one upload.</summary>
    public void Upload()
    {
        int singles = _instanceCount;
        int total = _opaqueCount + singles;
        EnsureInstances(total);
        // Moves only keys and indices; matrices, meshes and materials stay at their draw index and
        // are reached through _order.
        Array.Sort(_keys, _order, 0, _opaqueCount);
        for (int i = 0; i < _opaqueCount; i++) _instances[i] = _matrices[_order[i]];
        // With 5 opaque draws, single number 2 becomes instance 7.
        Array.Copy(_singles, 0, _instances, _opaqueCount, singles);
        if (total == 0) return;
        int bytes = total * MatrixBytes;
        if (bytes > _vboCapacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            // Sizes are in bytes: after 640 (10 matrices), a need for 704 allocates 1280. The old
            // contents can go, since the whole range is written next.
            _vboCapacity = Math.Max(bytes, _vboCapacity * 2);
            _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity, true);
        }
        fixed (Matrix4x4* data = _instances) Rlgl.UpdateVertexBuffer(_vbo, data, bytes, 0);
    }

    public void DrawOpaque()
    {
        int i = 0;
        while (i < _opaqueCount)
        {
            // Sorting put equal keys side by side, so i and j - i are also the run's first
            // instance and length: keys 4, 9, 9 give runs (0, 1) and (1, 2).
            int j = i + 1;
            while (j < _opaqueCount && _keys[j] == _keys[i]) j++;
            int d = _order[i];
            Draw(_meshes[d], _materials[d], i, j - i);
            i = j;
        }
    }

    public void Draw(GpuMesh mesh, Material material, int first, int count)
    {
        var p = material.shaderKind switch
        {
            ShaderKind.Unlit => _unlit,
            ShaderKind.Greyscale => _grey,
            _ => _lit,
        };
        Rlgl.EnableShader(p.shader.Id);
        var colour = (Vector4)material.color;
        Rlgl.SetUniform(p.colour, &colour, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_textures.IdOf(material.mainTexture));
        int unit = 0;
        Rlgl.SetUniform(p.texture, &unit, (int)ShaderUniformDataType.Int, 1);
        var parts = mesh.parts;
        for (int k = 0; k < parts.Length; k++)
        {
            ref var part = ref parts[k];
            Rlgl.EnableVertexArray(part.VaoId);
            // The attribute pointers set below capture the bound buffer, and Upload may have
            // replaced it since this vertex array was last used.
            Rlgl.EnableVertexBuffer(_vbo);
            for (uint c = 0; c < 4; c++)
            {
                uint loc = ShaderSources.InstanceLocation + c;
                Rlgl.EnableVertexAttribute(loc);
                // The draw calls take no first instance, so the offset selects it: first 3, column
                // 2 starts at 3 * 64 + 2 * 16 = 224.
                Rlgl.SetVertexAttribute(loc, 4, FloatType, false, MatrixBytes, first * MatrixBytes + (int)c * 16);
                // Divisor 1 advances the matrix once per instance instead of once per vertex.
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
            if (part.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, count);
            else Rlgl.DrawVertexArrayInstanced(0, part.VertexCount, count);
            drawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// The textures were passed in and are left to their owner.
    /// </summary>
    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _lit.Dispose();
        _unlit.Dispose();
        _grey.Dispose();
    }
}
