/*
 * Resolves resource paths to engine objects and caches the results per file. Load tries the
 * configuration asset, then the template, then each importer's extension, and Pick decides whether
 * what a file gave suits the requested type. ReadAsset and ReadTemplate share one pattern: parse,
 * register the new object, fill it, run Finish, and forget it again if anything throws. The read
 * context carries the store, so reading one file can request others while the first is still half
 * filled. The caches are plain dictionaries without locks, so a store is to be used by one thread
 * at a time.
 */
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// One packaged resource folder: finds a resource path's file by kind (configuration assets, templates,
/// then imported kinds), loads it once and keeps it. A missing asset is not remembered, so the next request
/// looks again; a malformed one throws an <see cref="AssetFormatException"/>.
/// </summary>
public sealed class ResourceStore
{
    public const string AssetExtension = ".asset.json";
    public const string TemplateExtension = ".prefab.json";
    public const string SceneExtension = ".scene.json";

    static readonly JsonDocumentOptions s_json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Keyed by relative file with its extension, so "Door.asset.json" and "Door.prefab.json" keep
    /// separate entries for the same resource path "Door".
    /// </summary>
    readonly Dictionary<string, EngineObject> _data = new(StringComparer.Ordinal);
    /// <summary>
    /// A list per file, because an importer receives the requested type and may give a different
    /// object for each type asked of the same file.
    /// </summary>
    readonly Dictionary<string, List<EngineObject>> _imported = new(StringComparer.Ordinal);
    readonly Dictionary<string, GameObject[]> _scenes = new(StringComparer.Ordinal);
    /// <summary>
    /// Reverse lookup for PathOf, kept in step with _data by Register and Forget. Scene roots are
    /// not entered here.
    /// </summary>
    readonly Dictionary<EngineObject, string> _paths = new();
    /// <summary>
    /// Used as a stack: ReadTemplate adds its path before reading and removes the last entry
    /// afterwards, so a template placed inside itself can be detected through IsReadingTemplate.
    /// </summary>
    readonly List<string> _readingTemplates = new();

    public ResourceStore(string root) => this.root = Path.GetFullPath(root);

    /// <summary>The folder resource paths are relative to.</summary>
    public string root { get; }

    /// <summary>
    /// The cast holds because Load only returns what Pick accepted for this type.
    /// </summary>
    public T? Load<T>(string path) where T : EngineObject => (T?)Load(path, typeof(T));

    /// <summary>The asset at the resource path (no extension) that is or carries a <paramref name="type"/>, or null.</summary>
    public EngineObject? Load(string path, Type type)
    {
        path = Normalize(path);
        // Rejects ".." anywhere in the path, not just as a whole segment, so "a..b" gives null
        // too.
        if (path.Length == 0 || path.Contains("..", StringComparison.Ordinal)) return null;
        // A file whose object does not suit the type does not end the search: the template and the
        // imported kinds are still tried.
        if (Pick(LoadData(path + AssetExtension, path, type), type) is { } asset) return asset;
        if (Pick(LoadData(path + TemplateExtension, path, type), type) is { } template) return template;
        foreach (var (extension, importer) in ResourceImporters.all)
            if (LoadImported(path + extension, path, importer, type) is { } imported) return imported;
        return null;
    }

    /// <summary>The template at the resource path (no extension), or null when there is no such template file.</summary>
    internal GameObject? LoadTemplate(string path)
    {
        path = Normalize(path);
        if (path.Length == 0 || path.Contains("..", StringComparison.Ordinal)) return null;
        return LoadData(path + TemplateExtension, path, typeof(GameObject)) as GameObject;
    }

    /// <summary>Whether the template is being read now, further up a chain of placed templates.</summary>
    internal bool IsReadingTemplate(string path) => _readingTemplates.Contains(Normalize(path));

    /// <summary>The chain of templates being read, outermost first.</summary>
    internal string ReadingTemplates() => string.Join(" > ", _readingTemplates);

    /// <summary>The root objects of a scene file (kept outside every scene; loads place copies), or null.</summary>
    public GameObject[]? LoadScene(string path)
    {
        path = Normalize(path);
        string file = path + SceneExtension;
        // The cached array itself is returned, so callers share it and must copy the roots instead
        // of changing them.
        if (_scenes.TryGetValue(file, out var roots)) return roots;
        string full = FullPath(file);
        if (!File.Exists(full)) return null;
        using var doc = Parse(file, full);
        var ctx = new ReadContext(file, ReadMode.Designer, this);
        roots = TemplateReader.ReadScene(doc.RootElement, ctx);
        Finish(file, ctx, roots);
        // Stored only after Finish succeeded; a scene that throws earlier is read afresh on the
        // next request.
        _scenes[file] = roots;
        return roots;
    }

