/*
 * Drives one edit from start to finish: Run parses the options, loads extra assemblies, opens a
 * store around the file, loads or creates the asset and invokes the operation found by reflection.
 * State is captured just before the operation, as serialised text for referenced assets and as
 * table references for the edited one, and compared just after it. Validation and serialisation
 * come before the first save, so a failure up to that point reaches no DataFile.Save call.
 * Failures are reported as a message and an exit code: 64 for a bad command line, 1 for anything
 * later.
 */
using System.Reflection;
using System.Runtime.Loader;
using Engine;
using Engine.Assets;

namespace DataTool;

/// <summary>
/// The designers' editor for configuration assets: loads an ".asset.json" file, runs one operation of its
/// class with text from standard input or the clipboard (the spreadsheet imports), runs the validation
/// hook and writes the file back atomically, together with any asset it references that the operation changed.
/// A failed operation leaves every file as it was.
/// </summary>
public static class DataToolCommand
{
    public const string Usage = """
        usage: DataTool <file.asset.json> <operation> [--clipboard] [--type Full.Type.Name] [--assembly path.dll]...

          <operation>   an instance method of the asset's class taking () or (string text), or a static
                        method of it taking (asset) or (asset, string text)
          --clipboard   read the text from the clipboard instead of standard input
          --type        the asset's class, for a file without "$type" or one that does not exist yet
          --assembly    load an assembly that holds the asset's class (repeatable)
        """;

