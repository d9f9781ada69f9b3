/*
 * Finds a method of an asset class by name through reflection and calls it with the arguments its
 * shape needs. Find settles the shape once and stores it as takesText, which the caller checks to
 * decide whether to supply text before calling Invoke.
 */
using System.Reflection;

namespace DataTool;

/// <summary>A named operation of an asset class: an instance method () or (string), or a static one (asset) or (asset, string).</summary>
internal sealed class Operation
{
    const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    readonly MethodInfo _method;

    Operation(MethodInfo method, bool takesText)
    {
        _method = method;
        this.takesText = takesText;
    }

    public string name => _method.Name;
    public bool takesText { get; }

    public static Operation Find(Type assetType, string name)
    {
        Operation? found = null;
        foreach (var m in assetType.GetMethods(Any | BindingFlags.Instance | BindingFlags.Static))
        {
            if (m.Name != name || m.ContainsGenericParameters) continue;
            var ps = m.GetParameters();
            // A static method's first parameter receives the asset, so it is not counted: (asset,
            // string) has length 2, offset 1 and rest 1, the same as an instance method taking
            // (string).
            int offset = m.IsStatic ? 1 : 0;
            if (m.IsStatic && (ps.Length == 0 || !ps[0].ParameterType.IsAssignableFrom(assetType))) continue;
            int rest = ps.Length - offset;
            // An overload taking text wins whatever the order of the methods: this branch only
            // fills an empty slot, while the next one overwrites it.
            if (rest == 0) found ??= new Operation(m, false);
            else if (rest == 1 && ps[offset].ParameterType == typeof(string)) found = new Operation(m, true);
        }
        return found ?? throw new InvalidOperationException(
            $"{assetType.FullName} has no operation {name}; it has: {string.Join(", ", Names(assetType))}.");
    }

    public void Invoke(object asset, string? text)
    {
        var args = new List<object?>();
        if (_method.IsStatic) args.Add(asset);
        if (takesText) args.Add(text);
        // An exception from the method itself arrives wrapped in TargetInvocationException, which
        // DataToolCommand.Run unwraps.
        _method.Invoke(_method.IsStatic ? null : asset, args.ToArray());
    }

    static IEnumerable<string> Names(Type assetType)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        // DeclaredOnly keeps the error message to the class's own methods, although Find also
        // searches inherited ones.
        foreach (var m in assetType.GetMethods(Any | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            // Leaves out property accessors and lambda bodies, which are not useful as operation
            // names.
            if (m.IsSpecialName || m.Name.Contains('<')) continue;
            var ps = m.GetParameters();
            int offset = m.IsStatic ? 1 : 0;
            if (m.IsStatic && (ps.Length == 0 || !ps[0].ParameterType.IsAssignableFrom(assetType))) continue;
            int rest = ps.Length - offset;
            if (rest == 0 || (rest == 1 && ps[offset].ParameterType == typeof(string))) names.Add(m.Name);
        }
        return names;
    }
}
