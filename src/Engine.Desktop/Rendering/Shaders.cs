using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The renderer's GLSL 330 programs. Meshes draw instanced: each instance carries its model matrix in
/// <c>instanceTransform</c> (attribute 12, fixed so that every program and mesh agree), and <c>mvp</c> is the
/// camera's view-projection. The attribute and uniform names are Raylib's own, so Raylib's instanced draw can
/// use the same programs.
/// </summary>
internal static class ShaderSources
{
    public const int InstanceLocation = 12;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            // Uniform scale keeps the model matrix's rotation part a valid normal matrix.
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            finalColor = vec4(albedo.rgb * (ambient + lightColor * diffuse), albedo.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;

    public const string GreyscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse;
            float y = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(y, y, y, c.a);
        }
        """;

    /// <summary>For sprites, particles and text drawn through Raylib's batch (its default vertex shader).</summary>
    public const string BatchGreyscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float y = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(y, y, y, c.a);
        }
        """;
}

/// <summary>A loaded mesh program and the locations of its uniforms.</summary>
internal sealed unsafe class MeshProgram : IDisposable
{
    public readonly Shader shader;
    public readonly int mvp, colour, texture, lightDir, lightColor, ambient;

    public MeshProgram(string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSources.InstancedVertex, fragment);
        if (shader.Id == 0) throw new InvalidOperationException("A renderer shader failed to compile.");
        mvp = Raylib.GetShaderLocation(shader, "mvp");
        colour = Raylib.GetShaderLocation(shader, "colDiffuse");
        texture = Raylib.GetShaderLocation(shader, "texture0");
        lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambient = Raylib.GetShaderLocation(shader, "ambient");
        // Raylib's own instanced draw reads the instance attribute's location from the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = ShaderSources.InstanceLocation;
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
