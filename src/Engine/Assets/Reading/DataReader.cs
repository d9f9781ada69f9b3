/*
 * Turns parsed JSON into .NET values, led by the Shape of the place each value goes to. ReadValue
 * switches on the shape's kind; objects go on through ReadObject to ReadFields, which finds each
 * property's field in the TypeModel and calls ReadValue again. The ReadContext passed along tracks
 * the current path, which Push extends and the matching Pop shortens, and the designer flag. With
 * the flag set, engine references are resolved and an unknown field is an error; without it,
 * objects start uninitialised, engine fields are left alone and unknown ones are ignored.
 */
using System.Text.Json;

namespace Engine.Assets;

/// <summary>Reads values of every shape from JSON, reporting the file and JSON path of anything malformed.</summary>
internal static class DataReader
{
    /// <summary>
    /// Sets just the fields the JSON names, so the others keep what target already holds; a name
    /// given twice is set twice and the last one stays. Reserved names are passed over before the
    /// lookup, so they hide a field of the same name.
    /// </summary>
    public static void ReadFields(JsonElement obj, object target, TypeModel model, ReadContext ctx, string[]? reserved = null)
    {
        foreach (var p in obj.EnumerateObject())
        {
            var name = p.Name;
            // Names such as "$type" describe the object and are not looked up as fields; the
            // length test guards the index against an empty name.
            if (name.Length > 0 && name[0] == '$') continue;
            if (reserved is not null && Array.IndexOf(reserved, name) >= 0) continue;
            var field = model.Find(name);
            ctx.Push(name);
            if (field is null)
            {
                if (ctx.designer) throw ctx.Error($"a field of {model.type.FullName} ({Known(model, reserved)})", $"\"{name}\"");
            }
            else if (ctx.designer || !field.shape.isEngineData)
            {
                // Without the designer flag an engine field is not set at all, so it keeps the
                // target's value instead of becoming null.
                field.set(target, ReadValue(p.Value, field.shape, ctx));
            }
            ctx.Pop();
        }
    }

    static string Known(TypeModel model, string[]? reserved)
    {
        var names = new List<string>();
        if (reserved is not null) names.AddRange(reserved);
        foreach (var f in model.fields) names.Add(f.name);
        return names.Count == 0 ? "it has none" : "one of " + string.Join(", ", names);
    }

