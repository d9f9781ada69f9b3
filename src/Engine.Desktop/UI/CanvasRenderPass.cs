using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop.UI;

/// <summary>
/// Draws the UI canvases over the 3D scene, in ascending sorting order, each graphic in hierarchy order:
/// images (simple, sliced, filled) and raw images as textured triangles, texts from glyph atlases, tinted by
/// colour, cross-fade tint and canvas-group alpha; greyscale materials through a shader; masks as scissor
/// rectangles. Geometry and text layout are cached by the graphics, so an unchanged frame only re-emits them.
/// Make it after the window has opened: it installs the desktop's glyph measures for text layout.
/// </summary>
public sealed class CanvasRenderPass : IRenderPass, IDisposable
{
    readonly UITextures _textures = new();
    readonly GlyphAtlases _glyphs = new();
    readonly List<UIDrawItem> _items = new(256);
    readonly GreyscaleShader _grey = new();
    int _screenHeight;
    bool _clipping, _greyOn;
    Rect _clip;

    public CanvasRenderPass() => GlyphMetrics.provider = _glyphs;

    public int order => 100;

    /// <summary>The font file texts use when they name none (null: the built-in bitmap font).</summary>
    public string? defaultFontPath => _glyphs.defaultFontPath;

    public void Draw(RenderFrame frame)
    {
        var system = UISystem.current;
        if (system is null) return;
        _screenHeight = frame.height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling(); // fills and flipped rectangles wind either way
        try
        {
            var canvases = system.canvasesInOrder;
            for (int c = 0; c < canvases.Count; c++)
            {
                if (!canvases[c].isRootCanvas) continue;
                CanvasWalker.Collect(canvases[c], _items);
                for (int i = 0; i < _items.Count; i++) DrawItem(_items[i]);
            }
        }
        finally
        {
            _items.Clear();
            SetClip(false, default);
            SetGrey(false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    void DrawItem(in UIDrawItem item)
    {
        var g = item.graphic;
        var colour = g.color * g.tint;
        colour.a *= item.groupAlpha;
        if (colour.a <= 0f) return;
        SetClip(item.clipped, item.clipRect);
        SetGrey(g.material.shaderKind == ShaderKind.Greyscale);
        var m = g.transform.localToWorldMatrix;
        switch (g)
        {
            case Image image:
                DrawGeometry(image.GetGeometry(), _textures.Get(image.mainTexture), m, colour);
                break;
            case RawImage raw:
                DrawGeometry(raw.GetGeometry(), _textures.Get(raw.mainTexture), m, colour);
                break;
            case Text text:
                DrawText(text, m, colour);
                break;
        }
    }

    void DrawGeometry(UIGeometry geometry, RTexture texture, in Matrix4x4 m, Color colour)
    {
        int n = geometry.vertexCount;
        if (n == 0) return;
        var positions = geometry.positions;
        var uvs = geometry.uvs;
        Color32 c = colour;
        Rlgl.CheckRenderBatchLimit(n);
        BeginTriangles(texture.Id);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        for (int i = 0; i < n; i++)
        {
            var p = Vector2.Transform(positions[i], m);
            Rlgl.TexCoord2f(uvs[i].X, 1f - uvs[i].Y); // engine v runs up, the GPU copy's rows run down
            Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
        }
        Rlgl.End();
    }

    unsafe void DrawText(Text text, in Matrix4x4 m, Color colour)
    {
        var layout = text.GetLayout();
        if (layout.glyphCount == 0) return;
        float pixelScale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var atlas = _glyphs.AtlasFor(text.font ?? Rendering.Font.defaultFont, layout.fontSize * pixelScale);
        var font = atlas.font;
        var texture = font.Texture;
        float texW = texture.Width, texH = texture.Height, pad = font.GlyphPadding;
        atlas.index.TryGetValue('?', out int fallback);
        Color32 plain = colour;

        foreach (ref readonly var g in layout.glyphs)
        {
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

            Rlgl.CheckRenderBatchLimit(6);
            BeginTriangles(texture.Id);
            Rlgl.Color4ub(c.r, c.g, c.b, c.a);
            Vertex(left, top, u0, v0, m);
            Vertex(left, bottom, u0, v1, m);
            Vertex(right, bottom, u1, v1, m);
            Vertex(left, top, u0, v0, m);
            Vertex(right, bottom, u1, v1, m);
            Vertex(right, top, u1, v0, m);
            Rlgl.End();
        }
    }

    /// <summary>The texture after the mode: starting a draw of another mode resets the batch's texture.</summary>
    static void BeginTriangles(uint textureId)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
    }

    /// <summary>A tag's colour replaces the text's, but the text's tint and fade still apply.</summary>
    static Color32 Tagged(Color32 tag, Color text)
    {
        Color t = tag;
        return new Color(t.r, t.g, t.b, t.a * text.a);
    }

    void Vertex(float x, float y, float u, float v, in Matrix4x4 m)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
    }

    void SetClip(bool on, Rect rect)
    {
        if (on == _clipping && (!on || rect == _clip)) return;
        if (_clipping) Raylib.EndScissorMode();
        _clipping = on;
        _clip = rect;
        if (!on) return;
        int x0 = (int)MathF.Floor(rect.xMin), x1 = (int)MathF.Ceiling(rect.xMax);
        int y0 = (int)MathF.Floor(rect.yMin), y1 = (int)MathF.Ceiling(rect.yMax);
        Raylib.BeginScissorMode(x0, _screenHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    void SetGrey(bool on)
    {
        if (on == _greyOn) return;
        if (on && !_grey.Begin()) return;
        if (!on) _grey.End();
        _greyOn = on;
    }

    public void Dispose()
    {
        if (GlyphMetrics.provider == _glyphs) GlyphMetrics.provider = FixedPitchMetrics.instance;
        _glyphs.Dispose();
        _textures.Dispose();
        _grey.Dispose();
    }
}
