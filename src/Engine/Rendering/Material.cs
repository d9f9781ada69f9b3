namespace Engine;

/// <summary>How a material is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Directional light plus ambient, opaque.</summary>
    Lit,
    /// <summary>Colour and texture only, opaque.</summary>
    Unlit,
    /// <summary>Lit, blended by alpha and drawn after the opaque objects, back to front.</summary>
    Transparent,
    /// <summary>Unlit, the colour turned to its luminance.</summary>
    Greyscale,
}

/// <summary>Colour, texture and shading of what a renderer draws.</summary>
public class Material : EngineObject, Engine.Tweening.IColorTweenTarget
{
    public ShaderKind shaderKind = ShaderKind.Lit;
    public Color color = Color.white;

    // Colour tweens reach the field through the shortcut interface.
    Color Engine.Tweening.IColorTweenTarget.color { get => color; set => color = value; }
    public Texture2D? mainTexture;

    public Material() { }

    public Material(ShaderKind shaderKind) => this.shaderKind = shaderKind;

    /// <summary>A copy with the same colour, texture and shading (the texture is shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderKind = source.shaderKind;
        color = source.color;
        mainTexture = source.mainTexture;
        name = source.name;
    }

    static Material? s_defaultLit;

    /// <summary>The lit white material that primitives start with.</summary>
    internal static Material defaultLit => s_defaultLit ??= new Material(ShaderKind.Lit) { name = "Default-Material" };

    public bool isTransparent => shaderKind == ShaderKind.Transparent;

    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderKind = source.shaderKind;
        color = source.color;
        mainTexture = source.mainTexture;
    }
}
