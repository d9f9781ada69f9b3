/*
 * Sends scene changes through one SceneLoader that outlives scenes, and straight to SceneManager
 * while there is none. LazyInit runs after scene load and again at the start of Load and Reload,
 * so a loader that was destroyed, or a template that was set late, is dealt with at the next
 * change.
 */
using System.Diagnostics.CodeAnalysis;
using Engine.SceneManagement;

namespace Nuvaro;

/// <summary>
/// Scene changes for callers: through the transition made from <see cref="NFactory.sceneTransitionPrefab"/>,
/// or at once while no template is set.
/// </summary>
public static class SceneLoaderHelper
{
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    static SceneLoader? _instance;

    static SceneLoaderHelper() => RuntimeStatics.RegisterReset(static () => _instance = null);

    /// <summary>The transition, once made.</summary>
    public static SceneLoader? instance => EngineObject.IsAlive(_instance) ? _instance : null;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void LazyInit()
    {
        // IsAlive also rejects a destroyed loader, so repeated calls keep a live one and replace a
        // dead one.
        if (EngineObject.IsAlive(_instance) || NFactory.sceneTransitionPrefab is not { } template) return;
        var copy = template.Create();
        _instance = copy.GetComponent<SceneLoader>()
            ?? throw new InvalidOperationException($"The scene transition template '{template.name}' carries no SceneLoader.");
        _instance.Construct();
        // Without this the copy would be unloaded together with the scene being left.
        EngineObject.DontDestroyOnLoad(copy);
    }

    public static void Load(int sceneIndex)
    {
        LazyInit();
        if (instance is { } loader) loader.Load(sceneIndex);
        else SceneManager.LoadScene(sceneIndex);
    }

    public static void Reload()
    {
        LazyInit();
        if (instance is { } loader) loader.Reload();
        else SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }
}
