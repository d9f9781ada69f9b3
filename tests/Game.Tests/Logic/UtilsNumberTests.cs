/*
 * Checks UtilsNumber.Format in both its forms, the one returning a string and the one writing into
 * a span, against one table of values.
 */
using Xunit;

namespace Game.Tests;

public class UtilsNumberTests
{
    /// <summary>
    /// Below 10000, and for negatives, the value is rounded to a whole number, halves to even: 2.5
    /// gives 2 and 3.5 gives 4. From 10000 on it is cut, not rounded, to two decimals: 12345 gives
    /// 12.34K. 1e12f is stored slightly below 1e12, hence 999.99B.
    /// </summary>
    [Theory]
    [InlineData(9999.4f, "9999")]
    [InlineData(9999.5f, "10000")]
    [InlineData(10000f, "10K")]
    [InlineData(12345f, "12.34K")]
    [InlineData(99999f, "99.99K")]
    [InlineData(999999f, "999.99K")]
    [InlineData(1000000f, "1M")]
    [InlineData(1234567f, "1.23M")]
    [InlineData(2500000f, "2.5M")]
    [InlineData(1000000000f, "1B")]
    [InlineData(1e12f, "999.99B")]
    [InlineData(-12345f, "-12345")]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    // Exact values that a computation in binary fractions shows one hundredth short.
    [InlineData(10030f, "10.03K")]
    [InlineData(1150000f, "1.15M")]
    [InlineData(20070f, "20.07K")]
    [InlineData(1099511627776f, "1.09T")]
    [InlineData(1e15f, "999.99T")]
    [InlineData(1e16f, "10aa")]
    [InlineData(float.MaxValue, "340.28ah")]
    public void Format_gives_the_short_text(float value, string expected)
    {
        Assert.Equal(expected, UtilsNumber.Format(value));
        Span<char> chars = stackalloc char[UtilsNumber.MaxChars];
        Assert.Equal(expected, chars[..UtilsNumber.Format(value, chars)].ToString()); // the counters' form
    }
}
