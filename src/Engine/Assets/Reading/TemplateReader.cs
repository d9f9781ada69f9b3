/*
 * Builds the object hierarchies of template and scene files in two passes over the same JSON.
 * Build walks the objects recursively, creates them with their components, and queues a Pending
 * entry for each JSON block whose fields are still to be read. ReadTemplate or ReadScene then sets
 * ctx.scope from the finished skeleton, and Fill works through the queue. The scope has to be set
 * between the two passes, because references are resolved while fields are read. Fill collects
 * callback receivers in ctx.restored but does not call them.
 */
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Builds object hierarchies from template and scene files, outside every scene. First every object and
/// component is made (so "$ref" may point anywhere in the file), then the fields are read, then the
/// after-restore callbacks and the validation hooks run.
/// </summary>
internal static class TemplateReader
{
    /// <summary>
    /// The keys an object may have; Build rejects others and lists these in the message.
    /// </summary>
    static readonly string[] s_objectKeys = { "name", "active", "layer", "tag", "transform", "components", "children" };
    /// <summary>
    /// ReadTransform handles these keys itself, so Fill names them to ReadFields, which reads the
    /// rest of the same JSON object.
    /// </summary>
    static readonly string[] s_transformKeys = { "localPosition", "localRotation", "localScale" };
    static readonly string[] s_behaviourKeys = { "enabled" };

    /// <summary>
    /// One block of fields waiting for Fill. The path is a copy, since ctx changes its own list as
    /// Build moves on. The JsonElement reads from its JsonDocument, so the document must not be
    /// disposed before Fill is done.
    /// </summary>
    readonly record struct Pending(Component component, JsonElement json, PathSegment[] path, string where);

    /// <summary>
    /// The root has no parent path and uses defaultName if the file gives no name. registerEarly
    /// runs once the skeleton is complete and before Fill, so the caller already holds the root
    /// when a field's reference makes the store load another asset.
    /// </summary>
    public static GameObject ReadTemplate(JsonElement json, string defaultName, ReadContext ctx, Action<GameObject> registerEarly)
    {
        var pending = new List<Pending>();
        var root = Build(json, defaultName, null, templateRoot: true, ctx, pending);
        ctx.scope = HierarchyScope.ForTemplate(root);
        registerEarly(root);
        Fill(pending, ctx);
        return root;
    }

