namespace Engine.UI;

/// <summary>
/// A text drawn in its rectangle with a TrueType font: size, colour, alignment, wrapping or overflow, best
/// fit, and colour tags. Its layout is rebuilt only when the text, a setting or the rectangle changes.
/// </summary>
public sealed class Text : Graphic, ISerializationCallbackReceiver
{
    [SerializeField] Font? _font;
    [SerializeField] string _text = "";
    [SerializeField] int _fontSize = 14;
    [SerializeField] TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] bool _resizeTextForBestFit;
    [SerializeField] int _resizeTextMinSize = 10;
    [SerializeField] int _resizeTextMaxSize = 40;
    [SerializeField] float _lineSpacing = 1f;
    [SerializeField] bool _supportRichText = true;

    [NonSerialized] TextChars _chars;
    int _charsVersion;
    readonly TextLayout _layout = new();
    LayoutKey _built;
    bool _hasBuilt;

    /// <summary>The UI's own face (DejaVu Sans on the desktop): what a text without a font, or with a font of no file, uses.</summary>
    public static Font defaultFont { get; } = new() { name = "Default UI Font" };

    /// <summary>Null means <see cref="defaultFont"/>.</summary>
    public Font? font { get => _font; set => _font = value; }

    public string text
    {
        get
        {
            if (_chars.active) _text = _chars.Take();
            return _text;
        }
        set
        {
            _text = value ?? "";
            _chars.active = false;
        }
    }

    /// <summary>Shows these characters without making a string; the layout is rebuilt only when they differ.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(textSpan)) return;
        _chars.Set(value);
        _charsVersion++;
    }

    /// <summary>Shows a whole number without allocating.</summary>
    public void SetText(int value) => SetText(TextChars.Format(value, stackalloc char[16]));

    /// <summary>Shows a number in a number format ("0.0", "N0", …) without allocating.</summary>
    public void SetText(float value, ReadOnlySpan<char> format = default) => SetText(TextChars.Format(value, format, stackalloc char[64]));

    internal ReadOnlySpan<char> textSpan => _chars.active ? _chars.span : _text.AsSpan();

    public int fontSize { get => _fontSize; set => _fontSize = Math.Max(0, value); }
    public TextAnchor alignment { get => _alignment; set => _alignment = value; }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set => _horizontalOverflow = value; }
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set => _verticalOverflow = value; }
    public bool resizeTextForBestFit { get => _resizeTextForBestFit; set => _resizeTextForBestFit = value; }
    public int resizeTextMinSize { get => _resizeTextMinSize; set => _resizeTextMinSize = value; }
    public int resizeTextMaxSize { get => _resizeTextMaxSize; set => _resizeTextMaxSize = value; }
    public float lineSpacing { get => _lineSpacing; set => _lineSpacing = value; }
    public bool supportRichText { get => _supportRichText; set => _supportRichText = value; }

    /// <summary>The placed glyphs for the current text, settings and rectangle.</summary>
    public TextLayout GetLayout()
    {
        var key = new LayoutKey(this);
        if (_hasBuilt && key.Equals(_built)) return _layout;
        _built = key;
        _hasBuilt = true;
        _layout.Build(this, key.rect);
        return _layout;
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize() => _ = text;

    void ISerializationCallbackReceiver.OnAfterDeserialize() { }

    // Written characters have no string to compare; their version tells them apart instead.
    readonly record struct LayoutKey(string? text, int charsVersion, Font? font, int size, TextAnchor alignment, HorizontalWrapMode h,
        VerticalWrapMode v, bool bestFit, int min, int max, float spacing, bool rich, Rect rect, long metrics)
    {
        public LayoutKey(Text t) : this(t._chars.active ? null : t._text, t._chars.active ? t._charsVersion : 0, t._font, t._fontSize, t._alignment, t._horizontalOverflow, t._verticalOverflow,
            t._resizeTextForBestFit, t._resizeTextMinSize, t._resizeTextMaxSize, t._lineSpacing, t._supportRichText,
            t.rectTransform.rect, GlyphMetrics.stamp) { }
    }
}
