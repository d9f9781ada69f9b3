namespace Engine.Rendering;

/// <summary>
/// A TrueType font file. Glyphs are rasterised by the renderer on demand, only for the characters texts
/// use. A text without a font uses <see cref="defaultFont"/>, which the renderer resolves to its own face.
/// </summary>
public sealed class Font : EngineObject
{
    public Font(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        this.filePath = filePath;
        name = Path.GetFileNameWithoutExtension(filePath);
    }

    Font() => name = "Default";

    /// <summary>The renderer's own face (DejaVu Sans on the desktop).</summary>
    public static Font defaultFont { get; } = new();

    /// <summary>Null for <see cref="defaultFont"/>.</summary>
    public string? filePath { get; }

    /// <summary>A font from the packaged resources ("Fonts/Title" reads Resources/Fonts/Title.ttf), or null when missing.</summary>
    public static Font? FromResources(string resourcePath)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Resources", resourcePath + ".ttf");
        return File.Exists(file) ? new Font(file) : null;
    }
}
