/*
 * Turns parsed template and scene JSON into detached object trees in two passes joined by a list
 * of Pending entries. ReadTemplate and ReadScene call Build, which recurses through children and
 * hands "$template" objects to Place; both queue the blocks whose fields must wait. Only when the
 * whole skeleton stands is ctx.scope set, and then Fill works through the queue in order. The path
 * in ReadContext is a stack: a Push is popped on success and left standing when an error is
 * thrown, so the message names the offending spot. After-restore receivers are collected in
 * ctx.restored here, not called.
 */
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Builds object hierarchies from template and scene files, outside every scene. First every object and
/// component is made (so "$ref" may point anywhere in the file), then the fields are read, then the
/// after-restore callbacks and the validation hooks run. An object written as {"$template": path, …} is a
/// copy of that template, made while the skeleton is built, so the file addresses its objects like its own;
/// its overrides are read with the file's other fields.
/// </summary>
internal static class TemplateReader
{
    /// <summary>
    /// A closed list: Build throws on a member that is not in it, so a new object member must be
    /// added here as well as read there.
    /// </summary>
    static readonly string[] s_objectKeys = { "name", "active", "layer", "tag", "transform", "components", "children" };
    static readonly string[] s_placementKeys = { "$template", "name", "active", "layer", "transform", "overrides" };
    /// <summary>
    /// Applies to overrides without "$component"; entries that carry it take field names instead
    /// and are checked separately in Override.
    /// </summary>
    static readonly string[] s_overrideObjectKeys = { "$ref", "name", "active", "layer", "transform" };
    /// <summary>
    /// The members ReadTransform reads itself. Fill passes them to DataReader.ReadFields with the
    /// same JSON, so this list and ReadTransform must stay in step.
    /// </summary>
    static readonly string[] s_transformKeys = { "localPosition", "localRotation", "localScale" };
    static readonly string[] s_behaviourKeys = { "enabled" };

    /// <summary>Fields to read into a component; <c>overriding</c> when they go over a placed copy's values.</summary>
    readonly record struct Pending(Component component, JsonElement json, PathSegment[] path, string where, bool overriding = false);

    /// <summary>
    /// registerEarly gets the root when its objects and components exist but their queued fields
    /// are still unread. It runs before Fill, so a failure while filling comes after the callback
    /// has already seen the root.
    /// </summary>
    public static GameObject ReadTemplate(JsonElement json, string defaultName, ReadContext ctx, Action<GameObject> registerEarly)
    {
        var pending = new List<Pending>();
        var root = Build(json, defaultName, null, templateRoot: true, ctx, pending);
        // The scope is made from the finished tree, and must be set before Fill, which reads the
        // values that may hold "$ref".
        ctx.scope = HierarchyScope.ForTemplate(root);
        registerEarly(root);
        Fill(pending, ctx);
        return root;
    }