    /// <summary>
    /// Needs an object whose only key is "roots", holding an array; an empty array gives an empty
    /// result. The roots share one pending list, and the scope is made after the last of them, so
    /// an object under the first root can refer to one under the last.
    /// </summary>
    public static GameObject[] ReadScene(JsonElement json, ReadContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("roots", out var rootsJson) || rootsJson.ValueKind != JsonValueKind.Array)
            throw ctx.Error("an object {\"roots\": [objects]}", json);
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name == "roots") continue;
            ctx.Push(p.Name);
            throw ctx.Error("\"roots\"", $"\"{p.Name}\"");
        }
        ctx.Push("roots");
        var pending = new List<Pending>();
        var roots = new List<GameObject>();
        int i = 0;
        foreach (var item in rootsJson.EnumerateArray())
        {
            ctx.Push(i++);
            var go = Build(item, "GameObject", null, templateRoot: false, ctx, pending);
            roots.Add(go);
            ctx.Pop();
        }
        ctx.Pop();
        ctx.scope = HierarchyScope.ForScene(roots);
        Fill(pending, ctx);
        return roots.ToArray();
    }

    /// <summary>The skeleton: objects, transforms and constructed components, nothing read into them yet.</summary>
    static GameObject Build(JsonElement json, string defaultName, string? parentPath, bool templateRoot, ReadContext ctx, List<Pending> pending)
    {
        if (json.ValueKind != JsonValueKind.Object) throw ctx.Error("an object {\"name\": …, \"components\": […], \"children\": […]}", json);
        // Unknown keys are refused before anything is created, so a misspelt "children" is an
        // error instead of a silently lost subtree.
        foreach (var p in json.EnumerateObject())
        {
            if (Array.IndexOf(s_objectKeys, p.Name) >= 0) continue;
            ctx.Push(p.Name);
            throw ctx.Error("one of " + string.Join(", ", s_objectKeys), $"\"{p.Name}\"");
        }

        string name = defaultName;
        if (json.TryGetProperty("name", out var nameJson))
        {
            ctx.Push("name");
            name = nameJson.ValueKind == JsonValueKind.String ? nameJson.GetString()! : throw ctx.Error("text", nameJson);
            ctx.Pop();
        }
        // Paths as "$ref" spells them: below the root in a template, from a root name in a scene.
        string path = templateRoot ? "" : parentPath is null ? name : Join(parentPath, name);

        Type? transformType = null;
        // If the key is missing, transformJson stays at its default with kind Undefined, which is
        // what the tests here and further down rely on.
        json.TryGetProperty("transform", out var transformJson);
        if (transformJson.ValueKind != JsonValueKind.Undefined)
        {
            ctx.Push("transform");
            if (transformJson.ValueKind != JsonValueKind.Object) throw ctx.Error("an object", transformJson);
            // The type is needed now because the transform is created together with its object;
            // its values wait for Fill. Null means that the file names no special type.
            transformType = ComponentType(transformJson, ctx, typeof(Transform), required: false);
            ctx.Pop();
        }

        var go = new GameObject(name, detached: true, transformType);
        if (json.TryGetProperty("active", out var active))
        {
            ctx.Push("active");
            go._activeSelf = active.ValueKind is JsonValueKind.True or JsonValueKind.False ? active.GetBoolean() : throw ctx.Error("true or false", active);
            ctx.Pop();
        }
        if (json.TryGetProperty("layer", out var layer))
        {
            ctx.Push("layer");
            go.layer = (int)DataReader.Integer(layer, ctx, 0, 31);
            ctx.Pop();
        }
        if (json.TryGetProperty("tag", out var tag))
        {
            ctx.Push("tag");
            go.tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw ctx.Error("text", tag);
            ctx.Pop();
        }

        // A template root has an empty path, so messages use its name instead.
        string where = $"object '{(path.Length == 0 ? name : path)}'";
        if (transformJson.ValueKind == JsonValueKind.Object)
        {
            ctx.Push("transform");
            // An object queues its transform, then its components in file order, then its
            // children's blocks, so Fill handles parents before children. Without a "transform"
            // key nothing is queued and the transform keeps the values it was created with.
            pending.Add(new Pending(go.transform, transformJson, ctx.Snapshot(), where + ", transform"));
            ctx.Pop();
        }

        if (json.TryGetProperty("components", out var components))
        {
            ctx.Push("components");
            if (components.ValueKind != JsonValueKind.Array) throw ctx.Error("an array of components", components);
            int i = 0;
            foreach (var item in components.EnumerateArray())
            {
                ctx.Push(i++);
                if (item.ValueKind != JsonValueKind.Object) throw ctx.Error("a component {\"$type\": \"Full.Type.Name\", …}", item);
                var type = ComponentType(item, ctx, typeof(Component), required: true)!;
                var component = (Component)TypeModel.Of(type).CreateEngineObject();
                // Attached during the first pass so that RefReader.Select can find the component
                // on its object once Fill resolves references.
                go.AttachSilently(component);
                pending.Add(new Pending(component, item, ctx.Snapshot(), $"{where}, component {type.FullName}"));
                ctx.Pop();
            }
            ctx.Pop();
        }

        if (json.TryGetProperty("children", out var children))
        {
            ctx.Push("children");
            if (children.ValueKind != JsonValueKind.Array) throw ctx.Error("an array of objects", children);
            int i = 0;
            foreach (var item in children.EnumerateArray())
            {
                ctx.Push(i++);
                // The child gets this object's path to extend, and comes back with its own subtree
                // complete before it is attached here.
                var child = Build(item, "GameObject", path, templateRoot: false, ctx, pending);
                Hierarchy.Reparent(child.transform, go.transform);
                ctx.Pop();
            }
            ctx.Pop();
        }
        return go;
    }

    /// <summary>
    /// The empty parent is the template root, which adds no segment. For Car, Wheel and Bolt nested
    /// in that order, Bolt's path is "Wheel/Bolt" in a template and "Car/Wheel/Bolt" in a scene,
    /// where the root's name counts.
    /// </summary>
    static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    /// <summary>
    /// Finds the type named by "$type". Null is returned only when the key is absent and not
    /// required; a value that is not text or names no known type is an error.
    /// </summary>
    static Type? ComponentType(JsonElement json, ReadContext ctx, Type baseType, bool required)
    {
        if (!json.TryGetProperty("$type", out var name))
        {
            if (required) throw ctx.Error("\"$type\" naming a component type", "an object without \"$type\"");
            return null;
        }
        ctx.Push("$type");
        var type = name.ValueKind == JsonValueKind.String ? TypeNames.Find(name.GetString()!) : null;
        bool isTransform = type is not null && typeof(Transform).IsAssignableFrom(type);
        // Abstract types cannot be instantiated. A transform is refused in the component list,
        // where baseType is Component, because the object already has one from its "transform"
        // key.
        if (type is null || type.IsAbstract || !baseType.IsAssignableFrom(type) || (baseType != typeof(Transform) && isTransform))
            throw ctx.Error(baseType == typeof(Transform) ? "the full name of a transform type"
                : isTransform ? "a component type other than a transform (the transform goes under \"transform\")"
                : "the full name of a concrete component type", name);
        ctx.Pop();
        return type;
    }

    static void Fill(List<Pending> pending, ReadContext ctx)
    {
        foreach (var item in pending)
        {
            // Each item brings back the path and object it was found under, so an error in this
            // pass reads as if it arose during the walk.
            ctx.Restore(item.path);
            ctx.where = item.where;
            var model = TypeModel.Of(item.component.GetType());
            if (item.component is Transform t)
            {
                ReadTransform(item.json, t, ctx);
                DataReader.ReadFields(item.json, t, model, ctx, s_transformKeys);
                // Receivers are added after their fields are read, in queue order.
                if (t is ISerializationCallbackReceiver restoredTransform) ctx.restored.Add(restoredTransform);
                continue;
            }
            if (item.component is Behaviour b && item.json.TryGetProperty("enabled", out var enabled))
            {
                ctx.Push("enabled");
                b.enabled = enabled.ValueKind is JsonValueKind.True or JsonValueKind.False ? enabled.GetBoolean() : throw ctx.Error("true or false", enabled);
                ctx.Pop();
            }
            // "enabled" is set aside only for a Behaviour; on another component it goes to
            // ReadFields as an ordinary member.
            DataReader.ReadFields(item.json, item.component, model, ctx, item.component is Behaviour ? s_behaviourKeys : null);
            if (item.component is ISerializationCallbackReceiver receiver) ctx.restored.Add(receiver);
        }
        // Cleared so that a later error from the same context does not name the last component.
        ctx.Restore(Array.Empty<PathSegment>());
        ctx.where = null;
    }

    /// <summary>
    /// Each value is optional, and a missing key leaves that part of the transform unchanged.
    /// </summary>
    static void ReadTransform(JsonElement json, Transform t, ReadContext ctx)
    {
        if (json.TryGetProperty("localPosition", out var p))
        {
            ctx.Push("localPosition");
            t.localPosition = (Vector3)DataReader.ReadValue(p, Shape.Of(typeof(Vector3)), ctx)!;
            ctx.Pop();
        }
        if (json.TryGetProperty("localRotation", out var r))
        {
            ctx.Push("localRotation");
            t.localRotation = (Quaternion)DataReader.ReadValue(r, Shape.Of(typeof(Quaternion)), ctx)!;
            ctx.Pop();
        }
        if (json.TryGetProperty("localScale", out var s))
        {
            ctx.Push("localScale");
            t.localScale = (Vector3)DataReader.ReadValue(s, Shape.Of(typeof(Vector3)), ctx)!;
            ctx.Pop();
        }
    }
}
