using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tests.Shared;

/// <summary>
/// Object trees written out in more than one scene or template file. Two trees are alike when their objects
/// carry the same components with the same values in the same shape; names, layers, active flags and the
/// transform of the tree's own root (where it is placed) aside. References inside a tree are compared by their
/// path from the tree's root. A placed template counts as one object: placing is how a tree is shared.
/// </summary>
public static class RepeatedTrees
{
    static readonly JsonDocumentOptions s_json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly record struct Site(string file, string path, int objects);

    /// <summary>One line per repeated tree of at least <paramref name="minObjects"/> objects, the largest first.</summary>
    public static List<string> Find(string root, int minObjects = 4)
    {
        var bySignature = new Dictionary<string, List<Site>>(StringComparer.Ordinal);
        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".prefab.json", StringComparison.Ordinal) || f.EndsWith(".scene.json", StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var full in files)
        {
            string file = Path.GetRelativePath(root, full).Replace('\\', '/');
            var json = JsonNode.Parse(File.ReadAllText(full), documentOptions: s_json)!.AsObject();
            void Note(string signature, string path, int objects)
            {
                if (objects < minObjects) return;
                if (!bySignature.TryGetValue(signature, out var sites)) bySignature[signature] = sites = new List<Site>();
                sites.Add(new Site(file, path, objects));
            }
            if (file.EndsWith(".scene.json", StringComparison.Ordinal))
            {
                foreach (var (node, name) in Named(json["roots"]?.AsArray())) Walk(node, name, Note);
            }
            else
            {
                Walk(json, "", Note);
            }
        }

        var found = new List<string>();
        var reported = new List<Site>();
        foreach (var sites in bySignature.Values.Where(s => s.Select(x => x.file).Distinct().Count() > 1).OrderByDescending(s => s[0].objects))
        {
            if (sites.All(s => reported.Any(r => Within(s, r)))) continue;
            reported.AddRange(sites);
            found.Add($"{sites[0].objects} objects alike in " + string.Join(" and ", sites.Select(s => $"{s.file} '{s.path}'")));
        }
        return found;
    }

    static bool Within(Site inner, Site outer)
        => inner.file == outer.file && (outer.path.Length == 0 || inner.path == outer.path || inner.path.StartsWith(outer.path + "/", StringComparison.Ordinal));

    /// <summary>Objects with their path segments as references spell them ("Coin[1]" for the second "Coin").</summary>
    static IEnumerable<(JsonObject node, string segment)> Named(JsonArray? objects)
    {
        if (objects is null) yield break;
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in objects)
        {
            var node = item!.AsObject();
            string name = node["name"]?.GetValue<string>()
                          ?? (node["$template"]?.GetValue<string>() is { } t ? t[(t.LastIndexOf('/') + 1)..] : "GameObject");
            int index = counts.GetValueOrDefault(name);
            counts[name] = index + 1;
            yield return (node, index == 0 ? name : $"{name}[{index}]");
        }
    }

    /// <summary>The tree's signature with its root's transform (as a child of another tree sees it), and its object count.</summary>
    static (string signature, int objects) Walk(JsonObject node, string path, Action<string, string, int> note)
    {
        if (node.ContainsKey("$template"))
        {
            var placed = new StringBuilder("placed:");
            Canon(node, path, placed, skip: "name");
            return (placed.ToString(), 1);
        }
        int objects = 1;
        var children = new StringBuilder();
        foreach (var (child, segment) in Named(node["children"]?.AsArray()))
        {
            var (signature, count) = Walk(child, path.Length == 0 ? segment : path + "/" + segment, note);
            objects += count;
            children.Append('(').Append(signature).Append(')');
        }
        var components = new StringBuilder("components:");
        Canon(node["components"], path, components);
        var transform = new StringBuilder("transform:");
        Canon(node["transform"], path, transform);
        string withoutPlace = components.Append(children).ToString();
        note(withoutPlace, path, objects);
        return (transform + withoutPlace, objects);
    }

    /// <summary>Sorted keys; a "$ref" into the tree at <paramref name="root"/> written from that root.</summary>
    static void Canon(JsonNode? node, string root, StringBuilder sb, string? skip = null)
    {
        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject o:
                sb.Append('{');
                foreach (var (key, value) in o.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    if (key == skip) continue;
                    sb.Append(key).Append(':');
                    if (key == "$ref" && !o.ContainsKey("$asset") && value is JsonValue v && v.TryGetValue(out string? r))
                        sb.Append(Relative(r, root));
                    else
                        Canon(value, root, sb);
                    sb.Append(',');
                }
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append('[');
                foreach (var item in a)
                {
                    Canon(item, root, sb);
                    sb.Append(',');
                }
                sb.Append(']');
                break;
            default:
                sb.Append(node.ToJsonString());
                break;
        }
    }

    static string Relative(string reference, string root)
    {
        if (root.Length == 0) return "~/" + reference;
        if (reference == root) return "~/";
        return reference.StartsWith(root + "/", StringComparison.Ordinal) ? "~/" + reference[(root.Length + 1)..] : reference;
    }
}
