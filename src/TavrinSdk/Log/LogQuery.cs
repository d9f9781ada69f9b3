/*
 * Turns an event's keys and values into the query part of a request URL. Pairs checks the flat
 * argument list and makes it an ordered map, BuildUrl passes that map to BuildParams, and
 * ConvertValue puts a type tag before numbers, booleans and arrays, so that the int 5 and the text
 * "5" differ. Escape runs on keys and texts before they are joined, so separators inside them
 * cannot split the query.
 */
using System.Globalization;
using System.Text;

namespace Tavrin;

/// <summary>The event log's query text: values tagged with their type, every part escaped.</summary>
public static class LogQuery
{
    /// <summary>Builds the ordered map of a flat key/value list; a repeated key keeps its first place and its last value.</summary>
    public static List<KeyValuePair<string, object>> Pairs(object?[]? keyValues)
    {
        var list = new List<KeyValuePair<string, object>>();
        if (keyValues is null) return list;
        if (keyValues.Length % 2 != 0) throw new ArgumentException("keyValues must hold pairs of a key and a value", nameof(keyValues));
        for (int i = 0; i < keyValues.Length; i += 2)
        {
            string key = keyValues[i]?.ToString() ?? throw new ArgumentException($"the key at {i} is absent", nameof(keyValues));
            object value = keyValues[i + 1] ?? throw new ArgumentException($"the value of '{key}' is absent", nameof(keyValues));
            // The linear search keeps the order of first use: a=1, b=2, a=3 becomes a=3, b=2.
            int at = list.FindIndex(p => p.Key == key);
            if (at >= 0) list[at] = new(key, value);
            else list.Add(new(key, value));
        }
        return list;
    }

    /// <summary>"key=value&amp;..." with keys and values escaped; null for no parameters.</summary>
    public static string? BuildParams(List<KeyValuePair<string, object>>? parameters)
    {
        if (parameters is null || parameters.Count == 0) return null;
        var sb = new StringBuilder();
        foreach (var (key, value) in parameters)
        {
            if (sb.Length > 0) sb.Append('&');
            // ConvertValue has already escaped its texts; escaping them again would turn each "%"
            // into "%25".
            sb.Append(Escape(key)).Append('=').Append(ConvertValue(value));
        }
        return sb.ToString();
    }

    public static string BuildUrl(string baseUrl, string path, List<KeyValuePair<string, object>>? parameters)
    {
        string? query = BuildParams(parameters);
        return query is null ? $"{baseUrl}/{path}" : $"{baseUrl}/{path}?{query}";
    }

    /// <summary>
    /// 5 gives "_i5", true gives "_bTrue", and the array "a;b", "c" gives "_Sa%3bb;c": its elements
    /// are escaped before joining, so a bare ';' can only be a separator. Strings and types not
    /// listed go untagged.
    /// </summary>
    public static string ConvertValue(object value) => value switch
    {
        int i => "_i" + i.ToString(CultureInfo.InvariantCulture),
        float f => "_f" + f.ToString(CultureInfo.InvariantCulture),
        bool b => "_b" + (b ? "True" : "False"),
        long l => "_l" + l.ToString(CultureInfo.InvariantCulture),
        double d => "_d" + d.ToString(CultureInfo.InvariantCulture),
        int[] a => "_I" + string.Join(";", a.Select(x => x.ToString(CultureInfo.InvariantCulture))),
        float[] a => "_F" + string.Join(";", a.Select(x => x.ToString(CultureInfo.InvariantCulture))),
        bool[] a => "_B" + string.Join(";", a.Select(x => x ? "True" : "False")),
        long[] a => "_L" + string.Join(";", a.Select(x => x.ToString(CultureInfo.InvariantCulture))),
        double[] a => "_D" + string.Join(";", a.Select(x => x.ToString(CultureInfo.InvariantCulture))),
        string?[] a => "_S" + string.Join(";", a.Select(x => Escape(x ?? ""))),
        _ => Escape(Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
    };

    /// <summary>
    /// ';' must stay here, since ConvertValue joins array elements with it; so must '%', or literal
    /// and escaped text could not be told apart.
    /// </summary>
    const string Reserved = "!\"#$%&'+,/:;<=>?@[\\]^`{|}";

    /// <summary>UTF-8, a space as '+', controls, non-ASCII and the reserved characters as lowercase "%xx".</summary>
    public static string Escape(string text)
    {
        if (text.Length == 0) return text;
        var sb = new StringBuilder(text.Length);
        // Works byte by byte, so one character may give several escapes: "é" becomes "%c3%a9".
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            if (b == 0x20) sb.Append('+');
            else if (b < 0x20 || b > 0x7E || Reserved.IndexOf((char)b) >= 0) sb.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            else sb.Append((char)b);
        }
        return sb.ToString();
    }
}
