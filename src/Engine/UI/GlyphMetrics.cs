namespace Engine.UI;

/// <summary>
/// Glyph measures for text layout, in fractions of the font size. The desktop renderer supplies the real
/// ones from its glyph atlases; without a renderer a fixed-pitch stand-in keeps layout exact and testable.
/// </summary>
public interface IGlyphMetrics
{
    /// <summary>Makes every codepoint available before it is measured (a renderer may add it to an atlas).</summary>
    void Prepare(Font font, ReadOnlySpan<int> codepoints);
    float Advance(Font font, int codepoint);
    /// <summary>Distance between baselines at line spacing 1.</summary>
    float LineHeight(Font font);
    /// <summary>Changes whenever measures already handed out may have changed.</summary>
    int version { get; }
}

/// <summary>Where texts get their glyph measures.</summary>
public static class GlyphMetrics
{
    static IGlyphMetrics s_provider = FixedPitchMetrics.instance;
    static int s_generation;

    public static IGlyphMetrics provider
    {
        get => s_provider;
        set
        {
            s_provider = value ?? FixedPitchMetrics.instance;
            s_generation++;
        }
    }

    /// <summary>Changes with the provider and with its own version, so cached layouts know to rebuild.</summary>
    internal static long stamp => ((long)s_generation << 32) | (uint)s_provider.version;
}

/// <summary>Every glyph half the font size wide and lines one font size apart.</summary>
public sealed class FixedPitchMetrics : IGlyphMetrics
{
    public static readonly FixedPitchMetrics instance = new();
    public void Prepare(Font font, ReadOnlySpan<int> codepoints) { }
    public float Advance(Font font, int codepoint) => 0.5f;
    public float LineHeight(Font font) => 1f;
    public int version => 0;
}
