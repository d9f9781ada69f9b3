/*
 * Writes the fields of an object as JSON in the layout the reading side expects. WriteFields goes
 * through a TypeModel and gives each value to WriteValue, which chooses the form by shape; nested
 * objects come back to WriteFields through Object. Reference spells engine objects as "$ref" or
 * "$asset", depending on the scope and store in the WriteContext. The context also tracks the path
 * for error messages, so each Push needs its Pop. Callers of WriteFields write the surrounding
 * braces and run OnBeforeSerialize on the outermost object themselves.
 */
using System.Collections;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>Where a write is, and how engine references are spelled.</summary>
internal sealed class WriteContext
{
    /// <summary>
    /// Segments carry their own punctuation, such as ".items" or "[2]", so path only joins them:
    /// "$.items[2]".
    /// </summary>
    readonly List<string> _path = new();

    /// <summary>
    /// A null scope rules out references within the file, and a null store rules out asset
    /// references. With both null, a live engine reference cannot be written and Reference throws.
    /// </summary>
    public WriteContext(ReadMode mode, ResourceStore? store, HierarchyScope? scope)
    {
        this.mode = mode;
        this.store = store;
        this.scope = scope;
    }

    public ReadMode mode { get; }
    public ResourceStore? store { get; }
    public HierarchyScope? scope { get; }
    public bool designer => mode == ReadMode.Designer;

    public void Push(string segment) => _path.Add(segment);
    public void Pop() => _path.RemoveAt(_path.Count - 1);
    public string path => "$" + string.Concat(_path);
}

/// <summary>Writes values of every shape in the form <see cref="DataReader"/> reads.</summary>
internal static class DataWriter
{
    public static void WriteFields(Utf8JsonWriter w, object target, TypeModel model, WriteContext ctx)
    {
        foreach (var f in model.fields)
        {
            // Data mode leaves out engine data. The test comes before the name is written, because
            // a property name must be followed by a value.
            if (!ctx.designer && f.shape.isEngineData) continue;
            w.WritePropertyName(f.name);
            ctx.Push("." + f.name);
            WriteValue(w, f.get(target), f.shape, ctx);
            ctx.Pop();
        }
    }

    /// <summary>
    /// Writes exactly one JSON value; the caller has already written the property name or opened
    /// the array. The casts unbox to the exact type, so v must match the shape, and null is valid
    /// only for the reference kinds.
    /// </summary>
    public static void WriteValue(Utf8JsonWriter w, object? v, Shape shape, WriteContext ctx)
    {
        switch (shape.kind)
        {
            case ShapeKind.Bool: w.WriteBooleanValue((bool)v!); break;
            case ShapeKind.SByte: w.WriteNumberValue((sbyte)v!); break;
            case ShapeKind.Byte: w.WriteNumberValue((byte)v!); break;
            case ShapeKind.Int16: w.WriteNumberValue((short)v!); break;
            case ShapeKind.UInt16: w.WriteNumberValue((ushort)v!); break;
            case ShapeKind.Int32: w.WriteNumberValue((int)v!); break;
            case ShapeKind.UInt32: w.WriteNumberValue((uint)v!); break;
            case ShapeKind.Int64: w.WriteNumberValue((long)v!); break;
            case ShapeKind.UInt64: w.WriteNumberValue((ulong)v!); break;
            case ShapeKind.Single: Number(w, (float)v!); break;
            case ShapeKind.Double: Number(w, (double)v!); break;
            case ShapeKind.String:
                if (v is null) w.WriteNullValue();
                else w.WriteStringValue((string)v);
                break;
            // Written by name. Combined flags come out as "A, B", and a value without a name as
            // its digits.
            case ShapeKind.Enum: w.WriteStringValue(v!.ToString()); break;
            case ShapeKind.Vector2: { var x = (Vector2)v!; Floats(w, x.X, x.Y); break; }
            case ShapeKind.Vector3: { var x = (Vector3)v!; Floats(w, x.X, x.Y, x.Z); break; }
            case ShapeKind.Vector4: { var x = (Vector4)v!; Floats(w, x.X, x.Y, x.Z, x.W); break; }
            case ShapeKind.Quaternion: Euler(w, (Quaternion)v!); break;
            case ShapeKind.Vector2Int: { var x = (Vector2Int)v!; Ints(w, x.x, x.y); break; }
            case ShapeKind.Vector3Int: { var x = (Vector3Int)v!; Ints(w, x.x, x.y, x.z); break; }
            case ShapeKind.Color: { var x = (Color)v!; Floats(w, x.r, x.g, x.b, x.a); break; }
            case ShapeKind.Color32: { var x = (Color32)v!; Ints(w, x.r, x.g, x.b, x.a); break; }
            case ShapeKind.Rect: { var x = (Rect)v!; Floats(w, x.x, x.y, x.width, x.height); break; }
            case ShapeKind.Bounds:
            {
                var b = (Bounds)v!;
                w.WriteStartObject();
                w.WritePropertyName("center");
                Floats(w, b.center.X, b.center.Y, b.center.Z);
                w.WritePropertyName("size");
                var size = b.size;
                Floats(w, size.X, size.Y, size.Z);
                w.WriteEndObject();
                break;
            }
            case ShapeKind.Curve: Curve(w, (AnimationCurve?)v); break;
            case ShapeKind.EngineRef: Reference(w, (EngineObject?)v, ctx); break;
            case ShapeKind.Array:
            case ShapeKind.List:
                if (v is null)
                {
                    w.WriteNullValue();
                    break;
                }
                w.WriteStartArray();
                // Arrays and lists both implement IList, so one loop serves the two. A null
                // collection is written as null and an empty one as [], which keeps them apart.
                var items = (IList)v;
                for (int i = 0; i < items.Count; i++)
                {
                    ctx.Push($"[{i}]");
                    WriteValue(w, items[i], shape.element!, ctx);
                    ctx.Pop();
                }
                w.WriteEndArray();
                break;
            // The declared type is enough to read this value back, so no type name is written.
            case ShapeKind.Object: Object(w, v, shape.model, typeName: null, ctx); break;
            // The runtime type may differ from the declared one, so it supplies both the model and
            // the "$type" entry.
            case ShapeKind.Polymorphic: Object(w, v, v is null ? null : TypeModel.Of(v.GetType()), v?.GetType(), ctx); break;
            case ShapeKind.Event: Event(w, (PersistentEventBase?)v, ctx); break;
            default: throw new InvalidOperationException($"{ctx.path}: {shape.type.FullName} cannot be written.");
        }
    }

