using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// The save-file form of data blocks: the serialised fields of an object, by name, as JSON. Restoring
/// builds the object without running any constructor, fills the members the data holds and leaves the
/// others empty; unknown members are ignored. Only polymorphic ([SerializeReference]) values carry a type
/// name; every other value is read as its field's declared type. Engine-object references are not data.
/// </summary>
public static class DataSerializer
{
    public static byte[] Serialize(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, JsonFormat.compact))
        {
            var ctx = new WriteContext(ReadMode.Data, null, null);
            if (value is ISerializationCallbackReceiver receiver) receiver.OnBeforeSerialize();
            w.WriteStartObject();
            DataWriter.WriteFields(w, value, TypeModel.Of(value.GetType()), ctx);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static string SerializeToString(object value) => Encoding.UTF8.GetString(Serialize(value));

    public static T? Deserialize<T>(string text) => Deserialize<T>(Encoding.UTF8.GetBytes(text));

    /// <summary>The restored object; throws an <see cref="AssetFormatException"/> when the data does not fit T.</summary>
    public static T? Deserialize<T>(ReadOnlyMemory<byte> data)
    {
        var name = $"{typeof(T).FullName} data";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(data);
        }
        catch (JsonException e)
        {
            throw new AssetFormatException(name, "$", "well-formed JSON", e.Message, null, e);
        }
        using (doc)
        {
            var json = doc.RootElement;
            if (json.ValueKind == JsonValueKind.Null) return default;
            var ctx = new ReadContext(name, ReadMode.Data, null);
            var model = TypeModel.Of(typeof(T));
            if (json.ValueKind != JsonValueKind.Object) throw ctx.Error($"an object with the fields of {typeof(T).FullName}", json);
            var instance = model.CreateUninitialized();
            DataReader.ReadFields(json, instance, model, ctx);
            if (instance is ISerializationCallbackReceiver receiver) ctx.restored.Add(receiver);
            foreach (var r in ctx.restored) r.OnAfterDeserialize();
            return (T)instance;
        }
    }
}
