/*
 * Maps engine textures to Raylib textures for drawing. Get looks a texture up in a dictionary and,
 * on a miss, fills an entry from its pixels, else its file, else the shared white texel; on a hit,
 * a changed version sends the new pixels through Upload. Several entries can hold the white
 * texture, so Dispose has to tell them from the ones it owns. Calls need the window's graphics
 * context.
 */
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop.UI;

/// <summary>
/// GPU copies of the engine's textures, made on first use and re-uploaded when code-set pixels change.
/// A plain white texture stands in for graphics without one.
/// </summary>
internal sealed unsafe class UITextures : IDisposable
{
    sealed class Entry
    {
        public RTexture texture;
        /// <summary>
        /// Engine texture version at the last Upload; stays 0 for entries loaded from a file or
        /// sharing white.
        /// </summary>
        public int version;
    }

    readonly Dictionary<EngineTexture, Entry> _entries = new();
    RTexture _white;
    bool _hasWhite;

    public RTexture white
    {
        get
        {
            if (!_hasWhite)
            {
                var image = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(255, 255, 255, 255));
                _white = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                _hasWhite = true;
            }
            return _white;
        }
    }

    public RTexture Get(EngineTexture? texture)
    {
        if (texture is null) return white;
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.version != texture.version && texture.pixels is { } changed)
            {
                Upload(texture, changed, entry, update: true);
            }
            return entry.texture;
        }
        entry = new Entry();
        if (texture.pixels is { } pixels) Upload(texture, pixels, entry, update: false);
        else if (texture.filePath is { } path && File.Exists(path)) entry.texture = Raylib.LoadTexture(path);
        else entry.texture = white;
        if (entry.texture.Id != white.Id) Raylib.SetTextureFilter(entry.texture, TextureFilter.Bilinear);
        _entries[texture] = entry;
        return entry.texture;
    }

    /// <summary>Engine pixels run bottom row first; the GPU copy runs top row first, like image files.</summary>
    static void Upload(EngineTexture texture, Color32[] pixels, Entry entry, bool update)
    {
        int w = texture.width, h = texture.height;
        var rows = new Color32[pixels.Length];
        // With w = 2 and h = 3, y = 0 copies indices 4-5 to 0-1.
        for (int y = 0; y < h; y++) Array.Copy(pixels, (h - 1 - y) * w, rows, y * w, w);
        fixed (Color32* data = rows)
        {
            if (update)
            {
                Raylib.UpdateTexture(entry.texture, data);
            }
            else
            {
                // Data points at pinned managed memory, so this image must not go to UnloadImage,
                // which would free it natively.
                var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.texture = Raylib.LoadTextureFromImage(image);
            }
        }
        entry.version = texture.version;
    }

    public void Dispose()
    {
        // Entries sharing white are skipped, so it is unloaded once, below.
        foreach (var entry in _entries.Values)
            if (!_hasWhite || entry.texture.Id != _white.Id) Raylib.UnloadTexture(entry.texture);
        _entries.Clear();
        if (_hasWhite) Raylib.UnloadTexture(_white);
        _hasWhite = false;
    }
}
