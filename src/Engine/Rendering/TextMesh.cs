namespace Engine.Rendering;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text drawn in the world, in its object's XY plane and read from -Z: turn the object's forward to a
/// direction (the camera's forward, say) to make the text face it. A line is
/// <see cref="characterSize"/> x <see cref="fontSize"/> / 10 world units high.
/// </summary>
public sealed class TextMesh : Renderer
{
    public string text = "";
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

    /// <summary>Estimated from the character count: glyph widths come from the font only when drawn.</summary>
    public override Bounds localBounds
    {
        get
        {
            int lines = 1, longest = 0, run = 0;
            foreach (char c in text)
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
