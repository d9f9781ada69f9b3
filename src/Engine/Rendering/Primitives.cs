using Engine.Rendering;

namespace Engine;

public sealed partial class GameObject
{
    /// <summary>An object drawing a primitive shape with a lit white material (no collider: add one as needed).</summary>
    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.GetPrimitive(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.defaultLit;
        return go;
    }
}
