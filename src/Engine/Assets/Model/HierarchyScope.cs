namespace Engine.Assets;

/// <summary>
/// The objects of one template or scene file, addressed by name paths. In a template a path starts below
/// the root ("" is the root itself, "Body/Gun" a grandchild); in a scene its first name is a root object.
/// A name may carry an index among same-named siblings: "Coin[1]" is the second "Coin".
/// </summary>
internal sealed class HierarchyScope
{
    readonly IReadOnlyList<GameObject> _roots;
    readonly bool _template;

    HierarchyScope(IReadOnlyList<GameObject> roots, bool template)
    {
        _roots = roots;
        _template = template;
    }

    public static HierarchyScope ForTemplate(GameObject root) => new(new[] { root }, true);
    public static HierarchyScope ForScene(IReadOnlyList<GameObject> roots) => new(roots, false);

    public GameObject? Find(string path)
    {
        var parts = path.Length == 0 ? Array.Empty<string>() : path.Split('/');
        int start = 0;
        GameObject? current;
        if (_template)
        {
            current = _roots[0];
        }
        else
        {
            if (parts.Length == 0) return null;
            current = Pick(_roots, parts[0]);
            start = 1;
        }
        for (int i = start; i < parts.Length && current is not null; i++)
        {
            var children = current.transform._children;
            var list = new List<GameObject>(children.Count);
            foreach (var c in children) list.Add(c.gameObject);
            current = Pick(list, parts[i]);
        }
        return current;
    }

    static GameObject? Pick(IReadOnlyList<GameObject> candidates, string segment)
    {
        var (name, index) = Parse(segment);
        foreach (var go in candidates)
        {
            if (go.name != name) continue;
            if (index-- == 0) return go;
        }
        return null;
    }

    static (string name, int index) Parse(string segment)
    {
        if (segment.Length > 3 && segment[^1] == ']')
        {
            int open = segment.LastIndexOf('[');
            if (open > 0 && int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), out int index) && index >= 0)
                return (segment[..open], index);
        }
        return (segment, 0);
    }

    /// <summary>The path of an object of this file, or null when it lies outside.</summary>
    public string? PathOf(GameObject go)
    {
        var names = new List<string>();
        var t = go.transform;
        while (t._parent is not null)
        {
            names.Add(Segment(t.gameObject, t._parent._children));
            t = t._parent;
        }
        var root = t.gameObject;
        bool inside = false;
        foreach (var r in _roots) inside |= r == root;
        if (!inside) return null;
        if (!_template)
        {
            var rootList = new List<Transform>(_roots.Count);
            foreach (var r in _roots) rootList.Add(r.transform);
            names.Add(Segment(root, rootList));
        }
        names.Reverse();
        return string.Join("/", names);
    }

    static string Segment(GameObject go, IReadOnlyList<Transform> siblings)
    {
        int index = 0;
        foreach (var s in siblings)
        {
            if (s.gameObject == go) break;
            if (s.gameObject.name == go.name) index++;
        }
        return index == 0 ? go.name : $"{go.name}[{index}]";
    }
}
