/*
 * Holds colours in two forms, float channels for arithmetic and bytes for compact storage, with
 * implicit conversions both ways. Float arithmetic is left unclamped, so sums and products may
 * leave [0, 1]; clamping happens on conversion to bytes and in the Lerp methods. Hex text is
 * parsed into bytes first and reaches the float form through the same conversion.
 */
using System.Globalization;

namespace Engine;

/// <summary>RGBA colour with float channels, normally in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    /// <summary>
    /// Equals 255, 235, 4 in bytes, warmer than pure red plus green.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color cyan => new(0f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// The weights add up to 1, so a grey keeps its own level. Alpha plays no part.
    /// </summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;
    public readonly float maxColorComponent => MathF.Max(MathF.Max(r, g), b);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates past the end colours.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>
    /// Alpha is combined like the other channels: white + white has alpha 2.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color operator *(Color a, float f) => new(a.r * f, a.g * f, a.b * f, a.a * f);
    public static Color operator *(float f, Color a) => a * f;
    public static Color operator /(Color a, float f) => new(a.r / f, a.g / f, a.b / f, a.a / f);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    /// <summary>
    /// Lossy: values outside [0, 1] are cut off and the rest snap to 256 levels.
    /// </summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Clamping first keeps the scaled value within a byte's range. Rounding makes 0.5 become 128,
    /// where a bare cast would give 127.
    /// </summary>
    static byte ToByte(float f) => (byte)Math.Round(Mathf.Clamp01(f) * 255f, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Exact comparison, so colours that differ only by rounding error are unequal.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHtmlString(string text, out Color color)
    {
        // Set before parsing, so a failed parse leaves opaque black in the out value. Null text
        // reads as empty and returns false.
        color = black;
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length == 3)
        {
            // Each short digit is doubled, so "#F80" becomes "#FF8800". The second call sees six
            // digits and cannot recurse again.
            Span<char> wide = stackalloc char[6] { s[0], s[0], s[1], s[1], s[2], s[2] };
            return TryParseHtmlString("#" + new string(wide), out color);
        }
        if ((s.Length != 6 && s.Length != 8) ||
            !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so an opaque byte is appended: FF8800 becomes FF8800FF. Both
        // lengths then share one layout, red in the top byte and alpha in the lowest.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}

/// <summary>RGBA colour with byte channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    /// <summary>
    /// Dividing by 255 maps 255 to exactly 1, and converting back returns the same byte.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Mathf.Clamp01(t);
        // The subtraction is done in int, so a falling channel works too. The cast drops the
        // fraction: 0 to 255 at 0.5 gives 127, one less than lerping as Color and then converting.
        return new((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t),
            (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));
    }

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
