using Engine.SceneManagement;

namespace App;

/// <summary>The app's scene list, in build-index order.</summary>
public static class GameScenes
{
    public static SceneList Create() => new SceneList()
        .Add("Splash", new DataSceneSource("Scenes/Splash"))
        .Add("Game", new DataSceneSource("Scenes/Game"));
}
