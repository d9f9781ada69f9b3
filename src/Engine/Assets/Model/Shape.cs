/*
 * Sorts the .NET type of a field into one kind of data, so that readers can switch on the kind
 * instead of inspecting the type again. Shape.Of looks in one of two static caches and, on a miss,
 * runs Classify, which calls back into Of for the elements of arrays and lists. The field model
 * and the collection factory wait for their first use: TypeModel asks for the shapes of its own
 * fields, so a class that holds its own type can be classified without an endless loop. An
 * unusable type gives an Unsupported shape, not an exception.
 */
using System.Collections.Concurrent;

namespace Engine.Assets;

/// <summary>How a value of a field's type is read, written and copied.</summary>
internal enum ShapeKind
{
    Unsupported,
    Bool,
    SByte, Byte, Int16, UInt16, Int32, UInt32, Int64, UInt64,
    Single, Double,
    String,
    Enum,
    Vector2, Vector3, Vector4, Quaternion,
    Vector2Int, Vector3Int,
    Color, Color32, Rect, Bounds,
    Curve,
    EngineRef,
    Array, List,
    Object,
    Polymorphic,
    Event,
}

/// <summary>
/// The classified form of a type as it appears in designer data. Made once per type (and per polymorphic
/// flag) and shared by the loader, the writer and the copier.
/// </summary>
internal sealed class Shape
{
    /// <summary>
    /// Two caches, because the flag changes the answer for one and the same type: a concrete
    /// [Serializable] game class is Object here and Polymorphic in the other.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Shape> s_plain = new();
    static readonly ConcurrentDictionary<Type, Shape> s_polymorphic = new();

    public readonly Type type;
    public readonly ShapeKind kind;
    /// <summary>Element shape of arrays and lists.</summary>
    public readonly Shape? element;
    /// <summary>A plain assignment is already a deep copy (numbers, text, maths structs, reference-free structs).</summary>
    public readonly bool plain;

    TypeModel? _model;
    CollectionFactory? _factory;

    Shape(Type type, ShapeKind kind, Shape? element, bool plain)
    {
        this.type = type;
        this.kind = kind;
        this.element = element;
        this.plain = plain;
    }

    /// <summary>The field model of object, event and curve shapes.</summary>
    public TypeModel model => _model ??= TypeModel.Of(type);

    public bool isSupported => kind != ShapeKind.Unsupported;

    /// <summary>Builds arrays and lists of the element shape from read values.</summary>
    public CollectionFactory factory
        => _factory ??= (CollectionFactory)Activator.CreateInstance(typeof(CollectionFactory<>).MakeGenericType(element!.type))!;

    /// <summary>References to engine objects (or lists of them): not part of saved data blocks.</summary>
    public bool isEngineData => kind is ShapeKind.EngineRef or ShapeKind.Event || (element is not null && element.isEngineData);

    public static Shape Of(Type type, bool polymorphic = false)
        => (polymorphic ? s_polymorphic : s_plain).GetOrAdd(type, t => Classify(t, polymorphic));

    /// <summary>
    /// The order of the tests decides the kind. Engine objects are caught before the record test,
    /// so one marked [Serializable] is still a reference, and arrays and lists come before the
    /// polymorphic test, so the flag passes down to their elements.
    /// </summary>
    static Shape Classify(Type t, bool polymorphic)
    {
        var primitive = PrimitiveKind(t);
        if (primitive != ShapeKind.Unsupported) return new Shape(t, primitive, null, true);
        if (t.IsEnum) return new Shape(t, ShapeKind.Enum, null, true);
        if (typeof(EngineObject).IsAssignableFrom(t)) return new Shape(t, ShapeKind.EngineRef, null, false);
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef) return Unsupported(t);

        if (t.IsArray)
        {
            // int[,] has rank 2 and is refused, while int[][] is a rank 1 array whose element is
            // itself a supported array.
            if (t.GetArrayRank() != 1) return Unsupported(t);
            var e = Of(t.GetElementType()!, polymorphic);
            return e.isSupported ? new Shape(t, ShapeKind.Array, e, false) : Unsupported(t);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = Of(t.GetGenericArguments()[0], polymorphic);
            return e.isSupported ? new Shape(t, ShapeKind.List, e, false) : Unsupported(t);
        }