    /// <summary>The resource path an asset was loaded from, or null for objects this store did not load.</summary>
    public string? PathOf(EngineObject asset) => _paths.GetValueOrDefault(asset);

    /// <summary>The live configuration assets loaded so far (the asset and those its references pulled in), with their resource paths.</summary>
    public List<(string path, EngineObject asset)> LoadedAssets()
    {
        var loaded = new List<(string, EngineObject)>();
        foreach (var (file, asset) in _data)
            if (file.EndsWith(AssetExtension, StringComparison.Ordinal) && EngineObject.IsAlive(asset)) loaded.Add((ResourcePathOf(file), asset));
        return loaded;
    }

    /// <summary>Forgets every loaded asset; the next request reads the files again.</summary>
    public void Clear()
    {
        // Only the lookups are emptied. Objects already handed out stay as they are, but PathOf no
        // longer knows them and a later load builds new instances.
        _data.Clear();
        _imported.Clear();
        _scenes.Clear();
        _paths.Clear();
    }

    /// <summary>
    /// " \UI\Shop " becomes "UI/Shop". The leading slash must go, since Path.Combine would
    /// otherwise treat the path as rooted and drop the store's root.
    /// </summary>
    public static string Normalize(string path) => path.Replace('\\', '/').Trim().TrimStart('/');

    /// <summary>The resource path of a file under the root: the relative path without its kind's extension.</summary>
    public static string ResourcePathOf(string relativeFile)
    {
        relativeFile = Normalize(relativeFile);
        // The double extensions are tested first because ChangeExtension removes only the last
        // part: "UI/Shop.prefab.json" would become "UI/Shop.prefab".
        foreach (var ext in new[] { AssetExtension, TemplateExtension, SceneExtension })
            if (relativeFile.EndsWith(ext, StringComparison.Ordinal)) return relativeFile[..^ext.Length];
        return Path.ChangeExtension(relativeFile, null)!.Replace('\\', '/');
    }

    string FullPath(string relativeFile) => Path.Combine(root, relativeFile);

    static EngineObject? Pick(EngineObject? found, Type type)
    {
        if (found is null) return null;
        if (type.IsInstanceOfType(found)) return found;
        // Lets a caller ask for a component type and receive that component from the template's
        // GameObject.
        if (found is GameObject go && typeof(Component).IsAssignableFrom(type)) return go.GetComponent(type);
        return null;
    }

    EngineObject? LoadData(string file, string path, Type requested)
    {
        if (_data.TryGetValue(file, out var cached))
        {
            // The cached object is returned whatever type was requested; the caller filters it. A
            // destroyed one is dropped and the file is read again.
            if (EngineObject.IsAlive(cached)) return cached;
            Forget(file, cached);
        }
        string full = FullPath(file);
        if (!File.Exists(full)) return null;
        return file.EndsWith(TemplateExtension, StringComparison.Ordinal) ? ReadTemplate(file, full, path) : ReadAsset(file, full, path, requested);
    }

    EngineObject? LoadImported(string file, string path, IResourceImporter importer, Type type)
    {
        if (_imported.TryGetValue(file, out var list))
        {
            // Destroyed objects are removed first, so a request for their type imports the file
            // again.
            list.RemoveAll(o => !EngineObject.IsAlive(o));
            foreach (var o in list)
                if (Pick(o, type) is { } hit) return hit;
        }
        string full = FullPath(file);
        if (!File.Exists(full)) return null;
        var made = importer.Import(full, path, type);
        if (made is null) return null;
        // An importer may name its object itself; only an empty name is replaced, "UI/coin.png"
        // giving "coin".
        if (made.name.Length == 0) made.name = Path.GetFileNameWithoutExtension(file);
        if (list is null) _imported[file] = list = new List<EngineObject>(1);
        list.Add(made);
        _paths[made] = path;
        return Pick(made, type);
    }

