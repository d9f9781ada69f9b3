namespace Engine.Rendering;

public enum LightType { Directional }

/// <summary>A light shining along its transform's +Z. The renderer shades with one directional light plus the ambient light.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    internal RenderSystem? _registry;
    internal int _registryIndex = -1;

    internal override void OnAttachedInternal() => RenderSystem.current?.Add(this);
    internal override void OnRemovedInternal() => _registry?.Remove(this);
}

/// <summary>Scene-wide lighting.</summary>
public static class RenderSettings
{
    static RenderSystem system => RenderSystem.current ?? throw new InvalidOperationException("No engine world is running.");

    /// <summary>Light that reaches every surface, lit or not.</summary>
    public static Color ambientLight
    {
        get => system.ambientLight;
        set => system.ambientLight = value;
    }

    /// <summary>The light the scene is shaded with, or null.</summary>
    public static Light? sun => RenderSystem.current?.FindSun();
}
