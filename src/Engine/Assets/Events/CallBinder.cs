/*
 * Binds a method name and argument kind to a delegate that takes the target as its first argument,
 * so one delegate serves all targets of a type. Bind looks in the cache, then lets Find choose a
 * method by reflection and Compile build the call. The delegate's type depends on the kind, and
 * PersistentCall casts to exactly that type when it invokes, so the two must change together.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Assets;

/// <summary>
/// Finds the public instance method a designer-bound entry names and compiles an open-instance invoker for
/// it, once per (type, method, argument kind). Invoking then costs one delegate call and no allocation.
/// </summary>
internal static class CallBinder
{
    /// <summary>
    /// The argument type is part of the key only for the Dynamic and Object kinds; for the others
    /// it is null, so an unrelated type passed by the caller does not split the cache.
    /// </summary>
    readonly record struct Key(Type target, string method, PersistentArgumentKind kind, Type? argument);

    static readonly ConcurrentDictionary<Key, Delegate> s_cache = new();

    public static Delegate Bind(Type targetType, string method, PersistentArgumentKind kind, Type? dynamicType, Type? objectType)
    {
        var argument = kind switch
        {
            PersistentArgumentKind.Dynamic => dynamicType,
            PersistentArgumentKind.Object => objectType,
            _ => null,
        };
        var key = new Key(targetType, method, kind, argument);
        if (s_cache.TryGetValue(key, out var found)) return found;
        // A failed search is not cached: every attempt searches again and throws.
        var info = Find(targetType, method, kind, argument)
                   ?? throw new MissingMethodException(Describe(targetType, method, kind, argument));
        // Two threads may both compile the same key, but GetOrAdd stores one delegate and returns
        // it to both.
        return s_cache.GetOrAdd(key, _ => Compile(targetType, info, kind, argument));
    }

    /// <summary>Whether the type has a method the entry could bind to (used to pick the argument kind while loading).</summary>
    public static bool Has(Type targetType, string method, PersistentArgumentKind kind, Type? argument)
        => Find(targetType, method, kind, argument) is not null;

    public static string Describe(Type targetType, string method, PersistentArgumentKind kind, Type? argument)
    {
        string parameter = kind switch
        {
            PersistentArgumentKind.None => "",
            PersistentArgumentKind.Bool => "bool",
            PersistentArgumentKind.Int => "int",
            PersistentArgumentKind.Float => "float",
            PersistentArgumentKind.String => "string",
            _ => argument?.Name ?? "an engine object",
        };
        return $"a public method {method}({parameter}) on {targetType.FullName}";
    }

    /// <summary>
    /// Returns the first method that fits, in reflection order, with no ranking of overloads; null
    /// when none does.
    /// </summary>
    static MethodInfo? Find(Type targetType, string method, PersistentArgumentKind kind, Type? argument)
    {
        foreach (var m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method || m.ContainsGenericParameters) continue;
            var ps = m.GetParameters();
            if (kind == PersistentArgumentKind.None)
            {
                if (ps.Length == 0) return m;
                continue;
            }
            // Parameters passed by ref, out or in are refused, as the invoker hands over a plain
            // value.
            if (ps.Length != 1 || ps[0].ParameterType.IsByRef) continue;
            var p = ps[0].ParameterType;
            // Constant kinds need an exact type match. Dynamic accepts what can be assigned,
            // without numeric conversion: an int event fits a method taking int or object, but not
            // one taking float. Object also requires an engine type, and with no object set any
            // engine-typed parameter fits.
            bool fits = kind switch
            {
                PersistentArgumentKind.Bool => p == typeof(bool),
                PersistentArgumentKind.Int => p == typeof(int),
                PersistentArgumentKind.Float => p == typeof(float),
                PersistentArgumentKind.String => p == typeof(string),
                PersistentArgumentKind.Object => typeof(EngineObject).IsAssignableFrom(p) && (argument is null || p.IsAssignableFrom(argument)),
                PersistentArgumentKind.Dynamic => argument is not null && p.IsAssignableFrom(argument),
                _ => false,
            };
            if (fits) return m;
        }
        return null;
    }

    static Delegate Compile(Type targetType, MethodInfo method, PersistentArgumentKind kind, Type? argument)
    {
        var target = Expression.Parameter(typeof(object), "target");
        // The delegate takes object so that callers need no knowledge of the target's type; the
        // cast goes to the type that declares the method, which may be a base of the target's.
        var instance = Expression.Convert(target, method.DeclaringType!);
        if (kind == PersistentArgumentKind.None)
            return Expression.Lambda<Action<object>>(Expression.Call(instance, method), target).Compile();

        // Object values travel as object, because the caller only knows the base type; the cast to
        // the parameter's type happens inside the compiled call. Dynamic keeps the event's own
        // type, so a struct value is not boxed on its way in.
        Type valueType = kind switch
        {
            PersistentArgumentKind.Bool => typeof(bool),
            PersistentArgumentKind.Int => typeof(int),
            PersistentArgumentKind.Float => typeof(float),
            PersistentArgumentKind.String => typeof(string),
            PersistentArgumentKind.Object => typeof(object),
            _ => argument!,
        };
        var value = Expression.Parameter(valueType, "value");
        var parameterType = method.GetParameters()[0].ParameterType;
        Expression passed = valueType == parameterType ? value : Expression.Convert(value, parameterType);
        var call = Expression.Call(instance, method, passed);
        var delegateType = typeof(Action<,>).MakeGenericType(typeof(object), valueType);
        // The delegate returns nothing, so a method with a return value can be bound too and its
        // result is discarded.
        return Expression.Lambda(delegateType, call, target, value).Compile();
    }
}
