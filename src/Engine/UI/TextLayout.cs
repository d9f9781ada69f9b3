using System.Text;
namespace Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One glyph placed in the text's rectangle: its pen position on the line, the line's top, its size, its colour.</summary>
public struct TextGlyph
{
    public int codepoint;
    /// <summary>Left of the glyph's advance, in the rectangle's own space.</summary>
    public float x;
    /// <summary>Top of its line (y up).</summary>
    public float lineTop;
    public float size;
    /// <summary>The colour of its colour tag, when <see cref="tagged"/>; otherwise the text's colour applies.</summary>
    public Color32 color;
    public bool tagged;
}

/// <summary>
/// The placed glyphs of a text. Line breaking, best fit, truncation and alignment happen here, with the
/// glyph measures of <see cref="GlyphMetrics.provider"/>; the buffers are reused between builds.
/// </summary>
public sealed class TextLayout
{
    struct Line { public int start, end; public float width; }

    int[] _codepoints = new int[32];
    Color32[] _colors = new Color32[32];
    bool[] _tagged = new bool[32];
    int _count;
    Line[] _lines = new Line[4];
    int _lineCount;
    TextGlyph[] _glyphs = new TextGlyph[32];
    readonly Color32[] _colorStack = new Color32[16];

    public ReadOnlySpan<TextGlyph> glyphs => _glyphs.AsSpan(0, glyphCount);
    public int glyphCount { get; private set; }
    /// <summary>Lines shown (after truncation).</summary>
    public int lineCount { get; private set; }
    /// <summary>The font size used: the text's own, or the best fit.</summary>
    public int fontSize { get; private set; }
    /// <summary>The visible characters, without tags, as codepoints.</summary>
    public ReadOnlySpan<int> codepoints => _codepoints.AsSpan(0, _count);

    internal void Build(Text text, Rect rect)
    {
        var metrics = GlyphMetrics.provider;
        var font = text.font ?? Text.defaultFont;
        Parse(text.textSpan, text.supportRichText);
        metrics.Prepare(font, _codepoints.AsSpan(0, _count));

        bool wrap = text.horizontalOverflow == HorizontalWrapMode.Wrap;
        int size = text.fontSize;
        if (text.resizeTextForBestFit) size = BestFit(text, metrics, font, rect, wrap);
        fontSize = size;

        float lineHeight = metrics.LineHeight(font) * size * text.lineSpacing;
        BreakLines(metrics, font, size, rect.width, wrap);
        int shown = _lineCount;
        if (text.verticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0f)
            shown = Math.Min(shown, (int)MathF.Floor(rect.height / lineHeight + 1e-4f));
        lineCount = Math.Max(0, shown);
        Place(metrics, font, size, lineHeight, rect, text.alignment);
    }

