/*
 * Checks the splash screen and the scene switcher over a list of three scenes. SplashScene picks a
 * build flavour from the application identifier, colours its background to match, starts the Sdk
 * and moves on after a wait in scaled time. Tavrin.SceneManager tracks the old and current scene
 * by name, and those names change at once while the engine's own load needs further frames. The
 * tests therefore step the world before asking the engine for its active scene.
 */
using Engine.SceneManagement;
using Tavrin;
using Xunit;
using EngineScenes = Engine.SceneManagement.SceneManager;

namespace TavrinSdk.Tests.Scene;

public class SplashTests
{
    /// <summary>
    /// The text before the first dot decides, by a case-sensitive search: "com" matches nothing and
    /// is CASUAL, "publishing" contains "publish". "hyperpublish" contains both words, and PUBLISH
    /// wins.
    /// </summary>
    [Theory]
    [InlineData("com.publish.hyper", BuildType.CASUAL)]
    [InlineData("publishing.games.x", BuildType.PUBLISH)]
    [InlineData("hyperx.games.x", BuildType.HYPER)]
    [InlineData("Publish.games.x", BuildType.CASUAL)]
    [InlineData("hyperpublish.x", BuildType.PUBLISH)]
    public void TheFlavourComesFromTheFirstPieceOfTheIdentifier(string identifier, BuildType expected)
        => Assert.Equal(expected, SplashScene.FlavourOf(identifier));

    static SceneList Scenes(Action<Engine.SceneManagement.Scene> splash) => new SceneList()
        .Add("Splash", splash)
        .Add("Game", _ => new GameObject("GameMarker"))
        .Add("Other", _ => { });

    [Fact]
    public void TheSplashShowsItsFlavourStartsTheSdkAndMovesOnAfterItsScaledWait()
    {
        SplashScene splash = null!;
        using var w = new TestWorld(Scenes(_ =>
        {
            new GameObject("SceneManager").AddComponent<Tavrin.SceneManager>();
            var go = new GameObject("Splash");
            // Kept inactive while it is wired up, so that the component does not wake before its
            // image and colours are set.
            go.SetActive(false);
            splash = go.AddComponent<SplashScene>();
            splash.imgBackground = new GameObject("Bg", typeof(Engine.UI.RectTransform)).AddComponent<Engine.UI.Image>();
            splash.colorBackgrounds.AddRange(new[] { Color.red, Color.green, Color.blue });
            go.SetActive(true);
        }), start: false);
        w.host.Start();
        // Half speed tells a scaled wait from a real one.
        Time.timeScale = 0.5f;
        Assert.Equal(Color.red, splash.imgBackground!.color); // the default identifier is of the casual flavour

        w.Step(1);
        Assert.True(Sdk.isInitialized);
        w.Step(290);  // 5.82 s of real time: 2.91 s scaled
        Assert.Equal("Splash", EngineScenes.GetActiveScene().name);
        // 311 frames of 0.02 s are 6.22 s real and 3.11 s scaled, so the wait must end between
        // 2.91 and 3.11 scaled seconds.
        w.Step(20);
        Assert.Equal("Game", EngineScenes.GetActiveScene().name);
    }

    [Fact]
    public void TheSwitcherRemembersThePreviousSceneAndGoesBackToIt()
    {
        Tavrin.SceneManager? manager = null;
        using var w = new TestWorld(Scenes(_ =>
        {
            if (manager is not null) return;  // one switcher, kept, however often the first scene loads
            var go = new GameObject("SceneManager");
            manager = go.AddComponent<Tavrin.SceneManager>();
            EngineObject.DontDestroyOnLoad(go);
        }));
        // With no history both names are the first scene, so going back stays there.
        manager!.BackScene();
        Assert.Equal(("Splash", "Splash"), (manager.oldScene, manager.currentScene));
        w.Step(3);
        Assert.Equal("Splash", EngineScenes.GetActiveScene().name);

        manager.ChangeScene("Game");
        manager.ChangeScene("Other");
        // Two requests without a frame between them: the second wins, and the first still becomes
        // oldScene.
        Assert.Equal(("Game", "Other"), (manager.oldScene, manager.currentScene));
        w.Step(3);
        Assert.Equal("Other", EngineScenes.GetActiveScene().name);
        Assert.False(manager.isChangeScene);

        manager.BackScene();
        w.Step(3);
        // Going back swaps the two names, so a further call would return to Other.
        Assert.Equal(("Other", "Game"), (manager.oldScene, manager.currentScene));
        Assert.Equal("Game", EngineScenes.GetActiveScene().name);
    }
}
