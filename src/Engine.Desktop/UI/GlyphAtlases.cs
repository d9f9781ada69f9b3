using Engine.UI;
using Raylib_cs;
using Engine.Desktop.Rendering;
using EngineFont = Engine.Font;
using RFont = Raylib_cs.Font;

namespace Engine.Desktop.UI;

/// <summary>
/// Glyph atlases per font and pixel-size band, holding only the characters texts have used: a new character
/// rebuilds the font's atlases (the measuring one at once, the others when next drawn); nothing is rebuilt
/// while texts keep to known characters. Also the glyph measures that text layout uses on the desktop.
/// </summary>
internal sealed unsafe class GlyphAtlases : IGlyphMetrics, IDisposable
{
    /// <summary>Pixel sizes atlases are made at; a text uses the smallest at or above its size on screen.</summary>
    static readonly int[] s_bands = { 16, 24, 32, 48, 64, 96, 128 };
    const int MeasureBand = 4; // 64 px

    internal sealed class Atlas
    {
        public RFont font;
        public int builtFor = -1;
        public readonly Dictionary<int, int> index = new();
        public bool owned;
        /// <summary>Texture coordinates of an opaque white texel, so plain-colour images can share the atlas's draw call.</summary>
        public Vector2? whiteUv;
    }

    const int Padding = 4, WhiteStrip = 4;

    sealed class Face
    {
        public string? path;
        public byte[]? fileData;
        public readonly HashSet<int> codepoints = new();
        public int[] ordered = Array.Empty<int>();
        public int set;
        public readonly Atlas?[] bands = new Atlas?[s_bands.Length];
        public readonly Dictionary<int, float> advances = new();
    }

    readonly Dictionary<EngineFont, Face> _faces = new();
    readonly string? _defaultPath = FontLocator.FindDefault();

    public int version => 0; // measures of known characters never change

    /// <summary>The file behind the default font, or null when texts use the built-in bitmap font.</summary>
    public string? defaultFontPath => _defaultPath;

    public void Prepare(EngineFont font, ReadOnlySpan<int> codepoints)
    {
        var face = FaceOf(font);
        bool added = false;
        foreach (int cp in codepoints)
            if (cp >= 32 && face.codepoints.Add(cp)) added = true;
        if (!added) return;
        face.set++;
        face.ordered = face.codepoints.Order().ToArray();
        Measure(face);
    }

    public float Advance(EngineFont font, int codepoint)
        => FaceOf(font).advances.TryGetValue(codepoint, out float a) ? a : 0.5f;

    public float LineHeight(EngineFont font) => 1f;

    /// <summary>The atlas to draw <paramref name="font"/> with at <paramref name="pixelSize"/> screen pixels.</summary>
    public Atlas AtlasFor(EngineFont font, float pixelSize)
    {
        var face = FaceOf(font);
        int band = s_bands.Length - 1;
        for (int i = 0; i < s_bands.Length; i++)
            if (s_bands[i] >= pixelSize) { band = i; break; }
        return Ensure(face, band);
    }

    Face FaceOf(EngineFont font)
    {
        if (_faces.TryGetValue(font, out var face)) return face;
        face = new Face { path = font.file.Length > 0 ? AssetPath.Resolve(font.file) : _defaultPath };
        if (face.path is not null && !File.Exists(face.path))
        {
            Debug.LogWarning($"Font file not found: {face.path}; using the built-in font.");
            face.path = null;
        }
        // Printable ASCII up front, so most texts never trigger a rebuild.
        for (int cp = 32; cp < 127; cp++) face.codepoints.Add(cp);
        face.ordered = face.codepoints.Order().ToArray();
        face.set = 1;
        _faces[font] = face;
        Measure(face);
        return face;
    }

    void Measure(Face face)
    {
        var atlas = Ensure(face, MeasureBand);
        float size = atlas.font.BaseSize;
        face.advances.Clear();
        foreach (var (cp, i) in atlas.index)
        {
            var g = atlas.font.Glyphs[i];
            float advance = g.AdvanceX != 0 ? g.AdvanceX : atlas.font.Recs[i].Width;
            face.advances[cp] = advance / size;
        }
    }

    Atlas Ensure(Face face, int band)
    {
        var atlas = face.bands[band] ??= new Atlas();
        if (atlas.builtFor == face.set) return atlas;
        if (atlas.owned) Raylib.UnloadFont(atlas.font);
        if (face.path is not null)
        {
            face.fileData ??= File.ReadAllBytes(face.path);
            atlas.font = Rasterise(face.fileData, s_bands[band], face.ordered, out var white);
            atlas.whiteUv = white;
            atlas.owned = true;
            Raylib.SetTextureFilter(atlas.font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            atlas.font = Raylib.GetFontDefault();
            atlas.whiteUv = null;
            atlas.owned = false;
        }
        atlas.index.Clear();
        for (int i = 0; i < atlas.font.GlyphCount; i++) atlas.index[atlas.font.Glyphs[i].Value] = i;
        atlas.builtFor = face.set;
        return atlas;
    }

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> packed into one texture, with a white strip added below
    /// them. Laid out as the window library's own font loader does, so its font unloading frees it.
    /// </summary>
    static RFont Rasterise(byte[] file, int size, int[] codepoints, out Vector2? whiteUv)
    {
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            int glyphHeight = image.Height;
            Raylib.ImageResizeCanvas(&image, image.Width, glyphHeight + WhiteStrip, 0, 0, new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.ImageDrawRectangle(&image, 0, glyphHeight, WhiteStrip, WhiteStrip, new Raylib_cs.Color(255, 255, 255, 255));
            whiteUv = new Vector2(WhiteStrip * 0.5f / image.Width, (glyphHeight + WhiteStrip * 0.5f) / image.Height);
            var font = new RFont
            {
                BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = Padding,
                Texture = Raylib.LoadTextureFromImage(image), Recs = recs, Glyphs = glyphs,
            };
            Raylib.UnloadImage(image);
            return font;
        }
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values)
            foreach (var atlas in face.bands)
                if (atlas is { owned: true }) Raylib.UnloadFont(atlas.font);
        _faces.Clear();
    }
}