    void Parse(ReadOnlySpan<char> s, bool rich)
    {
        _count = 0;
        int depth = 0;
        for (int i = 0; i < s.Length;)
        {
            if (rich && s[i] == '<')
            {
                var tag = RichText.Read(s, i, out int next, out var color);
                if (tag == RichText.Tag.Open)
                {
                    if (depth < _colorStack.Length) _colorStack[depth] = color;
                    depth++;
                    i = next;
                    continue;
                }
                if (tag == RichText.Tag.Close && depth > 0)
                {
                    depth--;
                    i = next;
                    continue;
                }
            }
            if (Rune.DecodeFromUtf16(s[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            i += Math.Max(1, used);
            if (rune.Value == '\r') continue;
            Append(rune.Value, depth > 0, depth > 0 ? _colorStack[Math.Min(depth, _colorStack.Length) - 1] : default);
        }
    }

    void Append(int codepoint, bool tagged, Color32 color)
    {
        if (_count == _codepoints.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _codepoints, size);
            Array.Resize(ref _colors, size);
            Array.Resize(ref _tagged, size);
        }
        _codepoints[_count] = codepoint;
        _colors[_count] = color;
        _tagged[_count] = tagged;
        _count++;
    }

    /// <summary>The largest size in the text's range whose lines fit the rectangle; the smallest when none does.</summary>
    int BestFit(Text text, IGlyphMetrics metrics, Font font, Rect rect, bool wrap)
    {
        int lo = Math.Max(1, text.resizeTextMinSize), hi = Math.Max(lo, text.resizeTextMaxSize);
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (Fits(text, metrics, font, mid, rect, wrap)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    bool Fits(Text text, IGlyphMetrics metrics, Font font, int size, Rect rect, bool wrap)
    {
        BreakLines(metrics, font, size, rect.width, wrap);
        float height = _lineCount * metrics.LineHeight(font) * size * text.lineSpacing;
        if (height > rect.height + 1e-3f) return false;
        for (int i = 0; i < _lineCount; i++)
        {
            if (_lines[i].width > rect.width + 1e-3f)
            {
                // A wrapped line wider than the box is a single glyph that cannot fit at this size.
                return false;
            }
        }
        return true;
    }

    void BreakLines(IGlyphMetrics metrics, Font font, float size, float maxWidth, bool wrap)
    {
        _lineCount = 0;
        int start = 0, lastSpace = -1;
        float width = 0f;
        for (int i = 0; i < _count; i++)
        {
            int cp = _codepoints[i];
            if (cp == '\n')
            {
                AddLine(metrics, font, size, start, i);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float advance = metrics.Advance(font, cp) * size;
            if (wrap && i > start && width + advance > maxWidth + 1e-3f && cp != ' ')
            {
                if (lastSpace >= start)
                {
                    // Break after the last space on the line; the word in progress moves down.
                    AddLine(metrics, font, size, start, lastSpace);
                    start = lastSpace + 1;
                    width = Measure(metrics, font, size, start, i);
                    lastSpace = -1;
                }
                if (i > start && width + advance > maxWidth + 1e-3f)
                {
                    // A word longer than the line breaks between characters.
                    AddLine(metrics, font, size, start, i);
                    start = i;
                    width = 0f;
                }
            }
            if (cp == ' ') lastSpace = i;
            width += advance;
        }
        AddLine(metrics, font, size, start, _count);
    }

    float Measure(IGlyphMetrics metrics, Font font, float size, int start, int end)
    {
        float w = 0f;
        for (int i = start; i < end; i++) w += metrics.Advance(font, _codepoints[i]) * size;
        return w;
    }

    void AddLine(IGlyphMetrics metrics, Font font, float size, int start, int end)
    {
        // Trailing spaces take no room, so aligned lines line up on their visible characters.
        int visibleEnd = end;
        while (visibleEnd > start && _codepoints[visibleEnd - 1] == ' ') visibleEnd--;
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line { start = start, end = end, width = Measure(metrics, font, size, start, visibleEnd) };
    }

    void Place(IGlyphMetrics metrics, Font font, int size, float lineHeight, Rect rect, TextAnchor alignment)
    {
        glyphCount = 0;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float blockHeight = lineCount * lineHeight;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.y + rect.height * 0.5f + blockHeight * 0.5f,
            _ => rect.y + blockHeight,
        };
        for (int l = 0; l < lineCount; l++)
        {
            var line = _lines[l];
            float x = column switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - line.width) * 0.5f,
                _ => rect.xMax - line.width,
            };
            float lineTop = top - l * lineHeight;
            for (int i = line.start; i < line.end; i++)
            {
                int cp = _codepoints[i];
                if (cp != ' ' && cp != '\n' && cp != '\t')
                {
                    if (glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
                    _glyphs[glyphCount++] = new TextGlyph
                    {
                        codepoint = cp, x = x, lineTop = lineTop, size = size, color = _colors[i], tagged = _tagged[i],
                    };
                }
                x += metrics.Advance(font, cp) * size;
            }
        }
    }
}