    /// <summary>
    /// All roots are built before any queued fields are read, so a component under the first root
    /// can refer to an object under the last.
    /// </summary>
    public static GameObject[] ReadScene(JsonElement json, ReadContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("roots", out var rootsJson) || rootsJson.ValueKind != JsonValueKind.Array)
            throw ctx.Error("an object {\"roots\": [objects]}", json);
        // "roots" is the sole member allowed. An extra member "foo" is pushed first, so the
        // message reads: $.foo: expected "roots", found "foo".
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
        // Made once from the complete list, since references may cross from one root to another.
        ctx.scope = HierarchyScope.ForScene(roots);
        Fill(pending, ctx);
        return roots.ToArray();
    }

    /// <summary>The skeleton: objects, transforms and constructed components, nothing read into them yet.</summary>
    static GameObject Build(JsonElement json, string defaultName, string? parentPath, bool templateRoot, ReadContext ctx, List<Pending> pending)
    {
        if (json.ValueKind != JsonValueKind.Object) throw ctx.Error("an object {\"name\": …, \"components\": […], \"children\": […]}", json);
        // Must come before the member check below: a placed template has its own list of allowed
        // members, in which "components" and "children" do not appear.
        if (json.TryGetProperty("$template", out var templateJson)) return Place(json, templateJson, defaultName, parentPath, templateRoot, ctx, pending);
        foreach (var p in json.EnumerateObject())
        {
            if (Array.IndexOf(s_objectKeys, p.Name) >= 0) continue;
            ctx.Push(p.Name);
            throw ctx.Error("one of " + string.Join(", ", s_objectKeys), $"\"{p.Name}\"");
        }

        string name = ReadName(json, ctx) ?? defaultName;
        // Paths as "$ref" spells them: below the root in a template, from a root name in a scene.
        string path = templateRoot ? "" : parentPath is null ? name : Join(parentPath, name);

        Type? transformType = null;
        // When the member is missing, transformJson stays at its default, whose kind is Undefined;
        // the tests here and further down rely on that.
        json.TryGetProperty("transform", out var transformJson);
        if (transformJson.ValueKind != JsonValueKind.Undefined)
        {
            ctx.Push("transform");
            if (transformJson.ValueKind != JsonValueKind.Object) throw ctx.Error("an object", transformJson);
            // The GameObject constructor needs the transform type, so the block is visited twice:
            // now for "$type" alone, and in Fill for its values.
            transformType = ComponentType(transformJson, ctx, typeof(Transform), required: false);
            ctx.Pop();
        }

        var go = new GameObject(name, detached: true, transformType);
        ReadActiveAndLayer(json, go, ctx);
        if (json.TryGetProperty("tag", out var tag))
        {
            ctx.Push("tag");
            go.tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw ctx.Error("text", tag);
            ctx.Pop();
        }

        // A template root has the empty path, so messages fall back to its name. A child "Handle"
        // below it shows as 'Handle', while a child "Door" of the scene root "House" shows as
        // 'House/Door'.
        string where = $"object '{(path.Length == 0 ? name : path)}'";
        if (transformJson.ValueKind == JsonValueKind.Object)
        {
            ctx.Push("transform");
            // The path is copied because ctx moves on before Fill runs. Queue order is read order:
            // an object's transform, then its components, then its children's blocks.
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
                // Passing path rather than null matters: a template root hands down "", which
                // still marks the child as having a parent, while null marks a scene root.
                var child = Build(item, "GameObject", path, templateRoot: false, ctx, pending);
                // Linking happens while the child's transform values are still queued, so Fill
                // sets local position, rotation and scale on an already parented transform.
                Hierarchy.Reparent(child.transform, go.transform);
                ctx.Pop();
            }
            ctx.Pop();
        }
        return go;
    }

    /// <summary>
    /// Gives null only when the member is absent, which lets callers choose their own fallback. A
    /// JSON null or number is an error, and an empty text is returned as it is.
    /// </summary>
    static string? ReadName(JsonElement json, ReadContext ctx)
    {
        if (!json.TryGetProperty("name", out var nameJson)) return null;
        ctx.Push("name");
        var name = nameJson.ValueKind == JsonValueKind.String ? nameJson.GetString()! : throw ctx.Error("text", nameJson);
        ctx.Pop();
        return name;
    }

    /// <summary>
    /// Absent members leave the object's present values alone. For a placed copy those are the
    /// template's, so a placement or override states only what differs.
    /// </summary>
    static void ReadActiveAndLayer(JsonElement json, GameObject go, ReadContext ctx)
    {
        if (json.TryGetProperty("active", out var active))
        {
            ctx.Push("active");
            // Assigned straight to the field rather than through an activation call, as the object
            // is still being assembled.
            go._activeSelf = active.ValueKind is JsonValueKind.True or JsonValueKind.False ? active.GetBoolean() : throw ctx.Error("true or false", active);
            ctx.Pop();
        }
        if (json.TryGetProperty("layer", out var layer))
        {
            ctx.Push("layer");
            go.layer = (int)DataReader.Integer(layer, ctx, 0, 31);
            ctx.Pop();
        }
    }

    /// <summary>
    /// A placed template: a copy of its tree with the placement's name, active flag, layer and transform on
    /// the copy's root, then each override, addressed as "$ref" addresses an object below the placed root
    /// ("" is the root): an object's name, active flag, layer and transform, or, with "$component" (and
    /// "$index"), fields of one of its components. References in override values are read in this file.
    /// </summary>
    static GameObject Place(JsonElement json, JsonElement templateJson, string defaultName, string? parentPath, bool templateRoot, ReadContext ctx, List<Pending> pending)
    {
        foreach (var p in json.EnumerateObject())
        {
            if (Array.IndexOf(s_placementKeys, p.Name) >= 0) continue;
            ctx.Push(p.Name);
            throw ctx.Error("one of " + string.Join(", ", s_placementKeys) + " (a placed template)", $"\"{p.Name}\"");
        }

        ctx.Push("$template");
        if (templateJson.ValueKind != JsonValueKind.String) throw ctx.Error("the resource path of a template", templateJson);
        // Normalised once, so the cycle check, the load and the messages below all use the same
        // spelling of the path.
        string template = ResourceStore.Normalize(templateJson.GetString()!);
        var store = ctx.store ?? throw ctx.Error("no placed template here (no resource folder)", $"\"{template}\"");
        // Stops endless recursion: if A places B and B places A, reading B meets A while A is
        // still being read, and fails here with the chain of open templates.
        if (store.IsReadingTemplate(template))
            throw ctx.Error("a template that does not end up placing itself", $"\"{template}\", which is being read ({store.ReadingTemplates()})");
        GameObject? original;
        try
        {
            original = store.LoadTemplate(template);
        }
        catch (Exception inner) when (inner is AssetFormatException or InvalidOperationException)
        {
            // Rewrapped so the message points at the placement in this file, with the cause kept
            // as inner exception. Other exception types pass through unchanged.
            throw ctx.Error("a loadable template", $"\"{template}\", which failed: {inner.Message}", inner);
        }
        if (original is null) throw ctx.Error("the resource path of a template", $"\"{template}\"");
        ctx.Pop();

        var copyContext = CopyContext.Rent();
        GameObject go;
        try
        {
            go = Copier.CopyTree(original, copyContext, cloneName: false);
        }
        finally
        {
            // The context is rented, so it goes back even when copying throws.
            CopyContext.Return(copyContext);
        }

        // An explicit "name" wins. Otherwise a placement that is the root of a template file takes
        // that file's default name, and one further down keeps the placed template's root name.
        // This must precede the path below, which is built from the name.
        go.name = ReadName(json, ctx) ?? (templateRoot ? defaultName : original.name);
        ReadActiveAndLayer(json, go, ctx);
        string path = templateRoot ? "" : parentPath is null ? go.name : Join(parentPath, go.name);
        string where = $"object '{(path.Length == 0 ? go.name : path)}', placed from {template}";
        if (json.TryGetProperty("transform", out var transformJson))
        {
            ctx.Push("transform");
            // Queued ahead of the overrides, so an override of the root's transform is read later
            // and has the last word on the values it gives.
            OverrideTransform(transformJson, go, where, ctx, pending);
            ctx.Pop();
        }

        if (json.TryGetProperty("overrides", out var overrides))
        {
            ctx.Push("overrides");
            if (overrides.ValueKind != JsonValueKind.Array) throw ctx.Error("an array of overrides {\"$ref\": \"Path\", …}", overrides);
            // Covers this copy alone, so an override's own "$ref" is relative to the placed root.
            // It is separate from ctx.scope, which covers the whole file and is set after
            // building.
            var scope = HierarchyScope.ForTemplate(go);
            int i = 0;
            foreach (var entry in overrides.EnumerateArray())
            {
                ctx.Push(i++);
                Override(entry, go, scope, template, path, ctx, pending);
                ctx.Pop();
            }
            ctx.Pop();
        }
        return go;
    }

    /// <summary>
    /// Handles two forms of entry. Without "$component", name, active flag and layer are applied at
    /// once and only the transform is queued; with it, the component is looked up now and its
    /// fields are queued. Either way the target must already exist in the copy: nothing is added.
    /// </summary>
    static void Override(JsonElement entry, GameObject placed, HierarchyScope scope, string template, string placedPath, ReadContext ctx, List<Pending> pending)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw ctx.Error("an override {\"$ref\": \"Path\", \"active\": …} or {\"$ref\": \"Path\", \"$component\": \"Full.Type\", fields…}", entry);
        // A missing "$ref" means the same as "", the placed root.
        string refPath = "";
        if (entry.TryGetProperty("$ref", out var refJson))
        {
            ctx.Push("$ref");
            refPath = refJson.ValueKind == JsonValueKind.String ? refJson.GetString()! : throw ctx.Error("text", refJson);
            ctx.Pop();
        }
        var target = scope.Find(refPath);
        if (target is null)
        {
            ctx.Push("$ref");
            throw ctx.Error($"the path of an object in the placed {template}", $"\"{refPath}\"");
        }
        // Joins the placement's path to the target's path inside the copy, for messages: a
        // template placed at "House/Door" with "$ref" "Handle" gives "House/Door/Handle".
        string targetPath = refPath.Length == 0 ? placedPath : Join(placedPath, scope.PathOf(target)!);
        string where = $"object '{(targetPath.Length == 0 ? placed.name : targetPath)}', placed from {template}";

        if (!entry.TryGetProperty("$component", out var componentJson))
        {
            foreach (var p in entry.EnumerateObject())
            {
                if (Array.IndexOf(s_overrideObjectKeys, p.Name) >= 0) continue;
                ctx.Push(p.Name);
                throw ctx.Error("one of " + string.Join(", ", s_overrideObjectKeys) + " (or \"$component\" to override a component's fields)", $"\"{p.Name}\"");
            }
            if (ReadName(entry, ctx) is { } name) target.name = name;
            ReadActiveAndLayer(entry, target, ctx);
            if (entry.TryGetProperty("transform", out var transformJson))
            {
                ctx.Push("transform");
                OverrideTransform(transformJson, target, where, ctx, pending);
                ctx.Pop();
            }
            return;
        }

        ctx.Push("$component");
        var type = componentJson.ValueKind == JsonValueKind.String ? TypeNames.Find(componentJson.GetString()!) : null;
        if (type is null || !typeof(Component).IsAssignableFrom(type))
            throw ctx.Error("the full name of a component type", componentJson);
        // A transform is a component by type, so it would pass the check above. It is turned away
        // to keep OverrideTransform, with its type check, the one way to change it.
        if (typeof(Transform).IsAssignableFrom(type))
            throw ctx.Error("a component type other than a transform (a transform is overridden under \"transform\")", componentJson);
        ctx.Pop();
        int index = 0;
        if (entry.TryGetProperty("$index", out var indexJson))
        {
            ctx.Push("$index");
            index = (int)DataReader.Integer(indexJson, ctx, 0, int.MaxValue);
            ctx.Pop();
        }
        // Only names starting with "$" are judged here, so "$type" is refused. Plain names are
        // left to DataReader.ReadFields, which has the component's model.
        foreach (var p in entry.EnumerateObject())
        {
            if (p.Name is "$ref" or "$component" or "$index" || !p.Name.StartsWith('$')) continue;
            ctx.Push(p.Name);
            throw ctx.Error("\"$ref\", \"$component\", \"$index\" or a field", $"\"{p.Name}\"");
        }
        Component? component = null;
        int n = index;
        foreach (var c in target._components)
        {
            // Counts matches from zero, derived types included; n drops only on a match, because
            // && skips the rest otherwise. With index 1 and components A, B, A, the first A lowers
            // n from 1 to 0, B is passed over and the second A is taken.
            if (type.IsInstanceOfType(c) && n-- == 0)
            {
                component = c;
                break;
            }
        }
        if (component is null)
        {
            ctx.Push("$component");
            throw ctx.Error($"a {type.FullName} component{(index > 0 ? $" number {index}" : "")} on '{(refPath.Length == 0 ? placed.name : refPath)}' in the placed {template}",
                "none there");
        }
        // The whole entry is queued behind earlier ones, so of two entries for the same component
        // the later in the file is read last.
        pending.Add(new Pending(component, entry, ctx.Snapshot(), $"{where}, component {type.FullName}", overriding: true));
    }

    /// <summary>
    /// The copy already has its transform, and its type cannot be swapped here. A "$type" is
    /// therefore accepted only when it equals the existing type exactly; a base or derived type is
    /// an error.
    /// </summary>
    static void OverrideTransform(JsonElement json, GameObject go, string where, ReadContext ctx, List<Pending> pending)
    {
        if (json.ValueKind != JsonValueKind.Object) throw ctx.Error("an object", json);
        if (ComponentType(json, ctx, typeof(Transform), required: false) is { } type && type != go.transform.GetType())
        {
            ctx.Push("$type");
            throw ctx.Error($"the placed object's transform type {go.transform.GetType().FullName} (or no \"$type\")", $"\"{type.FullName}\"");
        }
        pending.Add(new Pending(go.transform, json, ctx.Snapshot(), where + ", transform", overriding: true));
    }

    /// <summary>
    /// An empty parent adds no slash: "" and "Arm" give "Arm", "Body" and "Arm" give "Body/Arm".
    /// </summary>
    static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    /// <summary>
    /// baseType picks the rule: Transform admits transform types only, Component admits the rest.
    /// Null comes back only when "$type" is absent and not required; a name that is present but
    /// unusable throws.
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
        // Abstract types are refused because an instance has to be made from the result. The path
        // still ends in "$type" here, so the error points at the name itself.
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
            // Brings back the path and description saved when the entry was queued, so errors cite
            // the place in the file and not the position in the queue.
            ctx.Restore(item.path);
            ctx.where = item.where;
            // Uses the component's actual type, so an override that names a base type can still
            // set fields of the derived component it matched.
            var model = TypeModel.Of(item.component.GetType());
            // A placed copy's derived state goes back into its fields before some of them are replaced.
            if (item.overriding && item.component is ISerializationCallbackReceiver before) before.OnBeforeSerialize();
            if (item.component is Transform t)
            {
                ReadTransform(item.json, t, ctx);
                DataReader.ReadFields(item.json, t, model, ctx, s_transformKeys);
                if (t is ISerializationCallbackReceiver restoredTransform) ctx.restored.Add(restoredTransform);
                continue;
            }
            // "enabled" is special only for a Behaviour. On other components the name goes to
            // ReadFields like any other, which is why the reserved list below is passed
            // conditionally.
            if (item.component is Behaviour b && item.json.TryGetProperty("enabled", out var enabled))
            {
                ctx.Push("enabled");
                b.enabled = enabled.ValueKind is JsonValueKind.True or JsonValueKind.False ? enabled.GetBoolean() : throw ctx.Error("true or false", enabled);
                ctx.Pop();
            }
            DataReader.ReadFields(item.json, item.component, model, ctx, item.component is Behaviour ? s_behaviourKeys : null);
            // Added only once the fields have been read, so the list follows queue order and holds
            // no receiver whose own read failed.
            if (item.component is ISerializationCallbackReceiver receiver) ctx.restored.Add(receiver);
        }
        // Clears path and description, so a later error raised through the same context does not
        // blame the last component read.
        ctx.Restore(Array.Empty<PathSegment>());
        ctx.where = null;
    }

    /// <summary>
    /// Each member is optional and independent: an override holding only "localScale" leaves the
    /// copied position and rotation in place.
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