        // Structs fall through even with the flag, since a struct field cannot hold a derived
        // type.
        if (polymorphic && !t.IsValueType) return new Shape(t, ShapeKind.Polymorphic, null, false);
        if (t == typeof(AnimationCurve)) return new Shape(t, ShapeKind.Curve, null, false);
        if (typeof(PersistentEventBase).IsAssignableFrom(t) && !t.IsAbstract) return new Shape(t, ShapeKind.Event, null, false);
        // Only a struct can be plain here: assigning a class copies the reference, and both
        // holders would then share one instance.
        if (IsSerializableRecord(t)) return new Shape(t, ShapeKind.Object, null, t.IsValueType && IsReferenceFree(t));
        return Unsupported(t);
    }

    static Shape Unsupported(Type t) => new(t, ShapeKind.Unsupported, null, false);

    /// <summary>Classes and structs the game marks [Serializable]; the framework's own collections are not data.</summary>
    static bool IsSerializableRecord(Type t)
    {
        if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters) return false;
        if (!t.IsDefined(typeof(SerializableAttribute), inherit: false)) return false;
        var ns = t.Namespace ?? "";
        // The dot matters: System.Collections.Generic is shut out with its [Serializable]
        // collections, while a game namespace such as Systems passes.
        return !(ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Looks at private and non-serialised fields too, because an assignment copies the whole
    /// struct: one hidden list is enough to make it not plain. Text passes because it is immutable.
    /// </summary>
    static bool IsReferenceFree(Type t)
    {
        foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            // Primitives must be settled before the recursion, as Int32 has a field of type Int32
            // and descending into it would not end.
            if (ft == typeof(string) || ft.IsPrimitive || ft.IsEnum) continue;
            if (ft.IsValueType && IsReferenceFree(ft)) continue;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Matches exact types only. Classify marks every match plain, so a type added here must be
    /// fully copied by assignment.
    /// </summary>
    static ShapeKind PrimitiveKind(Type t)
    {
        if (t == typeof(bool)) return ShapeKind.Bool;
        if (t == typeof(sbyte)) return ShapeKind.SByte;
        if (t == typeof(byte)) return ShapeKind.Byte;
        if (t == typeof(short)) return ShapeKind.Int16;
        if (t == typeof(ushort)) return ShapeKind.UInt16;
        if (t == typeof(int)) return ShapeKind.Int32;
        if (t == typeof(uint)) return ShapeKind.UInt32;
        if (t == typeof(long)) return ShapeKind.Int64;
        if (t == typeof(ulong)) return ShapeKind.UInt64;
        if (t == typeof(float)) return ShapeKind.Single;
        if (t == typeof(double)) return ShapeKind.Double;
        if (t == typeof(string)) return ShapeKind.String;
        if (t == typeof(Vector2)) return ShapeKind.Vector2;
        if (t == typeof(Vector3)) return ShapeKind.Vector3;
        if (t == typeof(Vector4)) return ShapeKind.Vector4;
        if (t == typeof(Quaternion)) return ShapeKind.Quaternion;
        if (t == typeof(Vector2Int)) return ShapeKind.Vector2Int;
        if (t == typeof(Vector3Int)) return ShapeKind.Vector3Int;
        if (t == typeof(Color)) return ShapeKind.Color;
        if (t == typeof(Color32)) return ShapeKind.Color32;
        if (t == typeof(Rect)) return ShapeKind.Rect;
        if (t == typeof(Bounds)) return ShapeKind.Bounds;
        return ShapeKind.Unsupported;
    }
}

/// <summary>Typed arrays and lists from boxed elements, without reflection per element.</summary>
internal abstract class CollectionFactory
{
    public abstract object Make(List<object?> items, bool array);
}

internal sealed class CollectionFactory<T> : CollectionFactory
{
    public override object Make(List<object?> items, bool array)
    {
        if (array)
        {
            var a = new T[items.Count];
            // The cast unboxes, which needs the exact type: a boxed int for a byte element throws
            // InvalidCastException, so callers must box items as T. A null item works only where T
            // can hold null.
            for (int i = 0; i < a.Length; i++) a[i] = (T)items[i]!;
            return a;
        }
        var list = new List<T>(items.Count);
        for (int i = 0; i < items.Count; i++) list.Add((T)items[i]!);
        return list;
    }
}
