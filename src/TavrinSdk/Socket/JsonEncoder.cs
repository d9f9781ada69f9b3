using System.Text.Json;
using SocketIOClient.JsonSerializer;

namespace Tavrin;

/// <summary>
/// The connection's JSON: event arguments are decoded into generic JSON values, and messages are written
/// with their public fields and properties under their own names, compact.
/// </summary>
public sealed class JsonEncoder : IJsonSerializer
{
    public static readonly JsonSerializerOptions options = new() { IncludeFields = true };

    /// <summary>The values of a JSON array, each a detached generic JSON value.</summary>
    public List<JsonElement> Decode(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var list = new List<JsonElement>();
        foreach (var item in doc.RootElement.EnumerateArray()) list.Add(item.Clone());
        return list;
    }

    /// <summary>The list as one compact JSON array.</summary>
    public string Encode(List<object?> values) => JsonSerializer.Serialize(values, options);

    public static string ToJson(object? value) => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), options);

    public static object? FromJson(string json, Type type) => JsonSerializer.Deserialize(json, type, options);

    JsonSerializeResult IJsonSerializer.Serialize(object[] data) => new() { Json = Encode(new List<object?>(data)), Bytes = new List<byte[]>() };

    T IJsonSerializer.Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, options)!;

    T IJsonSerializer.Deserialize<T>(string json, IList<byte[]> incomingBytes) => JsonSerializer.Deserialize<T>(json, options)!;
}
