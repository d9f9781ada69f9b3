/*
 * Keeps the GPU copies of engine textures and fonts and returns their Raylib handles. Get loads a
 * file texture once through LoadFile, and sends code-made pixels through Upload whenever their
 * version differs from the one last seen. IdOf puts the white texture in place of a missing one.
 * Font looks up the asset first, then LoadFont shares atlases by path and size. Uploaded textures
 * belong to their entries and file textures to _files, so Dispose frees each from one place.
 */
using Engine.Rendering;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Engine textures and fonts on the GPU, each loaded once: files by path, code-made pixels again after
/// <see cref="Engine.Texture2D.Apply"/>. A missing file is reported once and draws white.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    sealed class Entry
    {
        public RTexture texture;
        /// <summary>
        /// The minimum value means nothing has been loaded or uploaded yet.
        /// </summary>
        public int version = int.MinValue;
        public bool isFile;
    }

    readonly Dictionary<Engine.Texture2D, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, RTexture> _files = new(StringComparer.Ordinal);
    readonly Dictionary<string, Raylib_cs.Font> _fonts = new(StringComparer.Ordinal);
    readonly Dictionary<Engine.Font, Raylib_cs.Font> _fontAssets = new(ReferenceEqualityComparer.Instance);
    RTexture _softDot;

    /// <summary>Raylib's 1 x 1 white texture.</summary>
    public static uint whiteId => Rlgl.GetTextureIdDefault();

    public RTexture Get(Engine.Texture2D texture)
    {
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new Entry();
            _textures.Add(texture, e);
        }
        if (texture.file.Length > 0)
        {
            // A file gets one attempt: version 0 marks it done even when the file was missing.
            if (e.version == int.MinValue)
            {
                e.version = 0;
                e.isFile = true;
                e.texture = LoadFile(texture);
            }
        }
        else if (e.version != RenderView.VersionOf(texture))
        {
            e.version = RenderView.VersionOf(texture);
            // Upload may unload the old texture and return a new one, so its result must replace
            // the stored handle.
            e.texture = Upload(texture, e.texture);
        }
        return e.texture;
    }

    public uint IdOf(Engine.Texture2D? texture)
    {
        if (texture is null) return whiteId;
        uint id = Get(texture).Id;
        // Id 0 means no texture exists, either because the file was missing or because no pixels
        // have been uploaded yet.
        return id == 0 ? whiteId : id;
    }

    RTexture LoadFile(Engine.Texture2D texture)
    {
        string path = AssetPath.Resolve(texture.file);
        if (_files.TryGetValue(path, out var loaded)) return loaded;
        if (!File.Exists(path))
        {
            Debug.LogError($"Texture file not found: {texture.file}");
            // The empty handle is cached too, so other textures naming this path do not log the
            // error again.
            _files.Add(path, default);
            return default;
        }
        var t = Raylib.LoadTexture(path);
        Raylib.SetTextureFilter(t, Filter(texture.filterMode));
        texture.width = t.Width;
        texture.height = t.Height;
        _files.Add(path, t);
        return t;
    }

    static RTexture Upload(Engine.Texture2D texture, RTexture existing)
    {
        var pixels = RenderView.PixelsOf(texture);
        // Without pixels or a valid size the current texture stays in use.
        if (pixels.IsEmpty || texture.width <= 0 || texture.height <= 0) return existing;
        // A texture of the same size is updated in place and keeps its id; a new size needs a new
        // GPU texture.
        if (existing.Id == 0 || existing.Width != texture.width || existing.Height != texture.height)
        {
            if (existing.Id != 0) Raylib.UnloadTexture(existing);
            // The blank image only sets the size and the four-byte pixel format; UpdateTexture
            // overwrites its colour below.
            var image = Raylib.GenImageColor(texture.width, texture.height, Raylib_cs.Color.White);
            existing = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(existing, Filter(texture.filterMode));
        }
        // Engine rows run from the bottom, GPU images from the top.
        int w = texture.width, h = texture.height;
        var flipped = new Color32[pixels.Length];
        // With a height of 4, engine row 0 lands in row 3 and row 3 in row 0.
        for (int y = 0; y < h; y++) pixels.Slice(y * w, w).CopyTo(flipped.AsSpan((h - 1 - y) * w, w));
        Raylib.UpdateTexture(existing, flipped);
        return existing;
    }

    static TextureFilter Filter(FilterMode mode)
        => mode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;

    /// <summary>The default particle: a white disc fading out to its rim.</summary>
    public uint softDotId
    {
        get
        {
            // Built at first use, then kept until Dispose.
            if (_softDot.Id != 0) return _softDot.Id;
            const int size = 32;
            var pixels = new Color32[size * size];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // Pixel centres map to the range -1 to 1: column 0 gives -0.96875 and column
                    // 31 gives 0.96875, so the disc is symmetrical.
                    float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                    float a = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                    // Doubling the falloff keeps the inner half of the radius solid. At distance
                    // 0.75 the falloff is 0.25, which gives an alpha of 127.
                    pixels[y * size + x] = new Color32(255, 255, 255, (byte)(255f * MathF.Min(1f, a * 2f)));
                }
            var image = Raylib.GenImageColor(size, size, Raylib_cs.Color.White);
            _softDot = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.UpdateTexture(_softDot, pixels);
            Raylib.SetTextureFilter(_softDot, TextureFilter.Bilinear);
            return _softDot.Id;
        }
    }

    /// <summary>A font's glyph atlas; the built-in font for a missing or empty file.</summary>
    public Raylib_cs.Font Font(Engine.Font? font)
    {
        if (font is null || font.file.Length == 0) return Raylib.GetFontDefault();
        // The path and size are read only at an asset's first request; after that it keeps the
        // same atlas.
        if (_fontAssets.TryGetValue(font, out var known)) return known;
        var f = LoadFont(font);
        _fontAssets.Add(font, f);
        return f;
    }

    Raylib_cs.Font LoadFont(Engine.Font font)
    {
        string path = AssetPath.Resolve(font.file);
        // An atlas is rasterised at one size, so the same file at 16 and at 32 makes two entries.
        string key = path + "|" + font.rasterSize;
        if (_fonts.TryGetValue(key, out var loaded)) return loaded;
        Raylib_cs.Font f;
        if (File.Exists(path))
        {
            // Sizes below 8 are raised to 8. The null and 0 ask Raylib for its default character
            // set.
            f = Raylib.LoadFontEx(path, Math.Max(8, font.rasterSize), null!, 0);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        else
        {
            Debug.LogError($"Font file not found: {font.file}");
            // The built-in font is stored under this key as well, so the missing file is reported
            // once per path and size.
            f = Raylib.GetFontDefault();
        }
        _fonts.Add(key, f);
        return f;
    }

    public void Dispose()
    {
        // File textures are skipped because several entries can share one handle; the _files loop
        // below unloads each once.
        foreach (var e in _textures.Values)
            if (e.texture.Id != 0 && !e.isFile) Raylib.UnloadTexture(e.texture);
        foreach (var t in _files.Values)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        // The built-in font, cached in place of missing files, belongs to Raylib and is told apart
        // by its atlas id.
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        if (_softDot.Id != 0) Raylib.UnloadTexture(_softDot);
        _textures.Clear();
        _files.Clear();
        _fonts.Clear();
        _fontAssets.Clear();
    }
}
