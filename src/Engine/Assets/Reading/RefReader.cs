/*
 * Turns the JSON references and event entries of designer files into engine objects and bound
 * calls. Resolve reads the keys of a reference, finds its target through the store (LoadAsset) or
 * through ctx.scope, and leaves it to Select to narrow an object to one of its components.
 * ReadEvent hands its entries to ReadCall, which uses Resolve for targets and object arguments and
 * then binds the method. ctx.scope must be set before a "$ref" without "$asset" is resolved. Path
 * segments are pushed before a value is checked and popped only on success, so an error message
 * shows the path of the failing value.
 */
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Engine-object references and designer-bound entries in designer files:
/// <c>{"$ref": "Path/In/File", "$component": "Full.Type", "$index": n}</c> for objects of the same file and
/// <c>{"$asset": "Resource/Path"}</c> (optionally with "$ref" and "$component") for other assets.
/// </summary>
internal static class RefReader
{
    const string RefForm = "null or a reference {\"$ref\": \"Path\"} / {\"$asset\": \"Resource/Path\"}";

    /// <summary>
    /// JSON null gives null; a missing value (kind Undefined) is an error like any other
    /// non-object. Keys may come in any order, and a repeated key keeps its last value.
    /// </summary>
    public static EngineObject? Resolve(JsonElement e, Type declared, ReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object) throw ctx.Error(RefForm, e);
        string? refPath = null, asset = null, component = null;
        int index = 0;
        foreach (var p in e.EnumerateObject())
        {
            ctx.Push(p.Name);
            switch (p.Name)
            {
                case "$ref": refPath = Text(p.Value, ctx); break;
                case "$asset": asset = Text(p.Value, ctx); break;
                case "$component": component = Text(p.Value, ctx); break;
                case "$index": index = (int)DataReader.Integer(p.Value, ctx, 0, int.MaxValue); break;
                default: throw ctx.Error("\"$ref\", \"$asset\", \"$component\" or \"$index\"", $"\"{p.Name}\"");
            }
            ctx.Pop();
        }

        EngineObject? result;
        // "$asset" is tested first because a "$ref" beside it is a path inside that template, not
        // in the current file. With only "$component" or "$index" there is nothing to search, so
        // the last branch throws.
        if (asset is not null)
        {
            result = LoadAsset(asset, refPath, component, index, declared, ctx);
        }
        else if (refPath is not null)
        {
            ctx.Push("$ref");
            if (ctx.scope is null) throw ctx.Error("an \"$asset\" reference (asset files have no objects to \"$ref\")", $"\"{refPath}\"");
            var go = ctx.scope.Find(refPath) ?? throw ctx.Error("the path of an object in this file", $"\"{refPath}\"");
            ctx.Pop();
            result = Select(go, refPath, component, index, declared, ctx);
        }
        else
        {
            throw ctx.Error(RefForm, e);
        }

