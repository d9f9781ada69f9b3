/*
 * Builds world-space quads for sprites, particles and text and queues them in Raylib's batch.
 * Begin must run for each camera before Particles, which spans its quads along the stored camera
 * axes. Sprite, Particles and Text each work out corners in the engine's own coordinates and send
 * them through Quad to Vertex, where they are mirrored. Each wraps its quads in BeginQuads and
 * EndQuads, which must get the same material so that the greyscale shader is switched off again.
 */
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Sprites, particles and world text as textured quads through Raylib's immediate-mode batch, which merges
/// consecutive quads of one texture into one draw call and flushes itself when full.
/// </summary>
internal sealed unsafe class QuadDrawer : IDisposable
{
    readonly GpuTextures _textures;
    readonly Shader _greyBatch;
    Vector3 _cameraRight, _cameraUp;

    public QuadDrawer(GpuTextures textures)
    {
        _textures = textures;
        // A null vertex shader makes Raylib use its default one, which matches the batch's vertex
        // layout.
        _greyBatch = Raylib.LoadShaderFromMemory(null, ShaderSources.BatchGreyscaleFragment);
    }

    public void Begin(Camera camera)
    {
        var t = camera.transform;
        _cameraRight = t.right;
        _cameraUp = t.up;
    }

    static Color32 Tint(Color a, Material? m) => m is null ? (Color32)a : (Color32)(a * m.color);

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvMin, Vector2 uvMax, Color32 colour)
    {
        // a bottom-left, b bottom-right, c top-right, d top-left; texture rows run from the top.
        Rlgl.CheckRenderBatchLimit(4);
        // Room for four vertices was made first, so a flush does not fall inside a quad. The
        // colour then holds for all four.
        Rlgl.Color4ub(colour.r, colour.g, colour.b, colour.a);
        Vertex(a, uvMin.X, uvMax.Y);
        Vertex(b, uvMax.X, uvMax.Y);
        Vertex(c, uvMax.X, uvMin.Y);
        Vertex(d, uvMin.X, uvMin.Y);
    }

    /// <summary>
    /// The mirror comes last, after any model transform, so callers never negate z themselves. The
    /// texture coordinate is set first because Vertex3f stores the current one with the vertex.
    /// </summary>
    static void Vertex(Vector3 world, float u, float v)
    {
        var p = Handedness.Point(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void BeginQuads(uint texture, Material? material)
    {
        // Switching shader flushes the batch, so it comes before any of this item's state. A null
        // material fails the pattern and keeps the default shader.
        if (material is { shaderKind: ShaderKind.Greyscale }) Raylib.BeginShaderMode(_greyBatch);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    static void EndQuads(Material? material)
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (material is { shaderKind: ShaderKind.Greyscale }) Raylib.EndShaderMode();
    }

    public void Sprite(SpriteRenderer r)
    {
        var sprite = r.sprite;
        if (sprite is null) return;
        var b = r.localBounds;
        Vector3 lo = b.min, hi = b.max;
        var m = r.transform.localToWorldMatrix;
        var tex = sprite.texture;
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (tex is not null)
        {
            _textures.Get(tex);
            // A texture without a size would divide by zero below; it keeps the full 0 to 1 range.
            if (tex.width > 0 && tex.height > 0)
            {
                var rect = sprite.rect;
                // Sprite rectangles count rows from the bottom; the GPU image from the top.
                uvMin = new Vector2(rect.x / tex.width, 1f - rect.yMax / tex.height);
                // In a texture 64 rows high, a rectangle with y 0 and yMax 16 gets v from 0.75 to
                // 1, the bottom quarter of the image.
                uvMax = new Vector2(rect.xMax / tex.width, 1f - rect.y / tex.height);
            }
        }
        // Flipping swaps texture coordinates, not corners, so the sprite keeps its place and
        // outline.
        if (r.flipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (r.flipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var material = r.sharedMaterial;
        BeginQuads(_textures.IdOf(tex), material);
        Quad(Vector3.Transform(new Vector3(lo.X, lo.Y, 0f), m), Vector3.Transform(new Vector3(hi.X, lo.Y, 0f), m),
            Vector3.Transform(new Vector3(hi.X, hi.Y, 0f), m), Vector3.Transform(new Vector3(lo.X, hi.Y, 0f), m),
            uvMin, uvMax, Tint(r.color, material));
        EndQuads(material);
    }

    public void Particles(ParticleSystemRenderer r)
    {
        var ps = RenderView.ParticlesOf(r);
        if (ps is null || ps.particleCount == 0) return;
        var material = r.sharedMaterial;
        // Without a material or a main texture, the soft dot is used.
        uint texture = material?.mainTexture is { } t ? _textures.IdOf(t) : _textures.softDotId;
        bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = r.transform.localToWorldMatrix;
        BeginQuads(texture, material);
        foreach (ref readonly var p in RenderView.LiveParticles(ps))
        {
            // Only the centre goes through the transform; the renderer's rotation and scale do not
            // affect the quad's own size or facing.
            var centre = local ? Vector3.Transform(p.position, m) : p.position;
            // Half the size to each side of the centre: size 2 reaches 1 along each unit axis.
            var right = _cameraRight * (p.size * 0.5f);
            var up = _cameraUp * (p.size * 0.5f);
            Quad(centre - right - up, centre + right - up, centre + right + up, centre - right + up,
                Vector2.Zero, Vector2.One, Tint(RenderView.ColorOf(ps, p), material));
        }
        EndQuads(material);
    }

    /// <summary>
    /// Goes over the text twice: first to find the widest line and the line count, which the anchor
    /// needs, then to place the glyphs.
    /// </summary>
    public void Text(TextMesh r)
    {
        var text = r.textSpan;
        if (text.Length == 0) return;
        var font = _textures.Font(r.font);
        if (font.Texture.Id == 0 || font.BaseSize == 0) return;
        float lineHeight = r.lineHeight;
        // World units per font pixel: line height 0.5 with base size 32 gives 0.015625.
        float scale = lineHeight / font.BaseSize;
        // The built-in bitmap font needs a pixel between glyphs, as Raylib's own text drawing adds.
        float spacing = font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? scale : 0f;
        int lines = 1;
        float widest = 0f;
        for (int start = 0; start < text.Length;)
        {
            float w = LineWidth(font, text, start, scale, spacing, out int next);
            widest = MathF.Max(widest, w);
            // Counts a line only if text follows the break: "ab\ncd" has two lines, "ab\n" has
            // one.
            if (next < text.Length) lines++;
            start = next == start ? start + 1 : next;
        }
        float step = lineHeight * r.lineSpacing;
        // Three lines of height 1 with spacing 1.5 take 1 + 2 * 1.5 = 4.
        float height = lineHeight + (lines - 1) * step;
        var origin = RenderView.AnchorOffset(r, widest, height);
        var m = r.transform.localToWorldMatrix;
        var colour = Tint(r.color, r.sharedMaterial);
        float invW = 1f / font.Texture.Width, invH = 1f / font.Texture.Height;
        float pad = font.GlyphPadding;

        BeginQuads(font.Texture.Id, r.sharedMaterial);
        float top = origin.Y;
        for (int start = 0; start < text.Length;)
        {
            float w = LineWidth(font, text, start, scale, spacing, out int next);
            // Lines are aligned within the widest one: widest 10 and width 6 shift by 2 when
            // centred, by 4 when right-aligned.
            float x = origin.X + r.alignment switch
            {
                TextAlignment.Center => (widest - w) * 0.5f,
                TextAlignment.Right => widest - w,
                _ => 0f,
            };
            for (int i = start; i < next && i < text.Length; i++)
            {
                char ch = text[i];
                if (ch == '\n') break;
                int g = Raylib.GetGlyphIndex(font, ch);
                var rec = font.Recs[g];
                var info = font.Glyphs[g];
                // Spaces and empty glyphs draw nothing but still advance x below.
                if (ch != ' ' && rec.Width > 0)
                {
                    // Glyph offsets count down from the line's top while local y points up, hence
                    // the subtraction. The padding widens the quad and its texture rectangle
                    // alike, so the glyph keeps its scale.
                    float gx = x + (info.OffsetX - pad) * scale, gy = top - (info.OffsetY - pad) * scale;
                    float gw = (rec.Width + 2f * pad) * scale, gh = (rec.Height + 2f * pad) * scale;
                    var uvMin = new Vector2((rec.X - pad) * invW, (rec.Y - pad) * invH);
                    var uvMax = new Vector2((rec.X + rec.Width + pad) * invW, (rec.Y + rec.Height + pad) * invH);
                    Quad(Vector3.Transform(new Vector3(gx, gy - gh, 0f), m), Vector3.Transform(new Vector3(gx + gw, gy - gh, 0f), m),
                        Vector3.Transform(new Vector3(gx + gw, gy, 0f), m), Vector3.Transform(new Vector3(gx, gy, 0f), m),
                        uvMin, uvMax, colour);
                }
                // Must match the sum in LineWidth, or alignment and anchoring drift from what is
                // drawn.
                x += Advance(font, g, rec.Width) * scale + spacing;
            }
            top -= step;
            start = next == start ? start + 1 : next;
        }
        EndQuads(r.sharedMaterial);
    }

    /// <summary>
    /// In unscaled font pixels; a glyph with no advance of its own uses its rectangle's width.
    /// </summary>
    static float Advance(Raylib_cs.Font font, int glyph, float recWidth)
    {
        int a = font.Glyphs[glyph].AdvanceX;
        return a == 0 ? recWidth : a;
    }

    /// <summary>Width of the line starting at <paramref name="start"/>; <paramref name="next"/> is the start of the next one.</summary>
    static float LineWidth(Raylib_cs.Font font, ReadOnlySpan<char> text, int start, float scale, float spacing, out int next)
    {
        float w = 0f;
        int i = start;
        for (; i < text.Length && text[i] != '\n'; i++)
        {
            int g = Raylib.GetGlyphIndex(font, text[i]);
            w += Advance(font, g, font.Recs[g].Width) * scale + spacing;
        }
        // Three glyphs have two gaps, so the last one is taken off; an empty line stays at 0
        // instead of going negative.
        if (i > start) w -= spacing;
        // Steps over the line break: "ab\ncd" from 0 gives 3. On the last line it equals the text
        // length, which ends the callers' loops.
        next = i < text.Length ? i + 1 : i;
        return w;
    }

    public void Dispose() => Raylib.UnloadShader(_greyBatch);
}
