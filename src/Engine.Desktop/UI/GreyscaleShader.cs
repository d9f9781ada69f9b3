using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>The UI's greyscale look: the tinted texel's luminance, keeping its alpha. Loaded on first use.</summary>
internal sealed class GreyscaleShader : IDisposable
{
    // The same batch greyscale program the scene pass uses for sprites and text.
    const string Fragment = Rendering.ShaderSources.BatchGreyscaleFragment;

    Shader _shader;
    bool _loaded, _failed;

    /// <summary>False (and drawing stays in colour) when the shader could not be compiled.</summary>
    public bool TryGet(out Shader shader)
    {
        if (!_loaded && !_failed)
        {
            _shader = Raylib.LoadShaderFromMemory(null, Fragment);
            _loaded = Raylib.IsShaderValid(_shader) && _shader.Id != 0;
            if (!_loaded)
            {
                _failed = true;
                Debug.LogError("The UI greyscale shader did not compile; greyscale graphics draw in colour.");
            }
        }
        shader = _shader;
        return _loaded;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadShader(_shader);
        _loaded = false;
    }
}