        // Select goes by "$component" when it is given and ignores the declared type, so a named
        // component may not fit the field. This check stops it before the value is assigned.
        if (result is not null && !declared.IsInstanceOfType(result))
            throw ctx.Error($"a reference to {declared.FullName}", $"{TypeNames.NameOf(result.GetType())} '{result.name}'");
        return result;
    }

    static string Text(JsonElement e, ReadContext ctx)
        => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw ctx.Error("text", e);

    /// <summary>
    /// Loads the asset, then picks the object or component inside it when the reference points into
    /// a template.
    /// </summary>
    static EngineObject? LoadAsset(string path, string? refPath, string? component, int index, Type declared, ReadContext ctx)
    {
        ctx.Push("$asset");
        var store = ctx.store ?? throw ctx.Error("no asset reference here (no resource folder)", $"\"{path}\"");
        // A component or an object can only be reached through its hierarchy, so these cases load
        // the path as a GameObject and select from it. Otherwise the declared type itself is asked
        // for.
        bool inTemplate = refPath is not null || component is not null
                          || declared == typeof(GameObject) || typeof(Component).IsAssignableFrom(declared);
        EngineObject? found;
        try
        {
            found = inTemplate ? store.Load(path, typeof(GameObject)) : store.Load(path, declared);
        }
        catch (Exception inner) when (inner is AssetFormatException or InvalidOperationException)
        {
            // Wrapped so that the message names the file and path holding the reference; the
            // failure of the loaded asset stays as the inner exception.
            throw ctx.Error("a loadable asset", $"\"{path}\", which failed: {inner.Message}", inner);
        }
        if (found is null)
            throw ctx.Error(inTemplate ? "the resource path of a template" : $"the resource path of an asset of type {declared.FullName}", $"\"{path}\"");
        ctx.Pop();
        if (!inTemplate) return found;

        var go = (GameObject)found;
        if (refPath is not null)
        {
            ctx.Push("$ref");
            // The path is looked up in the loaded template's own scope, not in ctx.scope, which
            // belongs to the file being read.
            go = HierarchyScope.ForTemplate(go).Find(refPath) ?? throw ctx.Error($"the path of an object in template {path}", $"\"{refPath}\"");
            ctx.Pop();
        }
        return Select(go, refPath ?? "", component, index, declared, ctx);
    }

    /// <summary>The object itself, or its n-th component of the named (or declared) type.</summary>
    static EngineObject Select(GameObject go, string path, string? component, int index, Type declared, ReadContext ctx)
    {
        // "$component" decides the type when present, else a declared component type does. If
        // neither applies, the object itself is the result and index plays no part.
        Type? wanted = null;
        if (component is not null)
        {
            ctx.Push("$component");
            wanted = TypeNames.Find(component);
            if (wanted is null || !typeof(Component).IsAssignableFrom(wanted))
                throw ctx.Error("the full name of a component type", $"\"{component}\"");
            ctx.Pop();
        }
        else if (typeof(Component).IsAssignableFrom(declared))
        {
            wanted = declared;
        }
        if (wanted is null) return go;
        foreach (var c in go._components)
        {
            // index drops only on a match, because && skips the decrement otherwise. With index 1
            // the first match compares 1 and lowers it to 0, and the second match is returned.
            // Derived types count as matches, the same rule DataWriter.ComponentPart uses when it
            // writes "$index".
            if (wanted.IsInstanceOfType(c) && index-- == 0) return c;
        }
        throw ctx.Error($"a {wanted.FullName} component on '{path}'", go._components.Count == 1 ? "only a transform" : "none of that type");
    }

    /// <summary>A designer-bound event list: <c>[{"target": ref, "method": "Name", "argument": constant}, …]</c>.</summary>
    public static PersistentEventBase ReadEvent(JsonElement e, Shape shape, ReadContext ctx)
    {
        var ev = (PersistentEventBase)shape.model.CreateInstance();
        // The list may be null on a fresh instance. After these two lines it exists and is empty,
        // so JSON null yields an event without calls rather than a null event.
        ev._calls ??= new List<PersistentCall>();
        ev._calls.Clear();
        if (e.ValueKind == JsonValueKind.Null) return ev;
        if (e.ValueKind != JsonValueKind.Array) throw ctx.Error("an array of entries {\"target\": …, \"method\": \"Name\"}", e);
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            ctx.Push(i++);
            ev._calls.Add(ReadCall(item, ev.argumentType, ctx));
            ctx.Pop();
        }
        return ev;
    }

    /// <summary>
    /// Collects the members first and interprets them afterwards, since the kind of argument
    /// depends on the target's type and the method, whatever their order in the file.
    /// </summary>
    static PersistentCall ReadCall(JsonElement e, Type? eventArgument, ReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ctx.Error("an entry {\"target\": …, \"method\": \"Name\", \"argument\": constant}", e);
        // A default element has kind Undefined, so a missing target or method fails the checks
        // below and is reported as "nothing".
        JsonElement targetJson = default, methodJson = default, argument = default;
        bool hasArgument = false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target": targetJson = p.Value; break;
                case "method": methodJson = p.Value; break;
                case "argument": argument = p.Value; hasArgument = true; break;
                default:
                    ctx.Push(p.Name);
                    throw ctx.Error("\"target\", \"method\" or \"argument\"", $"\"{p.Name}\"");
            }
        }

        ctx.Push("target");
        var target = Resolve(targetJson, typeof(EngineObject), ctx) ?? throw ctx.Error("a target object", targetJson);
        ctx.Pop();
        ctx.Push("method");
        if (methodJson.ValueKind != JsonValueKind.String || methodJson.GetString()!.Length == 0) throw ctx.Error("a method name", methodJson);
        string method = methodJson.GetString()!;
        ctx.Pop();

        var type = target.GetType();
        PersistentArgumentKind kind;
        EngineObject? objectValue = null;
        if (!hasArgument)
        {
            // Without a constant, a method that can take the event's value gets it; otherwise the
            // call is made without an argument.
            kind = eventArgument is not null && CallBinder.Has(type, method, PersistentArgumentKind.Dynamic, eventArgument)
                ? PersistentArgumentKind.Dynamic
                : PersistentArgumentKind.None;
        }
        else
        {
            ctx.Push("argument");
            // A number becomes Float when the binder has a float form of the method or when it
            // does not fit an Int32: 2.5 and 3000000000 are Float, while 3 is Int if there is no
            // float form. What is left, null included, goes to Resolve as an object reference.
            kind = argument.ValueKind switch
            {
                JsonValueKind.True or JsonValueKind.False => PersistentArgumentKind.Bool,
                JsonValueKind.String => PersistentArgumentKind.String,
                JsonValueKind.Number => CallBinder.Has(type, method, PersistentArgumentKind.Float, null) || !argument.TryGetInt32(out _)
                    ? PersistentArgumentKind.Float
                    : PersistentArgumentKind.Int,
                _ => PersistentArgumentKind.Object,
            };
            if (kind == PersistentArgumentKind.Object) objectValue = Resolve(argument, typeof(EngineObject), ctx);
            ctx.Pop();
        }

        var call = new PersistentCall(target, method, kind) { objectArgument = objectValue };
        switch (kind)
        {
            case PersistentArgumentKind.Bool: call.boolArgument = argument.GetBoolean(); break;
            case PersistentArgumentKind.String: call.stringArgument = argument.GetString(); break;
            case PersistentArgumentKind.Int: call.intArgument = argument.GetInt32(); break;
            case PersistentArgumentKind.Float: call.floatArgument = (float)argument.GetDouble(); break;
        }
        try
        {
            // Binding while reading turns a missing method into an error with file and path. The
            // "argument" segment is popped by now, so the handler can point at "method".
            call.Bind(eventArgument);
        }
        catch (MissingMethodException)
        {
            ctx.Push("method");
            string wanted = CallBinder.Describe(type, method, kind, kind == PersistentArgumentKind.Object ? objectValue?.GetType() : null);
            if (!hasArgument && eventArgument is not null)
                wanted += $" (or {method}({eventArgument.Name}), which takes the event's value)";
            throw ctx.Error(wanted, $"\"{method}\"");
        }
        return call;
    }
}
