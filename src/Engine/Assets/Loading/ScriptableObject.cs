using Engine.Assets;

namespace Engine;

/// <summary>
/// Base of configuration assets: engine objects outside every scene, loaded from ".asset.json" files by
/// <see cref="Resources.Load{T}(string)"/> and shared by everything that references them.
/// </summary>
public abstract class ScriptableObject : EngineObject
{
    public static T CreateInstance<T>() where T : ScriptableObject => (T)CreateInstance(typeof(T));

    public static ScriptableObject CreateInstance(Type type)
    {
        if (!typeof(ScriptableObject).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete ScriptableObject type.", nameof(type));
        return (ScriptableObject)TypeModel.Of(type).CreateEngineObject();
    }

    /// <summary>Runs after the asset's data is loaded or changed by a data tool; clamp designer values here.</summary>
    protected virtual void OnValidate() { }

    internal void InvokeValidate() => OnValidate();
}