    static void Object(Utf8JsonWriter w, object? v, TypeModel? model, Type? typeName, WriteContext ctx)
    {
        if (v is null)
        {
            w.WriteNullValue();
            return;
        }
        // Runs before the fields are read out, so whatever the callback stores in them is part of
        // the output.
        if (v is ISerializationCallbackReceiver receiver) receiver.OnBeforeSerialize();
        w.WriteStartObject();
        if (typeName is not null) w.WriteString("$type", TypeNames.NameOf(typeName));
        WriteFields(w, v, model!, ctx);
        w.WriteEndObject();
    }

    static void Number(Utf8JsonWriter w, double d)
    {
        // JSON has no literal for these values and Utf8JsonWriter throws on them, so they become
        // text. NaN is tested first because NaN > 0 is false and would otherwise end up as
        // "-Infinity".
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// Kept apart from the double version because widening would expose rounding: 0.1f is written
    /// as 0.1, but as a double it would be 0.10000000149011612.
    /// </summary>
    static void Number(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    static void Floats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var f in values) Number(w, f);
        w.WriteEndArray();
    }

    static void Ints(Utf8JsonWriter w, params ReadOnlySpan<int> values)
    {
        w.WriteStartArray();
        foreach (var i in values) w.WriteNumberValue(i);
        w.WriteEndArray();
    }

    /// <summary>Rotations as designers type them: Euler degrees, without float dust (89.99999 → 90).</summary>
    static void Euler(Utf8JsonWriter w, Quaternion q)
    {
        var e = q.eulerAngles;
        Floats(w, Tidy(e.X), Tidy(e.Y), Tidy(e.Z));
    }

    /// <summary>
    /// Rounds to three decimals and brings full turns back below 360, keeping the sign: 359.9999
    /// rounds to 360 and becomes 0, and -450 becomes -90. The last line also turns negative zero,
    /// as from -0.0001, into plain 0.
    /// </summary>
    static float Tidy(float degrees)
    {
        float r = MathF.Round(degrees, 3);
        if (r >= 360f || r <= -360f) r %= 360f;
        return r == 0f ? 0f : r;
    }

