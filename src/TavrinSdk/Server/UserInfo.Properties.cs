/*
 * Reads a player's text properties as typed values. Each getter hands its parser to Read, which
 * gives the caller's default when the key is absent or the parser throws, so "abc" read as an int
 * yields def.
 */
using System.Globalization;

namespace Tavrin;

public partial class UserInfo
{
    public int GetIntProperty(string key, int def) => Read(key, def, t => int.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture));
    public float GetFloatProperty(string key, float def) => Read(key, def, t => float.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture));
    public double GetDoubleProperty(string key, double def) => Read(key, def, t => double.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture));
    public bool GetBooleanProperty(string key, bool def) => Read(key, def, bool.Parse);
    public string? GetProperty(string key, string? def) => Read(key, def, t => t);
    /// <summary>
    /// A stored JSON null parses without error, so for a reference type it gives null and not def.
    /// </summary>
    public T? GetObjectProperty<T>(string key, T? def) => Read(key, def, t => (T?)JsonEncoder.FromJson(t, typeof(T)));

    T Read<T>(string key, T def, Func<string, T> parse)
    {
        if (properties is null || !properties.TryGetValue(key, out var text)) return def;
        try { return parse(text); }
        catch (Exception) { return def; }
    }
}
