using Engine.SceneManagement;

namespace App;

/// <summary>The app's scene list, in build-index order.</summary>
public static class GameScenes
{
    public static SceneList Create() => new SceneList()
        .Add("Boot", _ => new GameObject("Boot").AddComponent<Boot>())
        .Add("Game", new DataSceneSource("Scenes/Game"));
}
