using Engine.Desktop.Rendering;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Engine.Desktop.UI;

/// <summary>
/// Draws the UI canvases over the 3D scene, in ascending sorting order, each graphic in hierarchy order:
/// images (simple, sliced, filled) and raw images as textured triangles, texts from glyph atlases, tinted by
/// colour, cross-fade tint and canvas-group alpha; greyscale materials through a shader; masks as scissor
/// rectangles. Geometry and text layout are cached by the graphics, so an unchanged frame only re-emits
/// them, into one vertex upload drawn in runs of equal state.
/// Make it after the window has opened: it installs the desktop's glyph measures for text layout.
/// </summary>
public sealed class CanvasRenderPass : IRenderPass, IDisposable
{
    readonly GpuTextures _textures = new();
    readonly GlyphAtlases _glyphs = new();
    readonly List<UIDrawItem> _items = new(256);
    readonly GreyscaleShader _grey = new();
    readonly UIVertexBuffer _buffer = new();
    uint _defaultShader;
    int _screenHeight;
    // The last atlas drawn with and its white texel: plain-colour images draw from it, so a canvas that
    // mixes panels and labels stays one run instead of a run per texture change.
    uint _sharedTexture;
    Vector2 _sharedWhiteUv;

    public CanvasRenderPass() => GlyphMetrics.provider = _glyphs;

    public int order => 100;

    /// <summary>The font file texts use when they name none (null: the built-in bitmap font).</summary>
    public string? defaultFontPath => _glyphs.defaultFontPath;

    public unsafe void Draw(RenderFrame frame)
    {
        var system = UIView.current;
        if (system is null) return;
        _screenHeight = frame.height;
        _sharedTexture = GpuTextures.whiteId;
        _sharedWhiteUv = new Vector2(0.5f, 0.5f);
        if (_defaultShader == 0)
        {
            _defaultShader = Rlgl.GetShaderIdDefault();
            var locs = Rlgl.GetShaderLocsDefault();
            _buffer.RegisterShader(_defaultShader, locs[(int)ShaderLocationIndex.MatrixMvp], locs[(int)ShaderLocationIndex.ColorDiffuse]);
        }
        _buffer.Begin(_defaultShader);
        try
        {
            var canvases = system.canvasesInDrawOrder;
            for (int c = 0; c < canvases.Count; c++)
            {
                if (!canvases[c].isRootCanvas) continue;
                CanvasWalker.Collect(canvases[c], _items);
                for (int i = 0; i < _items.Count; i++) Emit(_items[i]);
            }
        }
        finally
        {
            _items.Clear();
        }
        Rlgl.DrawRenderBatchActive(); // what earlier passes left in the window library's batch goes first
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling(); // fills and flipped rectangles wind either way
        _buffer.Draw();
        Rlgl.EnableBackfaceCulling();
    }

    void Emit(in UIDrawItem item)
    {
        var g = item.graphic;
        var colour = g.color * g.tint;
        colour.a *= item.groupAlpha;
        if (colour.a <= 0f) return;
        SetClip(item.clipped, item.clipRect);
        _buffer.SetShader(ShaderFor(g.material));
        var m = g.transform.localToWorldMatrix;
        switch (g)
        {
            case Image image:
                EmitGeometry(image.GetGeometry(), image.mainTexture, m, colour);
                break;
            case RawImage raw:
                EmitGeometry(raw.GetGeometry(), raw.mainTexture, m, colour);
                break;
            case Text text:
                EmitText(text, m, colour);
                break;
        }
    }

    uint ShaderFor(Material material)
    {
        if (material.shaderKind != ShaderKind.Greyscale || !_grey.TryGet(out var shader)) return _defaultShader;
        unsafe { _buffer.RegisterShader(shader.Id, shader.Locs[(int)ShaderLocationIndex.MatrixMvp], shader.Locs[(int)ShaderLocationIndex.ColorDiffuse]); }
        return shader.Id;
    }

