namespace Engine;

/// <summary>A data asset that lives outside every scene: configuration made by designers.</summary>
public abstract class ScriptableObject : EngineObject
{
}
