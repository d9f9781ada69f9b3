using System.Reflection;

namespace Engine;

public enum RuntimeInitializeLoadType
{
    /// <summary>First of all, at every world start: reset static state so each world starts clean.</summary>
    SubsystemRegistration = 0,
    /// <summary>Before the first scene is loaded.</summary>
    BeforeSceneLoad = 1,
    /// <summary>Right after the first scene has loaded and woken.</summary>
    AfterSceneLoad = 2,
}

/// <summary>Marks a static, parameterless method that runs once per world at the given phase.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class RuntimeInitializeOnLoadMethodAttribute : Attribute
{
    public RuntimeInitializeOnLoadMethodAttribute() : this(RuntimeInitializeLoadType.AfterSceneLoad) { }
    public RuntimeInitializeOnLoadMethodAttribute(RuntimeInitializeLoadType loadType) => this.loadType = loadType;
    public RuntimeInitializeLoadType loadType { get; }
}

/// <summary>Resets of static state that types register once; they run at every world start.</summary>
public static class RuntimeStatics
{
    static readonly List<Action> s_resets = new();
    static readonly object s_gate = new();

    public static void RegisterReset(Action reset)
    {
        lock (s_gate) s_resets.Add(reset);
    }

    internal static void RunResets()
    {
        Action[] resets;
        lock (s_gate) resets = s_resets.ToArray();
        foreach (var reset in resets) reset();
    }
}

/// <summary>Finds the marked start methods once per set of assemblies.</summary>
internal static class StartHooks
{
    static readonly Dictionary<string, MethodInfo[][]> s_cache = new();

    public static MethodInfo[][] Find(IReadOnlyList<Assembly> assemblies)
    {
        string key = string.Join("|", assemblies.Select(a => a.FullName));
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var found)) return found;
            var phases = new List<MethodInfo>[3] { new(), new(), new() };
            foreach (var assembly in assemblies.OrderBy(a => a.GetName().Name, StringComparer.Ordinal))
            {
                Type[] types;
                try { types = assembly.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
                foreach (var type in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
                {
                    if (type.ContainsGenericParameters) continue;
                    foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        var attr = method.GetCustomAttribute<RuntimeInitializeOnLoadMethodAttribute>();
                        if (attr is null || method.GetParameters().Length != 0) continue;
                        phases[(int)attr.loadType].Add(method);
                    }
                }
            }
            found = phases.Select(p => p.ToArray()).ToArray();
            s_cache[key] = found;
            return found;
        }
    }

    /// <summary>The engine's assembly and every loaded assembly that references it, plus the entry assembly's references.</summary>
    public static IReadOnlyList<Assembly> DefaultAssemblies()
    {
        var engine = typeof(World).Assembly;
        var engineName = engine.GetName().Name;
        var entry = Assembly.GetEntryAssembly();
        if (entry is not null) LoadReferences(entry, engineName!, new HashSet<string>());
        var result = new List<Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic) continue;
            if (a == engine || a.GetReferencedAssemblies().Any(r => r.Name == engineName)) result.Add(a);
        }
        return result;
    }

    static void LoadReferences(Assembly assembly, string engineName, HashSet<string> seen)
    {
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name is null || !seen.Add(reference.Name)) continue;
            if (reference.Name.StartsWith("System", StringComparison.Ordinal) || reference.Name.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
            try
            {
                var loaded = Assembly.Load(reference);
                LoadReferences(loaded, engineName, seen);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }
}
