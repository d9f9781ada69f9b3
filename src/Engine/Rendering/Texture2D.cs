namespace Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>
/// An image the renderer samples. It comes from an image file (decoded by the desktop renderer) or from pixels
/// set in code; <see cref="Apply"/> tells the renderer that code-set pixels changed.
/// </summary>
public class Texture2D : EngineObject
{
    /// <summary>Image file (PNG, JPEG…), absolute or relative to the app folder; empty for a code-made texture.</summary>
    public string file = "";
    public int width;
    public int height;
    public FilterMode filterMode = FilterMode.Bilinear;

    Color32[]? _pixels;
    internal int _version;

    public Texture2D() { }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1 x 1.");
        this.width = width;
        this.height = height;
        _pixels = new Color32[width * height];
    }

    /// <summary>A texture of an image file; the size is read from a PNG header, other formats give 0 until drawn.</summary>
    public static Texture2D FromFile(string file)
    {
        var texture = new Texture2D { file = file, name = Path.GetFileNameWithoutExtension(file) };
        if (PngHeader.TryReadSize(file, out int w, out int h))
        {
            texture.width = w;
            texture.height = h;
        }
        return texture;
    }

    /// <summary>The code-set pixels, row by row from the bottom; null for a file texture.</summary>
    internal Color32[]? pixels => _pixels;

    public Color32[] GetPixels32() => _pixels is null ? Array.Empty<Color32>() : (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != width * height)
            throw new ArgumentException($"Expected {width * height} pixels, got {colors.Length}.", nameof(colors));
        _pixels = (Color32[])colors.Clone();
    }

    public void SetPixel(int x, int y, Color color)
    {
        _pixels ??= new Color32[width * height];
        _pixels[y * width + x] = color;
    }

    public Color GetPixel(int x, int y) => _pixels is null ? Color.clear : _pixels[y * width + x];

    /// <summary>Sends the pixels to the renderer at its next frame.</summary>
    public void Apply() => _version++;

    /// <summary>A shared 1 x 1 white texture (the default for untextured drawing).</summary>
    public static Texture2D whiteTexture => s_white ??= MakeWhite();

    static Texture2D? s_white;

    static Texture2D MakeWhite()
    {
        var t = new Texture2D(1, 1) { name = "White" };
        t.SetPixel(0, 0, Color.white);
        t.Apply();
        return t;
    }
}

/// <summary>Reads an image's size without decoding it.</summary>
internal static class PngHeader
{
    public static bool TryReadSize(string file, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> header = stackalloc byte[24];
            using var stream = File.OpenRead(file);
            if (stream.Read(header) < 24) return false;
            // 8-byte signature, then the IHDR chunk: length, "IHDR", width, height (big-endian).
            if (header[0] != 0x89 || header[1] != (byte)'P' || header[12] != (byte)'I' || header[13] != (byte)'H') return false;
            width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..]);
            height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..]);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
