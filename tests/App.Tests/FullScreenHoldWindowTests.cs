using Engine.UI;
using Game;
using Services.Ads;
using Tavrin;
using Tests.Shared;
using Xunit;
using Xunit.Abstractions;
using EngineScenes = Engine.SceneManagement.SceneManager;

namespace App.Tests;

/// <summary>
/// The App from its first frame on a fresh data folder, in a real window: what covers the window and waits for
/// the player (the ads question, an interstitial, a rewarded ad) keeps the game waiting while it is left open.
/// </summary>
public sealed class FullScreenHoldWindowTests : IDisposable
{
    readonly GameWindow _window = new(seed: 3, fromSplash: true);
    readonly ITestOutputHelper _output;

    public FullScreenHoldWindowTests(ITestOutputHelper output) => _output = output;

    void Run(float seconds) => _window.Step((int)MathF.Round(seconds / GameWindow.Frame));

    bool Until(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds / GameWindow.Frame && !done(); i++) Run(GameWindow.Frame);
        return done();
    }

    /// <summary>The pointer over the widget's middle, pressed and let go, one frame each.</summary>
    void Click(Component widget)
    {
        var corners = new Vector3[4];
        ((RectTransform)widget.transform).GetWorldCorners(corners);
        _window.world.input.pointerPosition = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        Run(GameWindow.Frame);
        _window.world.input.SetPointerButton(0, true);
        Run(GameWindow.Frame);
        _window.world.input.SetPointerButton(0, false);
        Run(GameWindow.Frame);
    }

    void Shot(string name)
    {
        _window.capture.path = Path.Combine(_window.dir, name + ".png");
        _output.WriteLine("screenshot: " + _window.capture.path);
        Run(GameWindow.Frame);
    }

    static (string scene, int points, float coins) Play() => (EngineScenes.GetActiveScene().name, DataStage.point, DataCurrency.coin.value);

    /// <summary>Leaves the ad open for a minute of frames, finds the game where it stood, closes the ad and finds play going on.</summary>
    void LeftOpenForAMinute(HouseAdScreen ad, string name)
    {
        var before = Play();
        Run(60f);
        Shot(name);
        Assert.Equal(before, Play());
        Assert.True(ad.canClose, "the ad's own countdown runs on real time");
        Click(ad.closeButton!);
        Assert.False(EngineObject.IsAlive(ad), "the ad did not close");
        Assert.True(Until(() => Play().points > before.points && Play().coins > before.coins, 20f), $"play did not go on from {before}: {Play()}");
    }

    [WindowFact]
    public void The_game_waits_behind_the_ads_question_an_interstitial_and_a_rewarded_ad_each_left_open_for_a_minute()
    {
        // The question of the first start covers the splash; left unanswered, the splash's wait does not run out.
        Assert.True(Until(() => EngineObject.FindFirstObjectByType<ConsentDialog>() is not null, 1f), "no ads question on a fresh data folder");
        var dialog = EngineObject.FindFirstObjectByType<ConsentDialog>()!;
        Run(60f);
        Shot("hold-consent");
        Assert.Equal(("Splash", 0, 0f), Play());
        Click(dialog.acceptButton!);
        Run(2.5f);
        Assert.Equal("Splash", Play().scene);
        Assert.True(Until(() => Play().scene == "Game", 1f), "the game scene did not follow the splash's wait");
        Assert.True(Until(() => Play().points > 0 && Play().coins > 0, 30f), $"play did not start: {Play()}");

        // A test setting: the device was first opened a day ago, so the pacing lets an interstitial through.
        TavrinSdk.timeFirstOpen -= 86_400;
        Click(EngineObject.FindFirstObjectByType<Settings>()!); // every press of the settings button asks for one
        var interstitial = EngineObject.FindFirstObjectByType<HouseAdScreen>();
        Assert.Equal(AdFormat.Interstitial, interstitial?.format);
        LeftOpenForAMinute(interstitial!, "hold-interstitial");

        Assert.True(Until(TavrinAdsSdk.IsRewardedReady, 2f), "no rewarded ad loaded");
        Click(EngineObject.FindFirstObjectByType<BoosterButton>()!);
        var rewarded = EngineObject.FindFirstObjectByType<HouseAdScreen>();
        Assert.Equal(AdFormat.Rewarded, rewarded?.format);
        LeftOpenForAMinute(rewarded!, "hold-rewarded");
        Assert.True(EngineObject.FindFirstObjectByType<BoosterAutoClick>()!.isRunning, "the watched ad's booster did not start");
    }

    public void Dispose() => _window.Dispose();
}

/// <summary>The App's first start on a fresh data folder, headless: nobody can answer the ads question there.</summary>
public sealed class ConsentHoldTests
{
    [Theory]
    [InlineData(true, "Splash")]
    [InlineData(false, "Game")]
    public void The_unanswered_question_holds_the_splash_only_where_a_player_sees_it(bool shown, string sceneAfterTenSeconds)
    {
        using var w = new TestWorld(GameScenes.Create(), seed: 3, start: false);
        if (shown) w.ShowToPlayer();
        w.host.Start();
        w.Step(600, 1f / 60f);
        Assert.NotNull(EngineObject.FindFirstObjectByType<ConsentDialog>());
        Assert.Equal(sceneAfterTenSeconds, EngineScenes.GetActiveScene().name);
        Assert.Equal(shown, Time.isHeld);
    }
}