    void EmitGeometry(UIGeometry geometry, Texture2D? texture, in Matrix4x4 m, Color colour)
    {
        int n = geometry.vertexCount;
        if (n == 0) return;
        var positions = geometry.positions;
        var uvs = geometry.uvs;
        bool plain = texture is null;
        Color32 c = colour;
        _buffer.SetTexture(plain ? _sharedTexture : _textures.IdOf(texture));
        _buffer.Reserve(n);
        for (int i = 0; i < n; i++)
        {
            var p = Vector2.Transform(positions[i], m);
            if (plain) _buffer.Put(p.X, _screenHeight - p.Y, _sharedWhiteUv.X, _sharedWhiteUv.Y, c);
            else _buffer.Put(p.X, _screenHeight - p.Y, uvs[i].X, 1f - uvs[i].Y, c); // engine v runs up, texture rows down
        }
    }

    unsafe void EmitText(Text text, in Matrix4x4 m, Color colour)
    {
        var layout = text.GetLayout();
        if (layout.glyphCount == 0) return;
        float pixelScale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var atlas = _glyphs.AtlasFor(text.font ?? Text.defaultFont, layout.fontSize * pixelScale);
        var font = atlas.font;
        var texture = font.Texture;
        float texW = texture.Width, texH = texture.Height, pad = font.GlyphPadding;
        atlas.index.TryGetValue('?', out int fallback);
        Color32 plain = colour;
        if (atlas.whiteUv is { } white)
        {
            _sharedTexture = texture.Id;
            _sharedWhiteUv = white;
        }

        var glyphs = layout.glyphs;
        _buffer.SetTexture(texture.Id);
        _buffer.Reserve(glyphs.Length * 6);
        for (int j = 0; j < glyphs.Length; j++)
        {
            ref readonly var g = ref glyphs[j];
            if (!atlas.index.TryGetValue(g.codepoint, out int i)) i = fallback;
            var rec = font.Recs[i];
            var info = font.Glyphs[i];
            float k = g.size / font.BaseSize;
            float left = g.x + (info.OffsetX - pad) * k;
            float top = g.lineTop - (info.OffsetY - pad) * k;
            float right = left + (rec.Width + 2f * pad) * k;
            float bottom = top - (rec.Height + 2f * pad) * k;
            float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
            float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
            Color32 c = g.tagged ? Tagged(g.color, colour) : plain;

            var tl = ToWindow(left, top, m);
            var bl = ToWindow(left, bottom, m);
            var br = ToWindow(right, bottom, m);
            var tr = ToWindow(right, top, m);
            _buffer.Put(tl.X, tl.Y, u0, v0, c);
            _buffer.Put(bl.X, bl.Y, u0, v1, c);
            _buffer.Put(br.X, br.Y, u1, v1, c);
            _buffer.Put(tl.X, tl.Y, u0, v0, c);
            _buffer.Put(br.X, br.Y, u1, v1, c);
            _buffer.Put(tr.X, tr.Y, u1, v0, c);
        }
    }

    /// <summary>A canvas point (y up) in window pixels (y down).</summary>
    Vector2 ToWindow(float x, float y, in Matrix4x4 m)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        return new Vector2(p.X, _screenHeight - p.Y);
    }

    /// <summary>A tag's colour replaces the text's, but the text's tint and fade still apply.</summary>
    static Color32 Tagged(Color32 tag, Color text)
    {
        Color t = tag;
        return new Color(t.r, t.g, t.b, t.a * text.a);
    }

    void SetClip(bool on, Rect rect)
    {
        if (!on)
        {
            _buffer.SetScissor(false, 0, 0, 0, 0);
            return;
        }
        int x0 = (int)MathF.Floor(rect.xMin), x1 = (int)MathF.Ceiling(rect.xMax);
        int y0 = (int)MathF.Floor(rect.yMin), y1 = (int)MathF.Ceiling(rect.yMax);
        _buffer.SetScissor(true, x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Dispose()
    {
        if (GlyphMetrics.provider == _glyphs) GlyphMetrics.provider = FixedPitchMetrics.instance;
        _glyphs.Dispose();
        _textures.Dispose();
        _grey.Dispose();
        _buffer.Dispose();
    }
}
