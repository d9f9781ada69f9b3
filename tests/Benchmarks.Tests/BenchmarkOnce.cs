/*
 * Finds benchmark classes by reflection and executes their methods a single time, so a failure in
 * set-up, body or clean-up surfaces as an exception. Classes lists the types, NeedsDisplay sorts
 * them, and Run drives one type: it builds an instance, fills in its parameters and then puts the
 * hooks around each benchmark in turn. That one instance serves the whole run, so state left
 * behind by one benchmark is visible to the next.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Benchmarks.Tests;

/// <summary>
/// Runs a benchmark class the way the benchmark runner would, once and without measuring: each parameter at its
/// first value, the global and iteration set-ups, every benchmark method once, then the clean-ups.
/// </summary>
public static class BenchmarkOnce
{
    public static Assembly assembly => typeof(NeedsDisplayAttribute).Assembly;

    /// <summary>Every benchmark class of the benchmark project.</summary>
    public static IEnumerable<Type> Classes()
    {
        foreach (var type in assembly.GetTypes())
            if (!type.IsAbstract && Methods<BenchmarkAttribute>(type).Any()) yield return type;
    }

    public static bool NeedsDisplay(Type type) => type.IsDefined(typeof(NeedsDisplayAttribute));

    public static void Run(Type type)
    {
        var instance = Activator.CreateInstance(type)!;
        SetFirstParameters(type, instance);
        var benchmarks = Methods<BenchmarkAttribute>(type).ToList();
        // Checked ahead of the loop, because Invoke passes no arguments; a class that cannot be
        // run is refused before any of its hooks has started.
        foreach (var method in benchmarks)
            if (method.GetParameters().Length > 0)
                throw new NotSupportedException($"{type.Name}.{method.Name} takes arguments; give the smoke run a way to pass them.");

        foreach (var benchmark in benchmarks)
        {
            // Stands outside the try, so the global clean-up runs only after a global set-up that
            // completed. A throwing benchmark skips its iteration clean-up but still gets the
            // global one.
            RunHooks<GlobalSetupAttribute>(type, instance, benchmark, a => a.Targets);
            try
            {
                RunHooks<IterationSetupAttribute>(type, instance, benchmark, a => a.Targets);
                Invoke(instance, benchmark);
                RunHooks<IterationCleanupAttribute>(type, instance, benchmark, a => a.Targets);
            }
            finally
            {
                RunHooks<GlobalCleanupAttribute>(type, instance, benchmark, a => a.Targets);
            }
        }
    }

    static void SetFirstParameters(Type type, object instance)
    {
        const BindingFlags members = BindingFlags.Public | BindingFlags.Instance;
        foreach (var member in type.GetMembers(members))
        {
            if (member.IsDefined(typeof(ParamsSourceAttribute)))
                throw new NotSupportedException($"{type.Name}.{member.Name} takes its values from a source; give the smoke run a way to read it.");
            // With [Params(10, 100)] the member is set to 10. The attribute is allowed on fields
            // and properties only, so what is not a FieldInfo below can be cast to PropertyInfo.
            if (member.GetCustomAttribute<ParamsAttribute>() is not { } values) continue;
            var first = values.Values[0];
            if (member is FieldInfo f) f.SetValue(instance, first);
            else ((PropertyInfo)member).SetValue(instance, first);
        }
    }

    static IEnumerable<MethodInfo> Methods<T>(Type type) where T : Attribute
        => type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.IsDefined(typeof(T)));

    /// <summary>A hook runs for a benchmark when it names no target or names that benchmark.</summary>
    static void RunHooks<T>(Type type, object instance, MethodInfo benchmark, Func<T, string[]> targets) where T : Attribute
    {
        foreach (var hook in Methods<T>(type))
        {
            var named = targets(hook.GetCustomAttribute<T>()!);
            if (named.Length == 0 || named.Contains(benchmark.Name)) Invoke(instance, hook);
        }
    }

    static void Invoke(object instance, MethodInfo method)
    {
        try
        {
            method.Invoke(instance, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what the method threw; rethrowing with the inner message puts the
            // real cause and the method's name in the test report.
            throw new InvalidOperationException($"{instance.GetType().Name}.{method.Name} failed: {e.InnerException.Message}", e.InnerException);
        }
    }
}
