using Engine.SceneManagement;

namespace Nuvaro.Tests;

/// <summary>Scene lists the tests share.</summary>
public static class Scenes
{
    /// <summary>"A" then "B", each built by its action (or empty).</summary>
    public static SceneList Two(Action<Scene>? a = null, Action<Scene>? b = null)
        => new SceneList().Add("A", a ?? (_ => { })).Add("B", b ?? (_ => { }));
}