    static void Curve(Utf8JsonWriter w, AnimationCurve? curve)
    {
        if (curve is null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartArray();
        for (int i = 0; i < curve.length; i++)
        {
            var k = curve[i];
            // A key with two flat tangents shrinks to [time, value]. If either tangent is not
            // zero, both are written, giving four numbers.
            if (k.inTangent == 0f && k.outTangent == 0f) Floats(w, k.time, k.value);
            else Floats(w, k.time, k.value, k.inTangent, k.outTangent);
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Tries three spellings in order: a path in this file, an asset path, then a place inside a
    /// loaded template. References that are not alive are written as null.
    /// </summary>
    public static void Reference(Utf8JsonWriter w, EngineObject? v, WriteContext ctx)
    {
        if (!EngineObject.IsAlive(v))
        {
            w.WriteNullValue();
            return;
        }
        // Stays null for assets that are neither objects nor components; the later branches use
        // this to tell the two groups apart.
        var go = v as GameObject ?? (v as Component)?.gameObject;
        // The file's own scope comes first, so an object of this hierarchy is written as local
        // even if the store knows its root. The pattern tests only for null, so an empty path is
        // accepted too.
        if (go is not null && ctx.scope?.PathOf(go) is { } local)
        {
            w.WriteStartObject();
            w.WriteString("$ref", local);
            ComponentPart(w, v!);
            w.WriteEndObject();
            return;
        }
        if (go is null && ctx.store?.PathOf(v!) is { } assetPath)
        {
            w.WriteStartObject();
            w.WriteString("$asset", assetPath);
            w.WriteEndObject();
            return;
        }
        // The store is asked about the topmost object, since a template is loaded as a whole.
        // "$ref" is added only for objects below that root.
        var root = go?.transform.root.gameObject;
        if (root is not null && ctx.store?.PathOf(root) is { } templatePath)
        {
            w.WriteStartObject();
            w.WriteString("$asset", templatePath);
            if (root != go) w.WriteString("$ref", HierarchyScope.ForTemplate(root).PathOf(go!));
            ComponentPart(w, v!);
            w.WriteEndObject();
            return;
        }
        throw new InvalidOperationException(
            $"{ctx.path}: cannot write a reference to {TypeNames.NameOf(v!.GetType())} '{v.name}': it is neither an object of this file nor a loaded asset.");
    }

    /// <summary>
    /// Adds nothing for a GameObject, which the path alone identifies.
    /// </summary>
    static void ComponentPart(Utf8JsonWriter w, EngineObject v)
    {
        if (v is not Component c) return;
        var type = c.GetType();
        w.WriteString("$component", TypeNames.NameOf(type));
        int index = 0;
        // Counts the earlier components that RefReader.Select would also match, derived types
        // included. For the second of two components of the same type the index is 1. For the
        // first it is 0, which the reader assumes when "$index" is absent, so it is not written.
        foreach (var other in c.gameObject._components)
        {
            if (other == c) break;
            if (type.IsInstanceOfType(other)) index++;
        }
        if (index > 0) w.WriteNumber("$index", index);
    }

    static void Event(Utf8JsonWriter w, PersistentEventBase? ev, WriteContext ctx)
    {
        // A null event and one without calls both give an empty array.
        w.WriteStartArray();
        if (ev is not null)
        {
            for (int i = 0; i < ev._calls.Count; i++)
            {
                var call = ev._calls[i];
                ctx.Push($"[{i}]");
                w.WriteStartObject();
                w.WritePropertyName("target");
                Reference(w, call.target, ctx);
                w.WriteString("method", call.methodName);
                // None and Dynamic have no case, so no "argument" is written. RefReader.ReadCall
                // then picks between them by checking whether the method takes the event's value.
                switch (call.argumentKind)
                {
                    case PersistentArgumentKind.Bool: w.WriteBoolean("argument", call.boolArgument); break;
                    case PersistentArgumentKind.Int: w.WriteNumber("argument", call.intArgument); break;
                    case PersistentArgumentKind.Float:
                        w.WritePropertyName("argument");
                        Number(w, call.floatArgument);
                        break;
                    // Null text is written as "", because the reader takes a JSON null argument
                    // for an object reference.
                    case PersistentArgumentKind.String: w.WriteString("argument", call.stringArgument ?? ""); break;
                    case PersistentArgumentKind.Object:
                        w.WritePropertyName("argument");
                        // A null object is written as null, which the reader turns back into an
                        // Object argument without a value.
                        Reference(w, call.objectArgument, ctx);
                        break;
                }
                w.WriteEndObject();
                ctx.Pop();
            }
        }
        w.WriteEndArray();
    }
}
