namespace Engine;

/// <summary>Assets packaged with the app, loaded by resource path.</summary>
public static class Resources
{
    /// <summary>The asset at <paramref name="path"/>, or null when there is none.</summary>
    public static T? Load<T>(string path) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(path);
        return null;
    }
}
