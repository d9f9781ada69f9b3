/*
 * Checks what a full-screen ad does to the running game scene: shown to a player it stops the
 * clock, the spawns and the income until it closes, while a headless run plays on. Each test
 * builds its own AdsRig, opens an ad and picks it up from rig.network.current. Three tests compare
 * Play() snapshots taken around the ad; the booster test compares its countdown and tap count
 * instead. The rig has to exist before Play() is called, because the snapshot looks up the spawner
 * in the loaded scene.
 */
using Nuvaro;
using Services.Ads;
using Tavrin;
using Xunit;

namespace Game.Tests;

/// <summary>The shipped game scene under the house network's full-screen ads, seen by a player or headless.</summary>
public class ScreenHoldTests
{
    /// <summary>What moves while the game plays: its clock, the enemies sent out, the stage points and the coins.</summary>
    static (float time, int spawned, int points, float coins) Play()
        => (Time.time, Fixture.Get<int>(EngineObject.FindFirstObjectByType<EnemySpawner>()!, "_spawnPointIndex"), DataStage.point, DataCurrency.coin.value);

    [Theory]
    [InlineData(AdFormat.Interstitial, true)]
    [InlineData(AdFormat.Rewarded, true)]
    [InlineData(AdFormat.Interstitial, false)]
    public void A_full_screen_ad_holds_the_game_where_it_stands_until_it_closes_and_a_headless_run_plays_on(AdFormat format, bool shown)
    {
        using var rig = new AdsRig(gameScene: true, shown: shown);
        var answers = new List<bool>();
        if (format == AdFormat.Interstitial) AdsHelper.ShowInterstitial(AdsPlacement.Settings_Button);
        else AdsHelper.ShowRewarded(answers.Add, AdsPlacement.Game_Gem_Reward_Button);
        // Read before another frame runs, so the ad has to be up by the time the helper returns.
        var screen = rig.network.current!;
        Assert.Equal(format, screen.format);
        var before = Play();
        // A scene that never started would also pass the equality check below, so the game must
        // already be moving.
        Assert.True(before.spawned > 0 && before.coins > 0, $"the game played before the ad: {before}");

        rig.Run(60f);
        var during = Play();
        if (!shown)
        {
            // Nobody can close it: the game goes on as it always has headless.
            Assert.Equal(before.time + 60f, during.time, 1);
            Assert.True(during.spawned > before.spawned && during.coins > before.coins, $"{before} then {during}");
            return;
        }
        // The tuples are compared exactly, floats included: not even one frame of game time may
        // slip through in the 60 s.
        Assert.Equal(before, during);
        Assert.True(Time.isHeld);
        // The ad's own countdown ran on real time meanwhile.
        Assert.True(screen.canClose && (format != AdFormat.Rewarded || screen.watchedToEnd));

        screen.Close();
        // Closing lifts the hold by itself, before the next frame runs.
        Assert.False(Time.isHeld);
        rig.Run(5f);
        var after = Play();
        // The clock resumes from where it stood: 5 s after the snapshot, not 65 s.
        Assert.Equal(before.time + 5f, after.time, 1);
        Assert.True(after.spawned > before.spawned, $"{before} then {after}");
        // Only the rewarded call was given the list, and it must answer once with true; for an
        // interstitial the list stays empty.
        Assert.Equal(format == AdFormat.Rewarded ? new[] { true } : Array.Empty<bool>(), answers);
    }

    [Fact]
    public void An_ad_break_popup_opening_over_an_ad_leaves_the_game_held_and_its_wait_is_game_time()
    {
        using var rig = new AdsRig(gameScene: true, shown: true);
        AdsHelper.ShowInterstitial(AdsPlacement.Settings_Button);
        var screen = rig.network.current!;
        var before = Play();

        // The shipped break popup opens, and its opening sets its sequence's time scale back to 1.
        AdsHelper.ShowInterstitialBreak(AdsPlacement.Game_Break);
        var popup = PopupManager.stack[^1];
        // Twenty times the popup's 1.5 s wait, so a wait that ran on real time would have ended
        // long before.
        rig.Run(30f);
        Assert.True(Time.isHeld);
        Assert.Equal(before, Play());
        Assert.True(EngineObject.IsAlive(popup), "the break's 1.5 s went by behind the ad");

        screen.Close();
        // Longer than the 1.5 s wait, which starts to run down only now that the ad is gone.
        rig.Run(2f);
        Assert.False(EngineObject.IsAlive(popup));
        Assert.True(Play().spawned > before.spawned);
    }

    [Fact]
    public void Holding_and_letting_go_is_no_return_from_the_background_so_no_app_open_ad_is_asked_for()
    {
        using var rig = new AdsRig(gameScene: true, shown: true);
        Assert.NotNull(TavrinAppOpenManager.INSTANCE);
        // An app open ad was requested, so its absence below is not for want of loading one.
        Assert.Contains(rig.network.loads, l => l.format == AdFormat.AppOpen);
        AdsHelper.ShowInterstitial(AdsPlacement.Settings_Button);
        var interstitial = rig.network.current!;
        rig.Run(1f);
        interstitial.Close();
        rig.Run(40f);
        // current keeps pointing at an ad after it closes, so the same object here means no other
        // ad followed it.
        Assert.Same(interstitial, rig.network.current);
        Assert.DoesNotContain(rig.test.log.entries, e => e.message.StartsWith("AppOpen not show", StringComparison.Ordinal));

        // A real return from the background does ask, and its ad holds the game as well.
        rig.test.host.Pause(true);
        rig.test.host.Pause(false);
        Assert.Equal(AdFormat.AppOpen, rig.network.current!.format);
        var before = Play();
        rig.Run(10f);
        Assert.Equal(before, Play());
    }

    [Fact]
    public void The_auto_click_booster_counts_its_real_time_down_only_while_the_game_is_not_held()
    {
        using var rig = new AdsRig(gameScene: true, shown: true);
        // The argument true includes inactive objects: the countdown is found before the booster
        // has started.
        var countdown = EngineObject.FindFirstObjectByType<UITextTimeCountdownMS>(true)!;
        int taps = 0;
        void Tapped(EventControlClick _) => taps++;
        StaticBus<EventControlClick>.Subscribe(Tapped);
        StaticBus<EventBoosterActive>.Post(new EventBoosterActive(BoosterType.AutoClick));
        rig.Run(5f);
        float left = countdown.timeRemain;
        Assert.Equal(FactoryConfig.boosterAutoClickDuration - 5f, left, 1);

        AdsHelper.ShowInterstitial(AdsPlacement.Upgrage_Button);
        var screen = rig.network.current!;
        int tapsBefore = taps;
        rig.Run(30f);
        // Exact equality again: 30 s behind the ad cost the booster neither time nor taps.
        Assert.Equal((left, tapsBefore), (countdown.timeRemain, taps));

        screen.Close();
        rig.Run(5f);
        Assert.Equal(left - 5f, countdown.timeRemain, 1);
        // 5 s at one tap per 0.2 s makes 25, with one either way for frame timing.
        Assert.InRange(taps - tapsBefore, 24, 26); // one every 0.2 s
        StaticBus<EventControlClick>.Unsubscribe(Tapped);
    }
}
