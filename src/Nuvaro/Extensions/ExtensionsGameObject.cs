using Engine.Rendering;

namespace Nuvaro;

/// <summary>Copies of templates, child removal and activation, layers and the world box of an object's renderers.</summary>
public static class ExtensionsGameObject
{
    /// <summary>A copy of the template with its whole hierarchy, of the template's own kind.</summary>
    public static T Create<T>(this T template) where T : EngineObject
        => EngineObject.Instantiate(Require.Alive(template));

    /// <summary>A copy under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public static T Create<T>(this T template, Transform? parent) where T : EngineObject
        => EngineObject.Instantiate(Require.Alive(template), parent);

    /// <summary>A copy under <paramref name="parent"/>; true keeps the template's world placement, false its local one.</summary>
    public static T Create<T>(this T template, Transform? parent, bool worldPositionStays) where T : EngineObject
        => EngineObject.Instantiate(Require.Alive(template), parent, worldPositionStays);

    public static T Create<T>(this T template, Vector3 position, Quaternion rotation) where T : EngineObject
        => EngineObject.Instantiate(Require.Alive(template), position, rotation);

    public static T Create<T>(this T template, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
        => EngineObject.Instantiate(Require.Alive(template), position, rotation, parent);

    /// <summary>Destroys the first component of kind T at the end of the frame; nothing when there is none.</summary>
    public static void RemoveComponent<T>(this GameObject gameObject) where T : Component
    {
        var component = Require.Alive(gameObject).GetComponent<T>();
        if (component is not null) EngineObject.Destroy(component);
    }

    public static void DestroyChildren(this GameObject gameObject) => Require.Alive(gameObject).transform.DestroyChildren();

    public static void DestroyChildrenImmediate(this GameObject gameObject) => Require.Alive(gameObject).transform.DestroyChildrenImmediate();

    public static void SetActiveChildren(this GameObject gameObject, bool isActive) => Require.Alive(gameObject).transform.SetActiveChildren(isActive);

    /// <summary>Sets the layer of every active object of the hierarchy, the object included; inactive branches keep theirs.</summary>
    public static void SetLayerRecursively(this GameObject gameObject, int layerNumber)
    {
        foreach (var t in Require.Alive(gameObject).GetComponentsInChildren<Transform>()) t.gameObject.layer = layerNumber;
    }

    /// <summary>
    /// The world box around the object's renderer and those of its active descendants; the empty box at the
    /// origin when there is none.
    /// </summary>
    public static Bounds GetRendererBounds(this GameObject gameObject)
    {
        Require.Alive(gameObject);
        var own = gameObject.GetComponent<Renderer>();
        var bounds = own is not null ? own.bounds : new Bounds(Vector3.Zero, Vector3.Zero);
        bool started = own is not null;
        foreach (var renderer in gameObject.GetComponentsInChildren<Renderer>())
        {
            var b = renderer.bounds;
            if (started)
            {
                bounds.SetMinMax(Vector3.Min(bounds.min, b.min), Vector3.Max(bounds.max, b.max));
            }
            else
            {
                bounds = b;
                started = true;
            }
        }
        return bounds;
    }
}
