/*
 * Writes a GameObject and everything below it as nested JSON objects, depth first. WriteObject
 * emits the object's own properties, then its transform, components and children, calling itself
 * for each child with the same writer and context. Field values go through DataWriter, guided by
 * the TypeModel of the runtime type. The writer must stand where a JSON value may begin.
 */
using System.Text.Json;

namespace Engine.Assets;

/// <summary>Writes hierarchies in the form <see cref="TemplateReader"/> reads; values that are defaults are left out.</summary>
internal static class TemplateWriter
{
    public static void WriteObject(Utf8JsonWriter w, GameObject go, WriteContext ctx)
    {
        w.WriteStartObject();
        w.WriteString("name", go.name);
        if (!go.activeSelf) w.WriteBoolean("active", false);
        if (go.layer != 0) w.WriteNumber("layer", go.layer);
        if (go.tag != "Untagged") w.WriteString("tag", go.tag);
        WriteTransform(w, go.transform, ctx);

        bool any = false;
        foreach (var c in go._components)
        {
            // The transform already has its own property, so listing it here would write it twice.
            if (c is Transform) continue;
            // The array opens at the first component to be written, so an object with only a
            // transform gets no empty "components".
            if (!any)
            {
                w.WriteStartArray("components");
                any = true;
            }
            // The callback lets the component bring its fields up to date, so it must run before
            // WriteFields reads them.
            if (c is ISerializationCallbackReceiver receiver) receiver.OnBeforeSerialize();
            w.WriteStartObject();
            w.WriteString("$type", TypeNames.NameOf(c.GetType()));
            if (c is Behaviour { enabled: false }) w.WriteBoolean("enabled", false);
            DataWriter.WriteFields(w, c, TypeModel.Of(c.GetType()), ctx);
            w.WriteEndObject();
        }
        if (any) w.WriteEndArray();

        var children = go.transform._children;
        if (children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var child in children) WriteObject(w, child.gameObject, ctx);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    static void WriteTransform(Utf8JsonWriter w, Transform t, WriteContext ctx)
    {
        var type = t.GetType();
        var model = TypeModel.Of(type);
        bool custom = type != typeof(Transform);
        bool moved = t.localPosition != Vector3.Zero;
        bool turned = t.localRotation != Quaternion.Identity;
        bool scaled = t.localScale != Vector3.One;
        // A derived transform type is written even in its default pose, as its "$type" would
        // otherwise be lost. Model fields also force the object, whatever they hold.
        if (!custom && !moved && !turned && !scaled && model.fields.Length == 0) return;
        w.WriteStartObject("transform");
        if (custom) w.WriteString("$type", TypeNames.NameOf(type));
        if (moved)
        {
            w.WritePropertyName("localPosition");
            DataWriter.WriteValue(w, t.localPosition, Shape.Of(typeof(Vector3)), ctx);
        }
        if (turned)
        {
            w.WritePropertyName("localRotation");
            DataWriter.WriteValue(w, t.localRotation, Shape.Of(typeof(Quaternion)), ctx);
        }
        if (scaled)
        {
            w.WritePropertyName("localScale");
            DataWriter.WriteValue(w, t.localScale, Shape.Of(typeof(Vector3)), ctx);
        }
        DataWriter.WriteFields(w, t, model, ctx);
        w.WriteEndObject();
    }
}
