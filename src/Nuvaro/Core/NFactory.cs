namespace Nuvaro;

/// <summary>The framework's settings asset: scene-transition timings and overlay template.</summary>
public sealed class NFactory : ScriptableObjectSingleton<NFactory>
{
    // The values of a newly made asset; the getters fall back to them while the asset is missing.
    const float DefaultFadeInDuration = 0.2f;
    const float DefaultLoadDuration = 0.1f;
    const float DefaultFadeOutDuration = 0.2f;

    [SerializeField] float _sceneLoaderFadeInDuration = DefaultFadeInDuration;
    [SerializeField] float _sceneLoaderLoadDuration = DefaultLoadDuration;
    [SerializeField] float _sceneLoaderFadeOutDuration = DefaultFadeOutDuration;
    [SerializeField] GameObject? _sceneLoaderPrefab = null;

    public static float sceneTransitionFadeInDuration => instance is { } f ? f._sceneLoaderFadeInDuration : DefaultFadeInDuration;
    public static float sceneTransitionLoadDuration => instance is { } f ? f._sceneLoaderLoadDuration : DefaultLoadDuration;
    public static float sceneTransitionFadeOutDuration => instance is { } f ? f._sceneLoaderFadeOutDuration : DefaultFadeOutDuration;

    /// <summary>The transition overlay's template; null runs scene changes without a transition.</summary>
    public static GameObject? sceneTransitionPrefab => instance?._sceneLoaderPrefab;
}
