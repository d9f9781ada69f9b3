using Tavrin;

namespace App.Tests;

/// <summary>
/// Starts a world of the App's scenes straight into the game, as the first scene once did: the game scene is
/// asked for in the first frame's start step and comes at the second frame. The splash and the SDK start-up
/// have tests of their own.
/// </summary>
public static class GameStart
{
    public static void SkipSplash()
    {
        var splash = EngineObject.FindFirstObjectByType<SplashScene>();
        if (splash is not null) EngineObject.DestroyImmediate(splash.gameObject);
        new GameObject("ToGame").AddComponent<LoadGameOnStart>();
    }

    sealed class LoadGameOnStart : Behaviour
    {
        protected override void Start() => Engine.SceneManagement.SceneManager.LoadScene("Game");
    }
}
