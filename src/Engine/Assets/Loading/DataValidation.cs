using System.Collections;

namespace Engine.Assets;

/// <summary>The validation hook: OnValidate of an asset, or of every behaviour of a hierarchy.</summary>
public static class DataValidation
{
    public static void Validate(EngineObject obj)
    {
        switch (obj)
        {
            case ScriptableObject asset:
                asset.InvokeValidate();
                break;
            case GameObject go:
                foreach (var b in go.GetComponentsInChildren<Behaviour>(includeInactive: true)) b.InvokeValidate();
                break;
            case Behaviour b:
                b.InvokeValidate();
                break;
        }
    }

    /// <summary>The object's serialised array and list fields (its tables), by field name; null where a field holds none.</summary>
    public static List<(string name, ICollection? table)> Tables(object obj)
    {
        var tables = new List<(string, ICollection?)>();
        foreach (var f in TypeModel.Of(obj.GetType()).fields)
            if (f.shape.kind is ShapeKind.Array or ShapeKind.List) tables.Add((f.name, f.get(obj) as ICollection));
        return tables;
    }
}
