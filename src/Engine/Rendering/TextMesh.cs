namespace Engine.Rendering;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text drawn in the world, in its object's XY plane and read from -Z: turn the object's forward to a
/// direction (the camera's forward, say) to make the text face it. A line is
/// <see cref="characterSize"/> x <see cref="fontSize"/> / 10 world units high.
/// </summary>
public sealed class TextMesh : Renderer, ISerializationCallbackReceiver
{
    [SerializeField, DataName("text")] string _text = "";
    [NonSerialized] TextChars _chars;
    public Font? font;
    public int fontSize = 10;
    public float characterSize = 1f;
    public float lineSpacing = 1f;
    public TextAnchor anchor = TextAnchor.UpperLeft;
    public TextAlignment alignment = TextAlignment.Left;
    public Color color = Color.white;

    /// <summary>Advance of a glyph in ems, used for the bounds where the font's own metrics are not known.</summary>
    internal const float EstimatedAdvance = 0.55f;

    internal override RendererKind kind => RendererKind.Text;

    public float lineHeight => characterSize * fontSize * 0.1f;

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

    /// <summary>What is drawn: the text, or the characters last written by <see cref="SetText(ReadOnlySpan{char})"/>.</summary>
    public ReadOnlySpan<char> textSpan => _chars.active ? _chars.span : _text.AsSpan();

    /// <summary>Shows these characters without making a string.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (!value.SequenceEqual(textSpan)) _chars.Set(value);
    }

    /// <summary>Shows a whole number without allocating.</summary>
    public void SetText(int value) => SetText(TextChars.Format(value, stackalloc char[16]));

    /// <summary>Shows a number in a number format ("0.0", "N0", …) without allocating.</summary>
    public void SetText(float value, ReadOnlySpan<char> format = default) => SetText(TextChars.Format(value, format, stackalloc char[64]));

    void ISerializationCallbackReceiver.OnBeforeSerialize() => _ = text;

    void ISerializationCallbackReceiver.OnAfterDeserialize() { }

    // The box is an estimate of the glyphs, so it could shut out text that shows: always drawn.
    internal override bool InView(in Frustum frustum) => true;

    /// <summary>Estimated from the character count: glyph widths come from the font only when drawn.</summary>
    public override Bounds localBounds
    {
        get
        {
            int lines = 1, longest = 0, run = 0;
            foreach (char c in textSpan)
            {
                if (c == '\n') { lines++; run = 0; continue; }
                if (++run > longest) longest = run;
            }
            float h = lineHeight, width = longest * EstimatedAdvance * h, height = h + (lines - 1) * h * lineSpacing;
            var origin = AnchorOffset(width, height);
            return new Bounds(new Vector3(origin.X + width * 0.5f, origin.Y - height * 0.5f, 0f), new Vector3(width, height, 0f));
        }
    }

    /// <summary>The top-left corner of a block of the given size, relative to the object's origin.</summary>
    internal Vector2 AnchorOffset(float width, float height)
    {
        int column = (int)anchor % 3, row = (int)anchor / 3;
        return new Vector2(-width * 0.5f * column, height * 0.5f * row);
    }
}
