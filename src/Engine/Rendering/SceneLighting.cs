namespace Engine.Rendering;

/// <summary>A scene's own ambient light, set when the scene's objects wake (the scene data's lighting settings).</summary>
public sealed class SceneLighting : Behaviour
{
    public Color ambientLight = new(0.4f, 0.4f, 0.45f);

    protected override void Awake() => RenderSettings.ambientLight = ambientLight;
}
