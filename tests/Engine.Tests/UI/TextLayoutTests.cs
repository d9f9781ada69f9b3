/*
 * Checks how a Text turns its string into placed glyphs: alignment, line breaks, truncation, best
 * fit, colour tags and characters written through SetText. Tests open a world, build a text with
 * MakeText, then read GetLayout and compare glyph fields or the string that Lines rebuilds from
 * them. Expected numbers follow from the fixed-pitch measures: at MakeText's default size of 20, a
 * glyph is 10 units wide.
 */
using Engine.UI;
using Xunit;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

/// <summary>Layout with the fixed-pitch measures: every glyph half the font size wide, lines one font size apart.</summary>
public class TextLayoutTests
{
    /// <summary>
    /// Puts the text on a new canvas, so the world must already be open. The size passed in is what
    /// wrapping, truncation and best fit work against.
    /// </summary>
    static Text MakeText(string s, Vector2 size, int fontSize = 20, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var rt = Rect("Text", Canvas(), new Vector2(540, 960), size);
        var text = rt.gameObject.AddComponent<Text>();
        text.text = s;
        text.fontSize = fontSize;
        text.alignment = alignment;
        return text;
    }

    /// <summary>
    /// Rebuilds the text from its glyphs, with a bar wherever lineTop changes. Spaces and line
    /// breaks yield no glyph in these layouts, so "aaa bbb" on one line comes back as "aaabbb", and
    /// an empty line would leave no trace.
    /// </summary>
    static string Lines(TextLayout layout)
    {
        var parts = new List<string>();
        float top = float.NaN;
        var sb = new System.Text.StringBuilder();
        foreach (var g in layout.glyphs)
        {
            // NaN means that no glyph has been seen yet, so the first one does not close an empty
            // line before it.
            if (!float.IsNaN(top) && g.lineTop != top) { parts.Add(sb.ToString()); sb.Clear(); }
            top = g.lineTop;
            sb.Append(char.ConvertFromUtf32(g.codepoint));
        }
        if (sb.Length > 0) parts.Add(sb.ToString());
        return string.Join("|", parts);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -20f, 10f)]
    [InlineData(TextAnchor.LowerRight, 60f, -30f)]
    public void AlignmentPlacesTheLineInTheRectangle(TextAnchor alignment, float x, float top)
    {
        using var world = World();
        var layout = MakeText("abcd", new Vector2(200, 100), 20, alignment).GetLayout();
        Assert.Equal(4, layout.glyphCount);
        Assert.Equal(x, layout.glyphs[0].x, 3);
        Assert.Equal(x + 30, layout.glyphs[3].x, 3);
        Assert.Equal(top, layout.glyphs[0].lineTop, 3);
    }

    /// <summary>
    /// At 10 units a glyph, "aaa bbb" takes 70 of the 75 and " ccc" no longer fits. In 35 units, a
    /// word without spaces is cut after three glyphs.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75f, HorizontalWrapMode.Wrap, "aaabbb|ccc")]
    [InlineData("abcdefghij", 35f, HorizontalWrapMode.Wrap, "abc|def|ghi|j")]
    [InlineData("aaa bbb ccc", 75f, HorizontalWrapMode.Overflow, "aaabbbccc")]
    [InlineData("ab\ncd", 500f, HorizontalWrapMode.Wrap, "ab|cd")]
    public void LinesBreakAtSpacesThenBetweenCharacters(string s, float width, HorizontalWrapMode mode, string expected)
    {
        using var world = World();
        var text = MakeText(s, new Vector2(width, 500));
        text.horizontalOverflow = mode;
        Assert.Equal(expected, Lines(text.GetLayout()));
    }

    [Fact]
    public void TruncationDropsLinesThatDoNotFitAndOverflowKeepsThem()
    {
        using var world = World();
        // Lines are 20 high, so two take 40 of the 50 units and a third would need 60.
        var text = MakeText("a\nb\nc\nd", new Vector2(100, 50));
        Assert.Equal("a|b", Lines(text.GetLayout()));
        text.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal("a|b|c|d", Lines(text.GetLayout()));
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        using var world = World();
        var text = MakeText("aaaa", new Vector2(100, 100));
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 10;
        text.resizeTextMaxSize = 60;
        Assert.Equal(50, text.GetLayout().fontSize); // four glyphs of 25 fill the width
        Assert.Equal(1, text.GetLayout().lineCount);

        text.rectTransform.sizeDelta = new Vector2(1000, 30);
        Assert.Equal(30, text.GetLayout().fontSize); // now the height limits it
        text.rectTransform.sizeDelta = new Vector2(5, 5);
        Assert.Equal(10, text.GetLayout().fontSize); // nothing fits: the smallest
    }

    [Fact]
    public void ColourTagsColourTheirGlyphsAndAreNotShown()
    {
        using var world = World();
        // Spaces are not glyphs, so the indexes below count x, 2, >, x, 3, a, b, c. The inner
        // closing tag brings back the outer red, which is why c at index 7 matches a at index 5;
        // hex 80 is alpha 128.
        var text = MakeText("<color=white>x2 ></color> x3 <color=#FF000080>a<color=blue>b</color>c</color>", new Vector2(1000, 100));
        var g = text.GetLayout().glyphs;
        Assert.Equal("x2>x3abc", string.Concat(g.ToArray().Select(x => char.ConvertFromUtf32(x.codepoint))));
        Assert.True(g[0].tagged);
        Assert.Equal(new Color32(255, 255, 255, 255), g[2].color);
        Assert.False(g[3].tagged);
        Assert.Equal(new Color32(255, 0, 0, 128), g[5].color);
        Assert.Equal(new Color32(0, 0, 255, 255), g[6].color);
        Assert.Equal(new Color32(255, 0, 0, 128), g[7].color);

        text.supportRichText = false;
        Assert.StartsWith("<color=white>", string.Concat(text.GetLayout().glyphs.ToArray().Select(x => char.ConvertFromUtf32(x.codepoint))));
    }

    /// <summary>
    /// An unknown colour name, five hex digits, a tag other than color, and a closing tag with
    /// nothing open all leave the tag visible as typed.
    /// </summary>
    [Theory]
    [InlineData("<color=nope>a", "<color=nope>a")]
    [InlineData("<b>a</b>", "<b>a</b>")]
    [InlineData("a</color>", "a</color>")]
    [InlineData("<color=#12345>a", "<color=#12345>a")]
    [InlineData("Café é", "Caféé")]
    public void AnythingButAWellFormedColourTagIsText(string s, string visible)
    {
        using var world = World();
        var layout = MakeText(s, new Vector2(2000, 100)).GetLayout();
        Assert.Equal(visible, string.Concat(layout.glyphs.ToArray().Select(x => char.ConvertFromUtf32(x.codepoint))));
    }

    [Fact]
    public void WrittenNumbersAndSpansShowAsTheirText()
    {
        using var world = World();
        var text = MakeText("", new Vector2(500, 100));
        text.SetText(1234);
        Assert.Equal("1234", Lines(text.GetLayout()));
        text.SetText(-7);
        Assert.Equal("-7", Lines(text.GetLayout()));
        text.SetText(12.5f, "0.0");
        Assert.Equal("12.5", Lines(text.GetLayout()));
        text.SetText("<color=red>ab</color>c".AsSpan());
        var layout = text.GetLayout();
        Assert.Equal("abc", Lines(layout));
        Assert.True(layout.glyphs[0].tagged);
        Assert.False(layout.glyphs[2].tagged);

        // The string is made when asked for, and the text is then that string again.
        Assert.Equal("<color=red>ab</color>c", text.text);
        text.text = "x";
        Assert.Equal("x", Lines(text.GetLayout()));
        text.SetText("x".AsSpan());
        Assert.Equal("x", text.text);
    }

    [Fact]
    public void ACopyOfATextShowsItsWrittenCharacters()
    {
        using var world = World();
        var text = MakeText("old", new Vector2(500, 100));
        // Nothing reads text between this write and the copy, so Instantiate has to carry the
        // written characters and not the older string "old".
        text.SetText(99);
        var copy = EngineObject.Instantiate(text.gameObject).GetComponent<Text>()!;
        Assert.Equal("99", copy.text);
        Assert.Equal("99", Lines(copy.GetLayout()));
    }
}