    /// <summary>
    /// The streams and the clipboard reader are passed in, so the caller decides where text comes
    /// from; clipboard is called only when the operation takes text and --clipboard was given.
    /// </summary>
    public static int Run(string[] args, TextReader input, bool inputRedirected, TextWriter output, TextWriter error, Func<string> clipboard)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine(Usage);
            return 64;
        }
        try
        {
            // Must come before LoadOrCreate, which looks up the --type class by name and may need
            // a class from one of these assemblies.
            foreach (var assembly in options.assemblies) AssemblyLoadContext.Default.LoadFromAssemblyPath(Path.GetFullPath(assembly));
            var (store, resourcePath) = StoreFor(options.file);
            var asset = LoadOrCreate(store, resourcePath, options);
            var operation = Operation.Find(asset.GetType(), options.operation);
            string? text = null;
            if (operation.takesText)
            {
                // The clipboard option wins over redirected input. With neither, the command stops
                // instead of waiting on a terminal for text.
                if (options.clipboard) text = clipboard();
                else if (inputRedirected) text = input.ReadToEnd();
                else throw new InvalidOperationException($"{operation.name} reads a text: pipe it on standard input or pass --clipboard.");
            }
            // Taken after loading, so the references are in the store, and before Invoke, which
            // may edit those objects in place.
            var before = Snapshot(store, asset);
            var tablesBefore = DataValidation.Tables(asset);
            operation.Invoke(asset, text);
            // Applies to text imports only; an operation without text may leave a table empty.
            if (operation.takesText) RefuseEmptiedTables(operation.name, tablesBefore, DataValidation.Tables(asset));
            // Runs before serialisation, so anything the hook changes in the asset is part of what
            // gets written.
            DataValidation.Validate(asset);
            // Computed before the first save because it validates each changed reference and can
            // throw.
            var changed = ChangedReferences(store, before);
            DataFile.Save(options.file, DataFile.WriteAsset(asset, store));
            output.WriteLine($"{TypeNames.NameOf(asset.GetType())}.{operation.name}: wrote {options.file}");
            foreach (var (file, data) in changed)
            {
                DataFile.Save(file, data);
                output.WriteLine($"{TypeNames.NameOf(asset.GetType())}.{operation.name}: wrote {file}");
            }
            return 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reflection wraps an exception thrown by the operation in TargetInvocationException;
            // the inner one carries the message the user needs.
            var inner = e is TargetInvocationException { InnerException: { } cause } ? cause : e;
            error.WriteLine($"{options.file}: {inner.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The game reads every table of an asset by level, so an import (an empty paste, or only its header) must
    /// not leave one empty: one it replaced, or one that had entries before.
    /// </summary>
    static void RefuseEmptiedTables(string operation, List<(string name, System.Collections.ICollection? table)> before,
        List<(string name, System.Collections.ICollection? table)> after)
    {
        var emptied = new List<string>();
        // Entries are paired by index, so both lists must name the same tables in the same order.
        for (int i = 0; i < after.Count; i++)
        {
            var (name, table) = after[i];
            if (table is { Count: > 0 }) continue;
            var old = before[i].table;
            // A new empty list is refused whether it replaces twelve rows or a null. A table that
            // was null and still is passes, since both references are equal and there is no old
            // count.
            if (!ReferenceEquals(old, table) || old is { Count: > 0 }) emptied.Add(name);
        }
        if (emptied.Count > 0)
            throw new InvalidOperationException($"{operation} leaves {string.Join(", ", emptied)} empty: the text holds no data rows, and every table needs at least one. The file is left as it was.");
    }

    /// <summary>
    /// The data of every other configuration asset the file's references loaded, so that an operation that
    /// edits a referenced asset (rows spread over one asset per kind) writes that file too.
    /// </summary>
    static Dictionary<EngineObject, (string path, string data)> Snapshot(ResourceStore store, EngineObject edited)
    {
        var snapshot = new Dictionary<EngineObject, (string, string)>();
        // The edited asset is left out because Run writes it unconditionally.
        foreach (var (path, other) in store.LoadedAssets())
            if (!ReferenceEquals(other, edited)) snapshot[other] = (path, DataFile.WriteAsset(other, store));
        return snapshot;
    }

    static List<(string file, string data)> ChangedReferences(ResourceStore store, Dictionary<EngineObject, (string path, string data)> before)
    {
        var changed = new List<(string, string)>();
        foreach (var (other, (path, data)) in before)
        {
            // Change is detected by comparing serialised text: the objects are edited in place, so
            // comparing references would show nothing.
            var now = DataFile.WriteAsset(other, store);
            if (now == data) continue;
            DataValidation.Validate(other);
            var file = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(store.root, path + ResourceStore.AssetExtension));
            // Serialised again rather than reusing the earlier text, so that changes made by
            // validation are included.
            changed.Add((file, DataFile.WriteAsset(other, store)));
        }
        return changed;
    }

    /// <summary>The resource folder holding the file (so its "$asset" references resolve) and its resource path.</summary>
    static (ResourceStore store, string resourcePath) StoreFor(string file)
    {
        var full = Path.GetFullPath(file);
        if (!full.EndsWith(ResourceStore.AssetExtension, StringComparison.Ordinal))
            throw new InvalidOperationException($"not a configuration asset (a {ResourceStore.AssetExtension} file).");
        var dir = Path.GetDirectoryName(full)!;
        // Walks up from the file's own folder, so the nearest enclosing Resources folder becomes
        // the root. For /p/Resources/Config/a the root is /p/Resources and the relative part is
        // Config/a; with no such folder, the file's own directory is the root.
        for (var d = new DirectoryInfo(dir); d is not null; d = d.Parent)
        {
            if (d.Name == "Resources")
                return (new ResourceStore(d.FullName), ResourceStore.ResourcePathOf(Path.GetRelativePath(d.FullName, full)));
        }
        return (new ResourceStore(dir), ResourceStore.ResourcePathOf(Path.GetFileName(full)));
    }

    /// <summary>
    /// Three cases: an existing file is loaded, with --type as the required class if given; a
    /// missing file yields a new instance of the --type class, which must derive from
    /// ScriptableObject; anything else throws. A new instance reaches disk only when Run saves it.
    /// </summary>
    static EngineObject LoadOrCreate(ResourceStore store, string resourcePath, Options options)
    {
        Type? named = null;
        if (options.type is not null)
        {
            // Checked before the file is looked at, so a wrong class name fails the same way for
            // new and existing assets.
            named = TypeNames.Find(options.type) ?? throw new InvalidOperationException($"no class named {options.type} (load its assembly with --assembly).");
            if (!typeof(EngineObject).IsAssignableFrom(named)) throw new InvalidOperationException($"{options.type} is not an asset class.");
        }
        if (!File.Exists(options.file))
        {
            if (named is null || !typeof(ScriptableObject).IsAssignableFrom(named))
                throw new InvalidOperationException("the file does not exist; name the ScriptableObject class of the new asset with --type.");
            return ScriptableObject.CreateInstance(named);
        }
        var asset = store.Load(resourcePath, named ?? typeof(EngineObject))
                    ?? throw new InvalidOperationException(named is null ? "could not be loaded." : $"is not a {named.FullName}.");
        return asset;
    }

    /// <summary>
    /// Parse accepts options and the two positional arguments in any order; the first positional is
    /// the file, the second the operation.
    /// </summary>
    sealed record Options(string file, string operation, bool clipboard, string? type, List<string> assemblies)
    {
        public static Options Parse(string[] args)
        {
            var positional = new List<string>();
            bool clipboard = false;
            string? type = null;
            var assemblies = new List<string>();
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--clipboard": clipboard = true; break;
                    case "--type": type = Value(args, ref i); break;
                    case "--assembly": assemblies.Add(Value(args, ref i)); break;
                    // Help takes the same path as a bad command line: Run prints the usage to the
                    // error writer and returns 64.
                    case "-h" or "--help": throw new ArgumentException("");
                    default:
                        if (args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unknown option {args[i]}");
                        positional.Add(args[i]);
                        break;
                }
            }
            if (positional.Count != 2) throw new ArgumentException("expected a data file and an operation.");
            return new Options(positional[0], positional[1], clipboard, type, assemblies);
        }

        /// <summary>
        /// Advances the caller's index so the loop does not read the value again as an argument.
        /// With --type last at index 2 of 3, i becomes 3 and args[2] names the option in the error.
        /// </summary>
        static string Value(string[] args, ref int i)
            => ++i < args.Length ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value.");
    }
}
