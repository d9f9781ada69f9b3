namespace Tavrin;

/// <summary>A sink of analytics events and ad revenue; parameters are flat lists of alternating keys and values.</summary>
public interface ILogger
{
    void Log(string eventName, object?[]? parameters);
    void LogAdRevenue(string source, double revenue, string currencyCode, object?[]? otherParameters);
}

/// <summary>A designer-edited text-to-text map.</summary>
[Serializable]
public class StringStringDictionary : Dictionary<string, string> { }

internal static class LoggerPairs
{
    /// <summary>Present, non-empty and of even length: the only lists whose pairs the sinks use.</summary>
    public static bool HasPairs(object?[]? list) => list is { Length: > 0 } && list.Length % 2 == 0;

    public static string Text(object? value) =>
        Convert.ToString(value ?? throw new ArgumentNullException(nameof(value), "a key or value of the list is absent"),
            System.Globalization.CultureInfo.InvariantCulture)!;
}
