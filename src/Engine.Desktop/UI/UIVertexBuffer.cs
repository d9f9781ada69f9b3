using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// The canvas pass's triangles for one frame, written into managed memory and handed to the GPU in one
/// upload, then drawn as runs of equal state (texture, shader, scissor). Writing vertices one native call at
/// a time cost more than everything else the pass does.
/// </summary>
internal sealed unsafe class UIVertexBuffer : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public float x, y, u, v;
        public Color32 color;
    }

    struct Run
    {
        public uint texture, shader;
        public bool clipped;
        public int x, y, width, height;
        public int start, count;
    }

    const int Stride = 20;
    // Attribute slots the window library binds its shaders' inputs to.
    const uint PositionSlot = 0, TexcoordSlot = 1, ColorSlot = 3;

    Vertex[] _vertices = new Vertex[4096];
    int _count;
    Run[] _runs = new Run[64];
    int _runCount;
    uint _vao, _vbo;
    int _gpuCapacity;

    readonly (uint id, int mvp, int colDiffuse)[] _shaders = new (uint, int, int)[4];
    int _shaderCount;

    // State for the next vertices.
    uint _texture, _shader;
    bool _clipped;
    int _cx, _cy, _cw, _ch;

    public void Begin(uint defaultShader)
    {
        _count = 0;
        _runCount = 0;
        _shader = defaultShader;
        _texture = 0;
        _clipped = false;
    }

    /// <summary>Where a shader takes its matrix and colour; every shader used must be registered once.</summary>
    public void RegisterShader(uint id, int mvpLocation, int colDiffuseLocation)
    {
        for (int i = 0; i < _shaderCount; i++)
            if (_shaders[i].id == id) return;
        _shaders[_shaderCount++] = (id, mvpLocation, colDiffuseLocation);
    }

    public void SetTexture(uint id) => _texture = id;
    public void SetShader(uint id) => _shader = id;

    /// <summary>Scissor in window pixels from the bottom-left, as the GPU takes it.</summary>
    public void SetScissor(bool on, int x, int y, int width, int height)
    {
        _clipped = on;
        _cx = x; _cy = y; _cw = width; _ch = height;
    }

    /// <summary>Room for <paramref name="n"/> more vertices under the current state; write them with <see cref="Put"/>.</summary>
    public void Reserve(int n)
    {
        if (_count + n > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_count + n, _vertices.Length * 2));
        if (_runCount > 0)
        {
            ref var last = ref _runs[_runCount - 1];
            if (last.texture == _texture && last.shader == _shader && last.clipped == _clipped
                && (!_clipped || (last.x == _cx && last.y == _cy && last.width == _cw && last.height == _ch)))
                return;
        }
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new Run
        {
            texture = _texture, shader = _shader, clipped = _clipped, x = _cx, y = _cy, width = _cw, height = _ch, start = _count,
        };
    }

    public void Put(float x, float y, float u, float v, Color32 color)
    {
        _vertices[_count++] = new Vertex { x = x, y = y, u = u, v = v, color = color };
        _runs[_runCount - 1].count++;
    }

    /// <summary>Uploads the frame's vertices and draws every run with the window's current projection.</summary>
    public void Draw()
    {
        if (_count == 0) return;
        Upload();
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        var white = stackalloc float[] { 1f, 1f, 1f, 1f };
        uint boundShader = uint.MaxValue;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < _runCount; i++)
        {
            ref var run = ref _runs[i];
            if (run.count == 0) continue;
            if (run.shader != boundShader)
            {
                boundShader = run.shader;
                Rlgl.EnableShader(run.shader);
                var (mvpLoc, colourLoc) = Locations(run.shader);
                Rlgl.SetUniformMatrix(mvpLoc, mvp);
                Rlgl.SetUniform(colourLoc, white, (int)ShaderUniformDataType.Vec4, 1);
            }
            Rlgl.EnableTexture(run.texture);
            if (run.clipped)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(run.x, run.y, run.width, run.height);
            }
            else
            {
                Rlgl.DisableScissorTest();
            }
            Rlgl.DrawVertexArray(run.start, run.count);
        }
        Rlgl.DisableScissorTest();
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    (int mvp, int colDiffuse) Locations(uint shader)
    {
        for (int i = 0; i < _shaderCount; i++)
            if (_shaders[i].id == shader) return (_shaders[i].mvp, _shaders[i].colDiffuse);
        throw new InvalidOperationException($"Shader {shader} was not registered.");
    }

    void Upload()
    {
        fixed (Vertex* data = _vertices)
        {
            if (_vao == 0) _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            if (_count > _gpuCapacity)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                _gpuCapacity = _vertices.Length;
                _vbo = Rlgl.LoadVertexBuffer(data, _gpuCapacity * Stride, true);
                Rlgl.SetVertexAttribute(PositionSlot, 2, Rlgl.FLOAT, false, Stride, 0);
                Rlgl.EnableVertexAttribute(PositionSlot);
                Rlgl.SetVertexAttribute(TexcoordSlot, 2, Rlgl.FLOAT, false, Stride, 8);
                Rlgl.EnableVertexAttribute(TexcoordSlot);
                Rlgl.SetVertexAttribute(ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true, Stride, 16);
                Rlgl.EnableVertexAttribute(ColorSlot);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_vbo, data, _count * Stride, 0);
            }
            Rlgl.DisableVertexArray();
        }
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _vao = 0;
        _gpuCapacity = 0;
    }
}
