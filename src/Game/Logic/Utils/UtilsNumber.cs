using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>The short number text of every big number on screen: 9999, 10K, 12.34K, 1.5M, 999.99B, 1aa.</summary>
public static class UtilsNumber
{
    public static readonly int charA;
    public static readonly string strFormat;
    public static readonly float minValueFormat;
    public static readonly Dictionary<int, string> units;

    static readonly BigInteger s_thousand = 1000;

    static UtilsNumber()
    {
        charA = 'a';
        strFormat = "{0:0.##}{1}";
        minValueFormat = 10000f;
        units = new Dictionary<int, string> { [0] = "", [1] = "K", [2] = "M", [3] = "B", [4] = "T" };
    }

    /// <summary>
    /// Below 10,000 the rounded whole number; above it the value in thousands, millions and so on, cut (never
    /// rounded) to two decimals. The cut is made on the exact value of the number, so 10030 shows "10.03K".
    /// </summary>
    public static string Format(float value)
    {
        if (float.IsNaN(value)) return "0";
        if (value < minValueFormat) return RoundToInt(value).ToString(CultureInfo.CurrentCulture);
        if (float.IsPositiveInfinity(value)) return "\u221e";

        var (numerator, denominator) = Exact(value);
        int k = 0;
        var unitSize = BigInteger.One;
        while (numerator >= unitSize * s_thousand * denominator)
        {
            unitSize *= s_thousand;
            k++;
        }
        var hundredths = BigInteger.Divide(numerator * 100, unitSize * denominator);
        decimal n = (decimal)hundredths / 100m;
        return string.Format(CultureInfo.CurrentCulture, strFormat, n, Unit(k));
    }

    static int RoundToInt(float value)
    {
        double rounded = Math.Round((double)value, MidpointRounding.ToEven);
        return rounded >= int.MaxValue ? int.MaxValue : rounded <= int.MinValue ? int.MinValue : (int)rounded;
    }

    static string Unit(int k)
    {
        if (units.TryGetValue(k, out var unit)) return unit;
        int i = k - 5;
        return string.Concat((char)(charA + i / 26), (char)(charA + i % 26));
    }

    /// <summary>A positive finite float as the exact fraction numerator / denominator (a power of two).</summary>
    static (BigInteger numerator, BigInteger denominator) Exact(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        int exponent = (bits >> 23) & 0xFF;
        int mantissa = bits & 0x7FFFFF;
        if (exponent == 0) exponent = 1;
        else mantissa |= 1 << 23;
        int shift = exponent - 127 - 23;
        return shift >= 0
            ? (new BigInteger(mantissa) << shift, BigInteger.One)
            : (new BigInteger(mantissa), BigInteger.One << -shift);
    }
}
