namespace Engine.Rendering;

public enum ShaderKind { Lit, Unlit, Transparent, Greyscale }

/// <summary>How a surface is drawn: a shader kind, a colour and a texture.</summary>
public class Material : EngineObject
{
    public Material(ShaderKind shader) => shaderKind = shader;

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderKind = source.shaderKind;
        color = source.color;
        mainTexture = source.mainTexture;
        name = source.name;
    }

    public ShaderKind shaderKind { get; set; }
    public Color color { get; set; } = Color.white;
    public Texture2D? mainTexture { get; set; }
}