    EngineObject ReadAsset(string file, string full, string path, Type requested)
    {
        using var doc = Parse(file, full);
        var ctx = new ReadContext(file, ReadMode.Designer, this);
        var json = doc.RootElement;
        if (json.ValueKind != JsonValueKind.Object) throw ctx.Error("an object {\"$type\": \"Full.Type.Name\", fields…}", json);
        var model = TypeModel.Of(AssetType(json, requested, ctx));
        var asset = model.CreateEngineObject();
        asset.name = NameOf(file);
        // Registered before its fields are read, so a request for the same file during the read
        // finds this instance instead of starting a second read.
        Register(file, asset, path);
        try
        {
            DataReader.ReadFields(json, asset, model, ctx);
            // Added after ReadFields, so the asset's own callback runs after those of anything
            // queued while its fields were read.
            if (asset is ISerializationCallbackReceiver receiver) ctx.restored.Add(receiver);
            Finish(file, ctx, new[] { asset });
        }
        catch
        {
            // Without this, the next request would be served the half-filled asset from the cache.
            Forget(file, asset);
            throw;
        }
        return asset;
    }

    static Type AssetType(JsonElement json, Type requested, ReadContext ctx)
    {
        if (!json.TryGetProperty("$type", out var name))
        {
            // Without "$type" the first request decides the class. While that object is cached, a
            // request for an unrelated type does not rebuild it.
            if (IsAssetType(requested)) return requested;
            throw ctx.Error("\"$type\" naming the asset's class", "an object without \"$type\"");
        }
        ctx.Push("$type");
        var type = name.ValueKind == JsonValueKind.String ? TypeNames.Find(name.GetString()!) : null;
        if (type is null || !IsAssetType(type)) throw ctx.Error("the full name of a concrete asset class (an EngineObject that is not a GameObject or component)", name);
        ctx.Pop();
        return type;
    }

    static bool IsAssetType(Type t)
        => typeof(EngineObject).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(GameObject) && !typeof(Component).IsAssignableFrom(t);

    GameObject ReadTemplate(string file, string full, string path)
    {
        using var doc = Parse(file, full);
        var ctx = new ReadContext(file, ReadMode.Designer, this);
        _readingTemplates.Add(path);
        try
        {
            // The callback registers the root while the template is still being read, and Finish
            // runs only once the whole hierarchy exists.
            var root = TemplateReader.ReadTemplate(doc.RootElement, NameOf(file), ctx, go => Register(file, go, path));
            Finish(file, ctx, new EngineObject[] { root });
            return root;
        }
        catch
        {
            // The local root is out of scope here, so the object is taken from the cache; it is
            // null when reading failed before the callback ran.
            Forget(file, _data.GetValueOrDefault(file));
            throw;
        }
        finally
        {
            _readingTemplates.RemoveAt(_readingTemplates.Count - 1);
        }
    }

    void Register(string file, EngineObject obj, string path)
    {
        _data[file] = obj;
        _paths[obj] = path;
    }

    void Forget(string file, EngineObject? obj)
    {
        _data.Remove(file);
        if (obj is not null) _paths.Remove(obj);
    }

    /// <summary>After-restore callbacks, then the validation hooks.</summary>
    static void Finish(string file, ReadContext ctx, IReadOnlyList<EngineObject> loaded)
    {
        string step = "OnAfterDeserialize";
        try
        {
            // Every restore callback finishes before the first OnValidate, so validation sees
            // restored state. The step variable tells the error message which stage failed.
            foreach (var r in ctx.restored) r.OnAfterDeserialize();
            step = "OnValidate";
            foreach (var obj in loaded) DataValidation.Validate(obj);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException($"{file}: {step} failed: {e.Message}", e);
        }
    }

    static string NameOf(string file) => Path.GetFileName(ResourcePathOf(file));

    static JsonDocument Parse(string file, string full)
    {
        ReadOnlyMemory<byte> bytes = File.ReadAllBytes(full);
        // The JSON parser rejects a UTF-8 byte-order mark, so its three bytes are skipped.
        if (bytes.Span.StartsWith(System.Text.Encoding.UTF8.Preamble)) bytes = bytes[3..];
        try
        {
            return JsonDocument.Parse(bytes, s_json);
        }
        catch (JsonException e)
        {
            string at = e.LineNumber is { } line ? $"line {line + 1}, byte {e.BytePositionInLine + 1}" : "$";
            throw new AssetFormatException(file, at, "well-formed JSON", FirstSentence(e.Message), null, e);
        }
    }

    static string FirstSentence(string message)
    {
        // Cuts the position that JsonException appends to its message, since the error already
        // states it; a message without one is kept whole.
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
