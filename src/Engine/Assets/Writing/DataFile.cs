using System.Buffers;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>Writes assets, templates and scenes as designer data files (the form the loader reads).</summary>
public static class DataFile
{
    /// <summary>An asset as ".asset.json" text; references to other assets need the store that loaded them.</summary>
    public static string WriteAsset(EngineObject asset, ResourceStore? store = null)
    {
        if (asset is GameObject or Component) throw new ArgumentException("Objects of a hierarchy are written with WriteTemplate.", nameof(asset));
        var ctx = new WriteContext(ReadMode.Designer, store ?? Resources.store, null);
        return Write(w =>
        {
            if (asset is ISerializationCallbackReceiver receiver) receiver.OnBeforeSerialize();
            w.WriteStartObject();
            w.WriteString("$type", TypeNames.NameOf(asset.GetType()));
            DataWriter.WriteFields(w, asset, TypeModel.Of(asset.GetType()), ctx);
            w.WriteEndObject();
        });
    }

    /// <summary>A hierarchy as ".prefab.json" text.</summary>
    public static string WriteTemplate(GameObject root, ResourceStore? store = null)
    {
        var ctx = new WriteContext(ReadMode.Designer, store ?? Resources.store, HierarchyScope.ForTemplate(root));
        return Write(w => TemplateWriter.WriteObject(w, root, ctx));
    }

    /// <summary>Root objects as ".scene.json" text.</summary>
    public static string WriteScene(IReadOnlyList<GameObject> roots, ResourceStore? store = null)
    {
        var ctx = new WriteContext(ReadMode.Designer, store ?? Resources.store, HierarchyScope.ForScene(roots));
        return Write(w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("roots");
            foreach (var root in roots) TemplateWriter.WriteObject(w, root, ctx);
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    /// <summary>Replaces the file atomically (a crash leaves the old file or the new one, never half of one).</summary>
    public static void Save(string filePath, string text) => AtomicFile.WriteAllText(filePath, text);

    static string Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, JsonFormat.compact)) body(w);
        return JsonFormat.Pretty(buffer.WrittenMemory);
    }
}
