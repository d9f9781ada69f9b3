using System.Globalization;

namespace Game;

/// <summary>The short number text of every big number on screen: 9999, 10K, 12.34K, 1.5M, 999.99B, 1aa.</summary>
public static class UtilsNumber
{
    public static readonly int charA;
    public static readonly string strFormat;
    public static readonly float minValueFormat;
    public static readonly Dictionary<int, string> units;

    static UtilsNumber()
    {
        charA = 'a';
        strFormat = "{0:0.##}{1}";
        minValueFormat = 10000f;
        units = new Dictionary<int, string> { [0] = "", [1] = "K", [2] = "M", [3] = "B", [4] = "T" };
    }

    /// <summary>The longest text <see cref="Format(float, Span{char})"/> writes.</summary>
    public const int MaxChars = 24;

    /// <summary>
    /// Below 10,000 the rounded whole number; above it the value in thousands, millions and so on, cut (never
    /// rounded) to two decimals. The cut is made on the exact value of the number, so 10030 shows "10.03K".
    /// </summary>
    public static string Format(float value)
    {
        Span<char> chars = stackalloc char[MaxChars];
        return new string(chars[..Format(value, chars)]);
    }

    /// <summary>The same text written into <paramref name="destination"/> (at least <see cref="MaxChars"/> long), without allocating; returns its length.</summary>
    public static int Format(float value, Span<char> destination)
    {
        var culture = CultureInfo.CurrentCulture;
        if (float.IsNaN(value)) return Append(destination, 0, "0");
        if (value < minValueFormat)
        {
            RoundToInt(value).TryFormat(destination, out int written, default, culture);
            return written;
        }
        if (float.IsPositiveInfinity(value)) return Append(destination, 0, "\u221e");

        var (numerator, denominator) = Exact(value);
        UInt128 whole = numerator / denominator;
        int k = 0;
        UInt128 unitSize = 1;
        while (whole / 1000 >= unitSize)
        {
            unitSize *= 1000;
            k++;
        }
        // From 10,000 up the unit is at least a thousand, so a hundredth of it is a whole number.
        UInt128 hundredths = numerator / (unitSize / 100 * denominator);
        int n = 0;
        ((int)(hundredths / 100)).TryFormat(destination, out n, default, culture);
        int fraction = (int)(hundredths % 100);
        if (fraction != 0)
        {
            n = Append(destination, n, culture.NumberFormat.NumberDecimalSeparator);
            destination[n++] = (char)('0' + fraction / 10);
            if (fraction % 10 != 0) destination[n++] = (char)('0' + fraction % 10);
        }
        if (units.TryGetValue(k, out var unit)) return Append(destination, n, unit);
        int i = k - 5;
        destination[n++] = (char)(charA + i / 26);
        destination[n++] = (char)(charA + i % 26);
        return n;
    }

    static int Append(Span<char> destination, int at, string text)
    {
        text.AsSpan().CopyTo(destination[at..]);
        return at + text.Length;
    }

    static int RoundToInt(float value)
    {
        double rounded = Math.Round((double)value, MidpointRounding.ToEven);
        return rounded >= int.MaxValue ? int.MaxValue : rounded <= int.MinValue ? int.MinValue : (int)rounded;
    }

    /// <summary>A positive finite float as the exact fraction numerator / denominator (a power of two).</summary>
    static (UInt128 numerator, UInt128 denominator) Exact(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        int exponent = (bits >> 23) & 0xFF;
        int mantissa = bits & 0x7FFFFF;
        if (exponent == 0) exponent = 1;
        else mantissa |= 1 << 23;
        int shift = exponent - 127 - 23;
        return shift >= 0
            ? ((UInt128)(uint)mantissa << shift, UInt128.One)
            : ((UInt128)(uint)mantissa, UInt128.One << -shift);
    }
}
