using System.Text;
using System.Text.Json;

namespace Engine.Assets;

internal enum ReadMode
{
    /// <summary>Designer files: constructors run, unknown members are errors, engine references resolve.</summary>
    Designer,
    /// <summary>Saved data blocks: no constructors, unknown members ignored, no engine references.</summary>
    Data,
}

/// <summary>One JSON path segment: a member name or an array index.</summary>
internal readonly record struct PathSegment(string? name, int index);

/// <summary>Where a read is (file, JSON path, object) and what it has restored so far.</summary>
internal sealed class ReadContext
{
    readonly List<PathSegment> _path = new();

    public ReadContext(string file, ReadMode mode, ResourceStore? store)
    {
        this.file = file;
        this.mode = mode;
        this.store = store;
    }

    public string file { get; }
    public ReadMode mode { get; }
    public ResourceStore? store { get; }
    /// <summary>The objects of the file being read, for "$ref"; null in files without a hierarchy.</summary>
    public HierarchyScope? scope { get; set; }
    /// <summary>The object and component being read, for messages.</summary>
    public string? where { get; set; }
    public readonly List<ISerializationCallbackReceiver> restored = new();

    public bool designer => mode == ReadMode.Designer;

    public void Push(string name) => _path.Add(new PathSegment(name, -1));
    public void Push(int index) => _path.Add(new PathSegment(null, index));
    public void Pop() => _path.RemoveAt(_path.Count - 1);

    public PathSegment[] Snapshot() => _path.ToArray();

    public void Restore(PathSegment[] snapshot)
    {
        _path.Clear();
        _path.AddRange(snapshot);
    }

    public string path
    {
        get
        {
            var sb = new StringBuilder("$");
            foreach (var s in _path)
            {
                if (s.name is null) sb.Append('[').Append(s.index).Append(']');
                else if (IsPlainName(s.name)) sb.Append('.').Append(s.name);
                else sb.Append("['").Append(s.name).Append("']");
            }
            return sb.ToString();
        }
    }

    static bool IsPlainName(string name)
    {
        if (name.Length == 0) return false;
        foreach (char c in name)
            if (!(char.IsLetterOrDigit(c) || c == '_' || c == '$')) return false;
        return true;
    }

    public AssetFormatException Error(string expected, JsonElement found, Exception? inner = null)
        => new(file, path, expected, Describe(found), where, inner);

    public AssetFormatException Error(string expected, string found, Exception? inner = null)
        => new(file, path, expected, found, where, inner);

    /// <summary>A short description of a JSON value for messages.</summary>
    public static string Describe(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object: return "an object";
            case JsonValueKind.Array: return $"an array of {e.GetArrayLength()}";
            case JsonValueKind.Null: return "null";
            case JsonValueKind.Undefined: return "nothing";
            default:
                var raw = e.GetRawText();
                return raw.Length <= 40 ? raw : raw[..37] + "...";
        }
    }
}
