using System.Globalization;

namespace Game;

/// <summary>
/// The "+N" text of a reward, N the amount to the nearest integer with halves to even. Texts of small amounts
/// are kept, so a kill builds no string once its amount has been shown.
/// </summary>
internal static class RewardText
{
    const int Cached = 1024;
    static readonly string?[] s_texts = new string?[Cached];

    public static string Of(float value)
    {
        float rounded = MathF.Round(value, MidpointRounding.ToEven);
        if (rounded >= 0f && rounded < Cached)
        {
            int n = (int)rounded;
            return s_texts[n] ??= Format(rounded);
        }
        return Format(rounded);
    }

    static string Format(float rounded) => string.Format(CultureInfo.InvariantCulture, "+{0}", rounded);
}
