/*
 * Dry-runs a resource folder through the same loading and copying code that normal requests use.
 * Run lists the files and hands each to Check, which picks a route by file ending: configuration
 * assets are loaded, templates and scenes are loaded and copied once, and the rest go to an
 * importer. One ResourceStore serves the whole run, so cached assets are reused between files.
 * Check reports by throwing, and Run turns each exception into one entry of the list it returns.
 */
namespace Engine.Assets;

/// <summary>
/// Loads every file of a resource folder and copies every template and scene, collecting every error
/// (file, JSON path, what was expected) instead of stopping at the first, so one run shows them all.
/// </summary>
public static class ContentCheck
{
    /// <summary>The packaged resources of the running program.</summary>
    public static IReadOnlyList<string> RunPackaged() => Run(Path.Combine(AppContext.BaseDirectory, "Resources"));

    public static IReadOnlyList<string> Run(string root)
    {
        var errors = new List<string>();
        if (!Directory.Exists(root)) return errors;
        var store = new ResourceStore(root);
        // The ordinal sort keeps the order of errors the same from run to run. Dot-files are
        // skipped by file name only, so a plain file inside a dot-folder is still checked.
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !Path.GetFileName(f).StartsWith('.'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        foreach (var file in files)
        {
            try
            {
                Check(store, file);
            }
            catch (Exception e)
            {
                // A message that already starts with the file is kept whole, so the file is not
                // named twice.
                errors.Add(e is AssetFormatException || e.Message.StartsWith(file, StringComparison.Ordinal)
                    ? e.Message
                    : $"{file}: {e.GetType().Name}: {e.Message}");
            }
        }
        return errors;
    }

    static void Check(ResourceStore store, string file)
    {
        string path = ResourceStore.ResourcePathOf(file);
        if (file.EndsWith(ResourceStore.AssetExtension, StringComparison.Ordinal))
        {
            if (store.Load(path, typeof(EngineObject)) is null) throw new InvalidOperationException($"{file}: loads as nothing.");
        }
        else if (file.EndsWith(ResourceStore.TemplateExtension, StringComparison.Ordinal))
        {
            var template = store.Load<GameObject>(path) ?? throw new InvalidOperationException($"{file}: loads as nothing.");
            var ctx = CopyContext.Rent();
            try { Copier.CopyTree(template, ctx, cloneName: true); }
            finally { CopyContext.Return(ctx); }
        }
        else if (file.EndsWith(ResourceStore.SceneExtension, StringComparison.Ordinal))
        {
            var roots = store.LoadScene(path) ?? throw new InvalidOperationException($"{file}: loads as nothing.");
            var ctx = CopyContext.Rent();
            try { Copier.CopyTrees(roots, ctx); }
            finally { CopyContext.Return(ctx); }
        }
        else
        {
            var extension = Path.GetExtension(file);
            var importer = ResourceImporters.For(extension)
                           ?? throw new InvalidOperationException($"{file}: no importer reads '{extension}' files.");
            // The importer is called directly because store.Load tries an asset or template of the
            // same path first, and its answer would not prove that this file can be read.
            if (importer.Import(Path.Combine(store.root, file), path, typeof(EngineObject)) is null)
                throw new InvalidOperationException($"{file}: its importer made nothing of it.");
        }
    }
}