    /// <summary>
    /// The integer cases cast down from long so that the box holds the exact type of the shape:
    /// CollectionFactory unboxes elements without converting them.
    /// </summary>
    public static object? ReadValue(JsonElement e, Shape shape, ReadContext ctx)
    {
        switch (shape.kind)
        {
            case ShapeKind.Bool:
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
                throw ctx.Error("true or false", e);
            case ShapeKind.SByte: return (sbyte)Integer(e, ctx, sbyte.MinValue, sbyte.MaxValue);
            case ShapeKind.Byte: return (byte)Integer(e, ctx, byte.MinValue, byte.MaxValue);
            case ShapeKind.Int16: return (short)Integer(e, ctx, short.MinValue, short.MaxValue);
            case ShapeKind.UInt16: return (ushort)Integer(e, ctx, ushort.MinValue, ushort.MaxValue);
            case ShapeKind.Int32: return (int)Integer(e, ctx, int.MinValue, int.MaxValue);
            case ShapeKind.UInt32: return (uint)Integer(e, ctx, uint.MinValue, uint.MaxValue);
            case ShapeKind.Int64: return Integer(e, ctx, long.MinValue, long.MaxValue);
            // Integer works in long, which ends at 9223372036854775807, so the upper half of this
            // range needs its own call. There is no fallback through double here: 5.0 is refused,
            // though Integer takes it.
            case ShapeKind.UInt64:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out var u)) return u;
                throw ctx.Error("a whole number from 0", e);
            case ShapeKind.Single: return (float)Number(e, ctx);
            case ShapeKind.Double: return Number(e, ctx);
            case ShapeKind.String:
                if (e.ValueKind == JsonValueKind.String) return e.GetString();
                if (e.ValueKind == JsonValueKind.Null) return null;
                throw ctx.Error("text", e);
            case ShapeKind.Enum: return ReadEnum(e, shape.type, ctx);
            case ShapeKind.Vector2:
            {
                Span<float> v = stackalloc float[2];
                Floats(e, ctx, v, 2, "[x, y]");
                return new Vector2(v[0], v[1]);
            }
            case ShapeKind.Vector3:
            {
                Span<float> v = stackalloc float[3];
                Floats(e, ctx, v, 3, "[x, y, z]");
                return new Vector3(v[0], v[1], v[2]);
            }
            case ShapeKind.Vector4:
            {
                Span<float> v = stackalloc float[4];
                Floats(e, ctx, v, 4, "[x, y, z, w]");
                return new Vector4(v[0], v[1], v[2], v[3]);
            }
            // Three angles are both the least and the most Floats lets through, so an array of
            // four components is an error.
            case ShapeKind.Quaternion:
            {
                Span<float> v = stackalloc float[3];
                Floats(e, ctx, v, 3, "Euler angles [x, y, z] in degrees");
                return Quaternion.Euler(v[0], v[1], v[2]);
            }
            case ShapeKind.Vector2Int:
            {
                Span<int> v = stackalloc int[2];
                Integers(e, ctx, v, "[x, y] of integers");
                return new Vector2Int(v[0], v[1]);
            }
            case ShapeKind.Vector3Int:
            {
                Span<int> v = stackalloc int[3];
                Integers(e, ctx, v, "[x, y, z] of integers");
                return new Vector3Int(v[0], v[1], v[2]);
            }
            case ShapeKind.Color: return ReadColor(e, ctx);
            case ShapeKind.Color32: return ReadColor32(e, ctx);
            case ShapeKind.Rect:
            {
                Span<float> v = stackalloc float[4];
                Floats(e, ctx, v, 4, "[x, y, width, height]");
                return new Rect(v[0], v[1], v[2], v[3]);
            }
            case ShapeKind.Bounds: return ReadBounds(e, ctx);
            case ShapeKind.Curve: return ReadCurve(e, ctx);
            case ShapeKind.EngineRef: return ctx.designer ? RefReader.Resolve(e, shape.type, ctx) : null;
            case ShapeKind.Array:
            case ShapeKind.List: return ReadCollection(e, shape, ctx);
            case ShapeKind.Object: return ReadObject(e, shape.model, ctx);
            case ShapeKind.Polymorphic: return ReadPolymorphic(e, shape.type, ctx);
            case ShapeKind.Event: return ctx.designer ? RefReader.ReadEvent(e, shape, ctx) : null;
            default: throw ctx.Error("a serialisable value", e);
        }
    }

    /// <summary>
    /// JSON has no literal for NaN or the infinities, so they come as strings in exactly this case;
    /// any other text is an error.
    /// </summary>
    public static double Number(JsonElement e, ReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.GetDouble();
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        }
        throw ctx.Error("a number", e);
    }

    /// <summary>
    /// Tries an exact 64-bit read first, then a double for whole numbers written another way: 1e3
    /// fails the first, gives 1000.0 in the second, equals its own floor and returns 1000. 2.5
    /// fails both and is reported as not whole, while 300 for a byte is whole but outside 0 to 255
    /// and gets the message with the range.
    /// </summary>
    public static long Integer(JsonElement e, ReadContext ctx, long min, long max)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            long v;
            bool whole = e.TryGetInt64(out v);
            // The limit lies just under 2^63, about 9.223e18, so the cast to long below cannot
            // overflow.
            if (!whole && e.TryGetDouble(out var d) && Math.Floor(d) == d && Math.Abs(d) < 9.2e18)
            {
                v = (long)d;
                whole = true;
            }
            if (whole && v >= min && v <= max) return v;
            if (whole) throw ctx.Error($"a whole number from {min} to {max}", e);
        }
        throw ctx.Error("a whole number", e);
    }

    static object ReadEnum(JsonElement e, Type type, ReadContext ctx)
    {
        // A number is taken even if no member has that value. TryParse below also accepts a
        // comma-separated list of names, which combines flags, but the case has to match.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var value)) return value!;
        throw ctx.Error($"one of {string.Join(", ", Enum.GetNames(type))} (or a number)", e);
    }

    /// <summary>
    /// The length of into is the most items allowed and min the least, checked before the loop so
    /// that i stays in range. Slots past the last item are not written, so a caller that allows
    /// fewer sets them beforehand.
    /// </summary>
    static void Floats(JsonElement e, ReadContext ctx, Span<float> into, int min, string expected)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > into.Length)
            throw ctx.Error($"an array {expected}", e);
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            ctx.Push(i);
            into[i++] = (float)Number(item, ctx);
            ctx.Pop();
        }
    }

    static void Integers(JsonElement e, ReadContext ctx, Span<int> into, string expected)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != into.Length) throw ctx.Error($"an array {expected}", e);
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            ctx.Push(i);
            into[i++] = (int)Integer(item, ctx, int.MinValue, int.MaxValue);
            ctx.Pop();
        }
    }

    static Color ReadColor(JsonElement e, ReadContext ctx)
    {
        const string expected = "a colour: [r, g, b] or [r, g, b, a] from 0 to 1, or \"#RRGGBB\" / \"#RRGGBBAA\"";
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHtmlString(e.GetString()!, out var parsed)) return parsed;
            throw ctx.Error(expected, e);
        }
        if (e.ValueKind != JsonValueKind.Array) throw ctx.Error(expected, e);
        Span<float> v = stackalloc float[4];
        // Stays when only three numbers are given: [1, 0, 0] is read with alpha 1.
        v[3] = 1f;
        Floats(e, ctx, v, 3, "[r, g, b] or [r, g, b, a]");
        return new Color(v[0], v[1], v[2], v[3]);
    }

    static Color32 ReadColor32(JsonElement e, ReadContext ctx)
    {
        // The parsed Color converts to Color32 on return. Text that fails to parse falls through
        // to the next test, where it is not an array and raises the error.
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHtmlString(e.GetString()!, out var parsed)) return parsed;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4)
            throw ctx.Error("a colour: [r, g, b, a] from 0 to 255, or \"#RRGGBBAA\"", e);
        Span<byte> v = stackalloc byte[4];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            ctx.Push(i);
            v[i++] = (byte)Integer(item, ctx, 0, 255);
            ctx.Pop();
        }
        return new Color32(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Either part may be missing and is then zero, so {"size": [2, 2, 2]} is centred on the
    /// origin. An unknown name is an error even without the designer flag, unlike in ReadFields.
    /// </summary>
    static Bounds ReadBounds(JsonElement e, ReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ctx.Error("an object {\"center\": [x, y, z], \"size\": [x, y, z]}", e);
        var center = Vector3.Zero;
        var size = Vector3.Zero;
        foreach (var p in e.EnumerateObject())
        {
            ctx.Push(p.Name);
            if (p.Name == "center") center = (Vector3)ReadValue(p.Value, Shape.Of(typeof(Vector3)), ctx)!;
            else if (p.Name == "size") size = (Vector3)ReadValue(p.Value, Shape.Of(typeof(Vector3)), ctx)!;
            else throw ctx.Error("\"center\" or \"size\"", $"\"{p.Name}\"");
            ctx.Pop();
        }
        return new Bounds(center, size);
    }

    static AnimationCurve? ReadCurve(JsonElement e, ReadContext ctx)
    {
        const string expected = "an array of keys, each [time, value] or [time, value, inTangent, outTangent]";
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw ctx.Error(expected, e);
        var keys = new Keyframe[e.GetArrayLength()];
        int i = 0;
        Span<float> v = stackalloc float[4];
        foreach (var item in e.EnumerateArray())
        {
            ctx.Push(i);
            // Floats with 2 to 4 slots would let three numbers pass, so that length is refused
            // first.
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() is not (2 or 4)) throw ctx.Error("a key [time, value] or [time, value, inTangent, outTangent]", item);
            // Wipes the previous key's tangents: without it [1, 5] after [0, 0, 2, 2] would get
            // tangents 2 and 2 instead of 0.
            v.Clear();
            Floats(item, ctx, v, 2, "[time, value, inTangent, outTangent]");
            keys[i++] = new Keyframe(v[0], v[1], v[2], v[3]);
            ctx.Pop();
        }
        return new AnimationCurve(keys);
    }

    /// <summary>
    /// Null gives a null collection and [] an empty one. Items are gathered boxed and then handed
    /// to the factory together; a null among them comes only from a reference-type element, since
    /// numbers and structs refuse null in ReadValue.
    /// </summary>
    static object? ReadCollection(JsonElement e, Shape shape, ReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw ctx.Error("an array", e);
        var items = new List<object?>(e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            ctx.Push(i++);
            items.Add(ReadValue(item, shape.element!, ctx));
            ctx.Pop();
        }
        return shape.factory.Make(items, shape.kind == ShapeKind.Array);
    }

    public static object? ReadObject(JsonElement e, TypeModel model, ReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null && !model.type.IsValueType) return null;
        if (e.ValueKind != JsonValueKind.Object) throw ctx.Error($"an object with the fields of {model.type.FullName}", e);
        // Decides what fields missing from the JSON hold: in designer mode whatever a
        // parameterless constructor sets, otherwise zero or null.
        var instance = ctx.designer ? model.CreateInstance() : model.CreateUninitialized();
        ReadFields(e, instance, model, ctx);
        // Only noted here, once the fields are read, so nested receivers come before the object
        // that holds them; OnAfterDeserialize is not called at this point.
        if (instance is ISerializationCallbackReceiver receiver) ctx.restored.Add(receiver);
        return instance;
    }

    static object? ReadPolymorphic(JsonElement e, Type declared, ReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object) throw ctx.Error($"an object with \"$type\" naming a type derived from {declared.FullName}", e);
        Type concrete;
        if (e.TryGetProperty("$type", out var name))
        {
            ctx.Push("$type");
            var found = name.ValueKind == JsonValueKind.String ? TypeNames.Find(name.GetString()!) : null;
            // The name must lead to a type that is not abstract, fits the declared one and is data
            // in its own right. Shape.Of is asked without the polymorphic flag, which would accept
            // any class, so an ordinary derived class needs its own [Serializable] mark.
            if (found is null || found.IsAbstract || !declared.IsAssignableFrom(found) || typeof(EngineObject).IsAssignableFrom(found)
                || !Shape.Of(found).isSupported)
                throw ctx.Error($"the name of a serialisable type derived from {declared.FullName}", name);
            ctx.Pop();
            concrete = found;
        }
        else if (!declared.IsAbstract && !declared.IsInterface)
        {
            concrete = declared;
        }
        else
        {
            throw ctx.Error($"\"$type\" naming a type derived from {declared.FullName}", "an object without \"$type\"");
        }
        // "$type" is still among the properties of e, and ReadFields skips it by its first
        // character.
        return ReadObject(e, TypeModel.Of(concrete), ctx);
    }
}
