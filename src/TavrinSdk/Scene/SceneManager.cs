/*
 * Switches scenes by name, with one coroutine per load. ChangeScene updates the two scene names
 * and raises isChangeScene at once; StartChangeScene then waits for the engine to finish the load
 * and lowers the flag. Callers reach the component through INSTANCE, which is null until Awake has
 * run.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using EngineScenes = Engine.SceneManagement.SceneManager;

namespace Tavrin;

/// <summary>The SDK's scene switcher: loads a scene by name asynchronously and remembers the previous one.</summary>
public sealed class SceneManager : Behaviour
{
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static SceneManager? INSTANCE;

    static SceneManager() => RuntimeStatics.RegisterReset(static () => INSTANCE = null);

    // Hidden from the designer: the switcher keeps these itself.
    public string oldScene = "Splash";
    public string currentScene = "Splash";
    public bool isChangeScene;

    protected override void Awake() => INSTANCE = this;

    public void ChangeScene(string scene)
    {
        isChangeScene = true;
        oldScene = currentScene;
        currentScene = scene;
        StartCoroutine(StartChangeScene(scene));
    }

    /// <summary>
    /// Only one step is remembered: after A to B, going back loads A and makes B the old scene, so
    /// a second call returns to B.
    /// </summary>
    public void BackScene()
    {
        if (oldScene == currentScene) oldScene = "Splash";
        ChangeScene(oldScene);
    }

    public void ReloadScene() => StartCoroutine(StartChangeScene(currentScene));

    public IEnumerator StartChangeScene(string sceneName)
    {
        var load = EngineScenes.LoadSceneAsync(sceneName);
        while (!(load.isDone && load.progress >= 1f)) yield return new WaitForFixedUpdate();
        isChangeScene = false;
    }
}
