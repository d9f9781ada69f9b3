using System.Text;

namespace Engine;

/// <summary>A packaged text or binary file (".txt", ".bytes", ".json", ".csv", ".xml") loaded as it is.</summary>
public sealed class TextAsset : EngineObject
{
    readonly byte[] _bytes;
    string? _text;

    TextAsset() => _bytes = Array.Empty<byte>();

    public TextAsset(string text)
    {
        _text = text ?? "";
        _bytes = Encoding.UTF8.GetBytes(_text);
    }

    internal TextAsset(byte[] bytes) => _bytes = bytes;

    public byte[] bytes => _bytes;
    public long dataSize => _bytes.Length;

    /// <summary>The content as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string text => _text ??= Encoding.UTF8.GetString(_bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? _bytes.AsSpan(3) : _bytes);

    public override string ToString() => text;
}
