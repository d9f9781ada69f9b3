using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Key/value preferences in one JSON file in the data folder. Values live in memory and reach the file on
/// <see cref="Save"/>, on pause and at quit; every write replaces the file atomically. A damaged file is set
/// aside, logged, and replaced by defaults.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    static PrefsStore store => World.Require().prefs;

    public static void SetString(string key, string value) => store.Set(key, PrefsStore.Value.Of(value ?? ""));
    public static void SetInt(string key, int value) => store.Set(key, PrefsStore.Value.Of(value));
    public static void SetFloat(string key, float value) => store.Set(key, PrefsStore.Value.Of(value));

    public static string GetString(string key, string defaultValue = "") => store.TryGet(key, out var v) && v.kind == PrefsStore.Kind.String ? v.text! : defaultValue;
    public static int GetInt(string key, int defaultValue = 0) => store.TryGet(key, out var v) && v.kind == PrefsStore.Kind.Int ? v.integer : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => store.TryGet(key, out var v) && v.kind == PrefsStore.Kind.Float ? v.single : defaultValue;

    public static bool HasKey(string key) => store.TryGet(key, out _);
    public static void DeleteKey(string key) => store.Delete(key);
    public static void DeleteAll() => store.DeleteAll();
    public static void Save() => store.Save();
}

internal sealed class PrefsStore
{
    public enum Kind { String, Int, Float }

    public readonly record struct Value(Kind kind, string? text, int integer, float single)
    {
        public static Value Of(string s) => new(Kind.String, s, 0, 0f);
        public static Value Of(int i) => new(Kind.Int, null, i, 0f);
        public static Value Of(float f) => new(Kind.Float, null, 0, f);
    }

    // The game's preferences are a few short entries; this leaves room for many times more.
    const long SizeLimit = 4 << 20;

    readonly string _path;
    Dictionary<string, Value>? _values;
    bool _dirty;

    public PrefsStore(string folder) => _path = Path.Combine(folder, Prefs.FileName);

    public string path => _path;

    Dictionary<string, Value> values => _values ??= Load();

    public bool TryGet(string key, out Value value) => values.TryGetValue(key, out value);

    public void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        _dirty = true;
    }

    public void Delete(string key)
    {
        if (values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the file if anything changed since the last write. Failures are logged, not thrown.</summary>
    public void Save()
    {
        if (!_dirty || _values is null) return;
        var root = new JsonObject();
        foreach (var (key, v) in _values)
        {
            root[key] = v.kind switch
            {
                Kind.String => new JsonObject { ["string"] = v.text },
                Kind.Int => new JsonObject { ["int"] = v.integer },
                _ => new JsonObject { ["float"] = FloatNode(v.single) },
            };
        }
        // Nothing here may stop a quit: a failed write is logged and the values stay, dirty, for the next save.
        try
        {
            AtomicFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            _dirty = false;
            SaveHealth.Saved(_path);
        }
        catch (Exception e)
        {
            SaveHealth.Failed(_path, e);
        }
    }

    // JSON numbers cannot hold NaN or the infinities; they are written as the data files write them.
    static JsonNode FloatNode(float f) =>
        float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");

    static float ReadFloat(JsonNode? raw)
    {
        var value = raw as JsonValue ?? throw new JsonException("a float entry holds no value");
        if (value.TryGetValue<string>(out var text))
        {
            return text switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => throw new JsonException($"'{text}' is not a float"),
            };
        }
        // Read wide and narrowed, so a number beyond float's range becomes the infinity it rounds to.
        return (float)value.GetValue<double>();
    }

    Dictionary<string, Value> Load()
    {
        var values = new Dictionary<string, Value>(StringComparer.Ordinal);
        var bytes = StoredFile.Load(_path, SizeLimit, "Preferences file", "play goes on from default preferences");
        if (bytes is null) return values;
        try
        {
            var root = JsonNode.Parse(bytes) as JsonObject
                       ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry.Count != 1) throw new JsonException($"entry '{key}' is not a typed value");
                var (kind, raw) = entry.First();
                if (raw is null) throw new JsonException($"entry '{key}' holds null");
                values[key] = kind switch
                {
                    "string" => Value.Of(raw.GetValue<string>()),
                    "int" => Value.Of(raw.GetValue<int>()),
                    "float" => Value.Of(ReadFloat(raw)),
                    _ => throw new JsonException($"entry '{key}' has unknown type '{kind}'"),
                };
            }
            return values;
        }
        // Whatever stops the file from decoding (its text or its shape), play goes on from defaults, and the
        // file is moved out of the next save's way when it can be.
        catch (Exception e)
        {
            StoredFile.Damaged(_path, "Preferences file", e.Message, "play goes on from default preferences");
            return new Dictionary<string, Value>(StringComparer.Ordinal);
        }
    }
}
