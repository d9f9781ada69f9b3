using Engine.SceneManagement;

namespace App;

/// <summary>The app's scene list, in build-index order.</summary>
public static class GameScenes
{
    /// <param name="eventLogUrl">The event-log service for this run instead of the settings' one.</param>
    /// <param name="gameServer">The game server for this run instead of the settings' one.</param>
    public static SceneList Create(string? eventLogUrl = null, string? gameServer = null) => new SceneList()
        .Add("Splash", scene => SplashScenePlan.Build(scene, eventLogUrl, gameServer))
        .Add("Game", new DataSceneSource("Scenes/Game"));
}
