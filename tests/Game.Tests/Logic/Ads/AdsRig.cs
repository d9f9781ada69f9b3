using Engine.UI;
using Services.Ads;
using Tavrin;

namespace Game.Tests;

/// <summary>
/// A game world on the real ad facade with the desktop's house network: consent accepted, ads loaded at once,
/// first open a day ago and the last full-screen ad long past, so the facade's pacing lets ads through.
/// The world plays a bare interface canvas, or the shipped game scene.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public readonly TestWorld test;
    public readonly HouseAdNetwork network;

    /// <param name="shown">The world is drawn for a player, so the ads' screens hold the game.</param>
    public AdsRig(Action<HouseAdOptions>? options = null, bool freeAds = false, bool startAds = true, bool gameScene = false, bool shown = false)
    {
        var scenes = new Engine.SceneManagement.SceneList();
        if (gameScene) scenes.Add("Game", new Engine.SceneManagement.DataSceneSource("Scenes/Game"));
        else scenes.Add("Game", static _ => UIKit.ShippedCanvas());
        test = new TestWorld(scenes, isDebugBuild: !gameScene);
        if (shown) test.ShowToPlayer();
        Screen.SetResolution(1080, 1920);
        var o = new HouseAdOptions { loadDelay = 0f, closableAfter = 0.5f, rewardedDuration = 1f };
        options?.Invoke(o);
        network = new HouseAdNetwork(o);
        TavrinServices.adsNetwork = network;
        var consent = new HouseConsent(test.dataDir);
        TavrinServices.consent = consent;
        TavrinConfig.CONFIG.freeAds = freeAds;
        TavrinSdk.timeFirstOpen = AppUtils.CurrentTimeSeconds - 86_400;
        if (!startAds) return;
        TavrinAdsSdk.InitAds();
        test.Step(5, 0.05f);
        consent.dialog?.Answer(true);
        test.Step(10, 0.05f);
        // The facade's pacing counts from the last full-screen ad; none has been shown yet.
        Run(70f);
    }

    public void Run(float seconds, float dt = 0.1f) => test.Step((int)MathF.Round(seconds / dt), dt);

    /// <summary>Watches the open rewarded ad to its end and closes it.</summary>
    public void WatchToEnd()
    {
        var screen = network.current ?? throw new InvalidOperationException("no ad is open");
        Run(network.options.rewardedDuration + 0.2f);
        screen.Close();
        Run(0.5f);
    }

    public void Dispose()
    {
        TavrinConfig.CONFIG.freeAds = false;
        test.Dispose();
    }
}
