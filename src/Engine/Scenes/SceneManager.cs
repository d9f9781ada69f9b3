/*
 * Gives static access to the scenes of the current World: members look the world up on each use
 * and forward to its SceneSystem, so nothing is stored here. Loads only queue a request;
 * SceneSystem.ProcessPending activates it in a later frame, and the events fire from that
 * activation.
 */
namespace Engine.SceneManagement;

/// <summary>Loads scenes from the app's scene list, one at a time (single mode).</summary>
public static class SceneManager
{
    /// <summary>Raised after a new scene's objects were created, with the previous and the new active scene.</summary>
    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => World.Require().scenes.activeSceneChanged += value;
        // Handlers live in the world's SceneSystem, so with no current world there is nothing to
        // detach from and removal does nothing.
        remove { if (World.current is { } w) w.scenes.activeSceneChanged -= value; }
    }

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => World.Require().scenes.sceneLoaded += value;
        remove { if (World.current is { } w) w.scenes.sceneLoaded -= value; }
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => World.Require().scenes.sceneUnloaded += value;
        remove { if (World.current is { } w) w.scenes.sceneUnloaded -= value; }
    }

    /// <summary>
    /// Also 0 while a new scene is being built, because Activate clears the active scene before
    /// Build runs.
    /// </summary>
    public static int sceneCount => World.Require().scenes.activeScene is null ? 0 : 1;
    public static int sceneCountInBuildSettings => World.Require().scenes.list.count;

    public static Scene GetActiveScene() => World.Require().scenes.activeScene ?? Scene.none;

    public static Scene GetSceneAt(int index) => index == 0 ? GetActiveScene() : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// Compares with the active scene only; the persistent scene is not found by its name.
    /// </summary>
    public static Scene GetSceneByName(string name)
    {
        var active = World.Require().scenes.activeScene;
        return active is not null && active.name == name ? active : Scene.none;
    }

    /// <summary>Loads the scene at the start of the next frame.</summary>
    public static void LoadScene(string sceneName) => LoadScene(IndexOrThrow(sceneName));

    public static void LoadScene(int sceneBuildIndex)
    {
        // Shares one queue with async loads, served from the front, so an earlier load held by
        // allowSceneActivation delays this one.
        var op = World.Require().scenes.Request(sceneBuildIndex, async: false);
        op.allowSceneActivation = true;
    }

    public static AsyncOperation LoadSceneAsync(string sceneName) => LoadSceneAsync(IndexOrThrow(sceneName));

    public static AsyncOperation LoadSceneAsync(int sceneBuildIndex) => World.Require().scenes.Request(sceneBuildIndex, async: true);

    static int IndexOrThrow(string name)
    {
        int index = World.Require().scenes.list.IndexOf(name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' is not in the scene list.", nameof(name));
        return index;
    }
}
