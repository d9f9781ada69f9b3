/*
 * Builds expression trees that copy serialised fields and compiles them into delegates. CopyOf is
 * the centre: it picks an expression by the value's shape, and recurses through StructCopy for
 * structs that hold references. Arrays, lists and class objects become calls into CopyHelpers,
 * which goes back through ValueCopier or the CopyContext for the parts inside. ValueCopier keeps
 * one compiled delegate per closed type, so the cost of compiling a value type's or element type's
 * copy is paid once.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Assets;

/// <summary>
/// Compiles, once per type, the code that copies serialised fields: plain values are assigned, engine
/// references go through the remap, everything else through a typed deep copy. No boxing on the way.
/// </summary>
internal static class CopyCompiler
{
    static readonly MethodInfo s_mapRef = typeof(CopyContext).GetMethod(nameof(CopyContext.MapRef))!;

    public static CopyFields CompileFields(TypeModel model)
    {
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var context = Expression.Parameter(typeof(CopyContext), "context");
        // Unboxing into a typed local, as the compiled path below does, would fill a copy of the
        // struct and leave the caller's box unchanged, so the fields are set on the box itself.
        if (model.type.IsValueType)
        {
            // Structs copied as boxed values (rare: a struct handed to an object-level copy).
            return (s, t, c) =>
            {
                foreach (var f in model.fields) f.set(t, f.get(s));
            };
        }
        var src = Expression.Variable(model.type, "src");
        var dst = Expression.Variable(model.type, "dst");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(source, model.type)),
            Expression.Assign(dst, Expression.Convert(target, model.type)),
        };
        // Only the fields in the model are assigned; the others keep what the target's
        // construction gave them.
        foreach (var f in model.fields)
            body.Add(Expression.Assign(Expression.Field(dst, f.info), CopyOf(Expression.Field(src, f.info), f.shape, context)));
        var block = Expression.Block(new[] { src, dst }, body);
        return Expression.Lambda<CopyFields>(block, source, target, context).Compile();
    }

    public static Func<T, CopyContext, T> CompileValue<T>(Shape shape)
    {
        var value = Expression.Parameter(typeof(T), "value");
        var context = Expression.Parameter(typeof(CopyContext), "context");
        return Expression.Lambda<Func<T, CopyContext, T>>(CopyOf(value, shape, context), value, context).Compile();
    }

    /// <summary>An expression that yields a copy of <paramref name="value"/> for the copy being made.</summary>
    static Expression CopyOf(Expression value, Shape shape, ParameterExpression context)
    {
        // Plain shapes need no remapping or deep copy, so the compiled code is a bare assignment.
        if (shape.plain) return value;
        var t = shape.type;
        switch (shape.kind)
        {
            case ShapeKind.EngineRef:
                return Expression.Call(context, s_mapRef.MakeGenericMethod(t), value);
            case ShapeKind.Array:
                // Polymorphic elements are copied by their runtime type, which the ordinary
                // helper, working from the declared element type, would not do.
                return Call(shape.element!.kind == ShapeKind.Polymorphic ? nameof(CopyHelpers.PolymorphicArray) : nameof(CopyHelpers.Array),
                    shape.element.type, value, context);
            case ShapeKind.List:
                return Call(shape.element!.kind == ShapeKind.Polymorphic ? nameof(CopyHelpers.PolymorphicList) : nameof(CopyHelpers.List),
                    shape.element.type, value, context);
            case ShapeKind.Polymorphic:
                return Call(nameof(CopyHelpers.Polymorphic), t, value, context);
            // Must stand before the general Object case: the Object helper is limited to classes,
            // and a struct is copied inline without boxing.
            case ShapeKind.Object when t.IsValueType:
                return StructCopy(value, shape, context);
            case ShapeKind.Object:
            case ShapeKind.Curve:
            case ShapeKind.Event:
                return Call(nameof(CopyHelpers.Object), t, value, context);
            default:
                return value;
        }
    }

    /// <summary>A struct with references inside: start from default and copy its serialised fields.</summary>
    static Expression StructCopy(Expression value, Shape shape, ParameterExpression context)
    {
        // The source goes into a local first, so a nested access such as src.a.b is evaluated once
        // and not again for each field. Fields outside the model stay at their default in the
        // result.
        var result = Expression.Variable(shape.type, "copy");
        var local = Expression.Variable(shape.type, "original");
        var body = new List<Expression> { Expression.Assign(local, value), Expression.Assign(result, Expression.Default(shape.type)) };
        foreach (var f in shape.model.fields)
            body.Add(Expression.Assign(Expression.Field(result, f.info), CopyOf(Expression.Field(local, f.info), f.shape, context)));
        body.Add(result);
        return Expression.Block(new[] { result, local }, body);
    }

    /// <summary>
    /// Helpers are found by name alone, so each one must stay public and its name must not be
    /// overloaded, or GetMethod fails when the copy code is compiled.
    /// </summary>
    static Expression Call(string helper, Type typeArgument, Expression value, ParameterExpression context)
        => Expression.Call(typeof(CopyHelpers).GetMethod(helper)!.MakeGenericMethod(typeArgument), value, context);
}

/// <summary>The typed deep copy of one declared type, compiled on first use.</summary>
internal static class ValueCopier<T>
{
    /// <summary>
    /// The three static fields depend on each other and are initialised in textual order: the
    /// shape, then plain, then the delegate. Moving one up would make it read an unset value.
    /// </summary>
    static readonly Shape s_shape = Shape.Of(typeof(T));
    public static readonly bool plain = s_shape.plain;
    static readonly Func<T, CopyContext, T>? s_copy = plain ? null : CopyCompiler.CompileValue<T>(s_shape);

    public static T Copy(T value, CopyContext context) => s_copy is null ? value : s_copy(value, context);
}

/// <summary>Collection and object copies called from compiled copy code.</summary>
internal static class CopyHelpers
{
    public static T[]? Array<T>(T[]? source, CopyContext context)
    {
        if (source is null) return null;
        // A shallow clone is enough when the elements are plain; otherwise each element goes
        // through the compiled copier.
        if (ValueCopier<T>.plain) return (T[])source.Clone();
        var copy = new T[source.Length];
        for (int i = 0; i < source.Length; i++) copy[i] = ValueCopier<T>.Copy(source[i], context);
        return copy;
    }

    public static List<T>? List<T>(List<T>? source, CopyContext context)
    {
        if (source is null) return null;
        if (ValueCopier<T>.plain) return new List<T>(source);
        var copy = new List<T>(source.Count);
        for (int i = 0; i < source.Count; i++) copy.Add(ValueCopier<T>.Copy(source[i], context));
        return copy;
    }

    public static T[]? PolymorphicArray<T>(T[]? source, CopyContext context) where T : class
    {
        if (source is null) return null;
        var copy = new T[source.Length];
        // A null element stays null and keeps its index; the null-forgiving mark only quiets the
        // compiler.
        for (int i = 0; i < source.Length; i++) copy[i] = Polymorphic(source[i], context)!;
        return copy;
    }

    public static List<T>? PolymorphicList<T>(List<T>? source, CopyContext context) where T : class
    {
        if (source is null) return null;
        var copy = new List<T>(source.Count);
        for (int i = 0; i < source.Count; i++) copy.Add(Polymorphic(source[i], context)!);
        return copy;
    }

    /// <summary>
    /// The model comes from the value's runtime type, so a derived instance held in a base-typed
    /// field is copied as the derived type.
    /// </summary>
    public static T? Polymorphic<T>(T? value, CopyContext context) where T : class
        => value is null ? null : (T)context.CopyObject(value, TypeModel.Of(value.GetType()));

    /// <summary>
    /// Uses the declared type's model, so the copy is made as T whatever the runtime type. Such
    /// objects are not recorded in the context: two fields sharing one object end up with two
    /// separate copies.
    /// </summary>
    public static T? Object<T>(T? value, CopyContext context) where T : class
        => value is null ? null : (T)context.CopyObject(value, ModelOf<T>.model);

    /// <summary>
    /// Holds the model in a static per type, so the lookup by Type runs once for each T.
    /// </summary>
    static class ModelOf<T>
    {
        public static readonly TypeModel model = TypeModel.Of(typeof(T));
    }
}
