using System.Reflection;

namespace Engine.Assets;

/// <summary>Turns one packaged file of a non-data kind (images, sounds, fonts, text) into an engine asset.</summary>
public interface IResourceImporter
{
    /// <summary>The asset for the file, or null when the requested type is not one this file can give.</summary>
    EngineObject? Import(string filePath, string resourcePath, Type requestedType);
}

/// <summary>Marks an importer class (with a parameterless constructor) and the file extensions it reads.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class ResourceImporterAttribute : Attribute
{
    public ResourceImporterAttribute(params string[] extensions) => this.extensions = extensions;
    public string[] extensions { get; }
}

/// <summary>The importers of every assembly built on the engine, found once by their attribute.</summary>
internal static class ResourceImporters
{
    static readonly object s_gate = new();
    static (string extension, IResourceImporter importer)[]? s_all;

    public static (string extension, IResourceImporter importer)[] all
    {
        get
        {
            lock (s_gate) return s_all ??= Discover();
        }
    }

    public static IResourceImporter? For(string extension)
    {
        foreach (var (ext, importer) in all)
            if (string.Equals(ext, extension, StringComparison.OrdinalIgnoreCase)) return importer;
        return null;
    }

    static (string, IResourceImporter)[] Discover()
    {
        var found = new List<(string, IResourceImporter)>();
        foreach (var assembly in StartHooks.DefaultAssemblies().OrderBy(a => a.GetName().Name, StringComparer.Ordinal))
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                var attribute = type.GetCustomAttribute<ResourceImporterAttribute>();
                if (attribute is null || !typeof(IResourceImporter).IsAssignableFrom(type) || type.IsAbstract) continue;
                var importer = (IResourceImporter)Activator.CreateInstance(type, nonPublic: true)!;
                foreach (var ext in attribute.extensions) found.Add((ext.StartsWith('.') ? ext : "." + ext, importer));
            }
        }
        return found.ToArray();
    }
}

[ResourceImporter(".txt", ".bytes", ".json", ".csv", ".xml")]
internal sealed class TextAssetImporter : IResourceImporter
{
    public EngineObject? Import(string filePath, string resourcePath, Type requestedType)
        => requestedType.IsAssignableFrom(typeof(TextAsset)) ? new TextAsset(File.ReadAllBytes(filePath)) : null;
}
