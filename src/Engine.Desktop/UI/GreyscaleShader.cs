using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>The UI's greyscale look: the tinted texel's luminance, keeping its alpha. Loaded on first use.</summary>
internal sealed class GreyscaleShader : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(texel.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(grey, grey, grey, texel.a);
        }
        """;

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
