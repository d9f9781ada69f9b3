namespace Engine.Rendering;

/// <summary>
/// An image for drawing: either a file the renderer loads, or pixels set from code (bottom row first).
/// <see cref="Apply"/> tells the renderer that code-set pixels changed.
/// </summary>
public class Texture2D : EngineObject
{
    Color32[]? _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
    }

    /// <summary>A texture read from an image file; its size is what the renderer finds when it loads it.</summary>
    public Texture2D(string filePath, int width, int height) : this(width, height) => this.filePath = filePath;

    public int width { get; }
    public int height { get; }
    public string? filePath { get; }

    /// <summary>Bumped by <see cref="Apply"/>, so the renderer re-uploads.</summary>
    public int version { get; private set; }

    internal Color32[]? pixels => _pixels;

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != width * height) throw new ArgumentException("Pixel count does not match the texture size.", nameof(colors));
        _pixels = (Color32[])colors.Clone();
    }

    public void SetPixel(int x, int y, Color color)
    {
        _pixels ??= new Color32[width * height];
        _pixels[y * width + x] = color;
    }

    public Color GetPixel(int x, int y) => _pixels is null ? Color.clear : _pixels[y * width + x];

    public void Apply() => version++;
}
