using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Assets;

/// <summary>Finds the types data files name by their full name ("Game.FactoryConfig", "Nuvaro.Popup+Part").</summary>
public static class TypeNames
{
    static readonly ConcurrentDictionary<string, Type> s_found = new(StringComparer.Ordinal);
    static readonly object s_gate = new();
    static bool s_referencesLoaded;

    /// <summary>The type with that full name in any loaded assembly (loading referenced ones when needed), or null.</summary>
    public static Type? Find(string fullName)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        if (s_found.TryGetValue(fullName, out var type)) return type;
        type = Search(fullName);
        if (type is null)
        {
            LoadReferences();
            type = Search(fullName);
        }
        if (type is not null) s_found[fullName] = type;
        return type;
    }

    public static string NameOf(Type type) => type.FullName ?? type.Name;

    static Type? Search(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            var t = assembly.GetType(fullName, throwOnError: false);
            if (t is not null) return t;
        }
        return null;
    }

    /// <summary>Game assemblies may not be loaded yet when their first data file is read.</summary>
    static void LoadReferences()
    {
        lock (s_gate)
        {
            if (s_referencesLoaded) return;
            s_referencesLoaded = true;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
                if (!assembly.IsDynamic) LoadReferences(assembly, seen);
            LoadBesideTheApp(seen);
        }
    }

    /// <summary>
    /// The compiler keeps a project reference only when code uses one of its types, so an assembly whose types
    /// only data files name (a settings asset) is found by looking at the assemblies shipped beside the app.
    /// </summary>
    static void LoadBesideTheApp(HashSet<string> seen)
    {
        string[] files;
        try { files = Directory.GetFiles(AppContext.BaseDirectory, "*.dll"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (IsPlatformName(name) || !seen.Add(name)) continue;
            try { Assembly.Load(new AssemblyName(name)); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    static bool IsPlatformName(string name)
        => name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
            || name == "netstandard" || name == "mscorlib";

    static void LoadReferences(Assembly assembly, HashSet<string> seen)
    {
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            var name = reference.Name;
            if (name is null || !seen.Add(name) || IsPlatformName(name)) continue;
            try { LoadReferences(Assembly.Load(reference), seen); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }
}
