/*
 * Checks the rules that TavrinAdsSdk applies before it passes a request to the ads backend: start
 * delays, intervals, blocked placements, free ads and the app-open cooldown. Make builds a world
 * with a given first-open age, installs a RecordingAds as the backend and runs the clock. The
 * tests then read the backend's recorded calls, the event log, the log lines and
 * lastTimeShowInter. That stamp counts seconds since the process started, and both interstitials
 * and app-open ads use it. Remote settings take effect only after DecodeData.
 */
using Tavrin;
using TavrinSdk.Tests.Support;
using Xunit;

namespace TavrinSdk.Tests.Ads;

public sealed class AdPacingTests
{
    const string Line = "Interstitial not show: Time diff to last interstitial show time is not enough ";

    /// <summary>
    /// The first-open age is the time already passed when the process starts, so the age at a check
    /// is firstOpenAgo plus the time run: 90 s and 10 s give 100 s. The caller must dispose the
    /// world.
    /// </summary>
    static (SdkWorld w, RecordingAds ads) Make(float firstOpenAgo, float runFor = 0f)
    {
        var w = new SdkWorld(firstOpenAgo);
        var ads = new RecordingAds();
        TavrinAdsSdk.adsManager = ads;
        w.Run(runFor);
        return (w, ads);
    }

    // First-open ages are counted from the start of the process; the process then runs for `run` seconds.
    [Theory]
    [InlineData(30f, 0f, -1f, false, null)] // before the start delay: silent
    [InlineData(90f, 10f, -1f, false, "10s")] // e = 100: interval 40, only 10 s since start-up
    [InlineData(86_400f, 70f, 45f, true, null)] // a day in: interval 22, last ad 25 s ago
    [InlineData(86_400f, 70f, 65f, false, "5s")] // a rewarded ad 5 s ago holds the interstitial back too
    public void Interstitial_time_gates(float firstOpenAgo, float run, float stampAt, bool shows, string? line)
    {
        var (w, ads) = Make(firstOpenAgo);
        using var _ = w;
        if (stampAt >= 0f)
        {
            // A negative stampAt means that no ad was shown before, which leaves the stamp at 0,
            // the start of the process.
            w.Run(stampAt);
            TavrinAdsSdk.lastTimeShowInter = Time.realtimeSinceStartup;
        }
        // Runs only what is left, so the clock ends at run in every case: with run 70 and a stamp
        // at 45, another 25 s pass, more than the interval of 22.
        w.Run(run - MathF.Max(stampAt, 0f));
        int closed = 0;

        Assert.Equal(shows, TavrinAdsSdk.ShowInterstitial(() => closed++, "shop"));
        // A refusal calls back within the call, so that the game can go on. When the ad shows, the
        // callback waits for the close, which this test does not raise.
        if (!shows) Assert.Equal(1, closed);
        Assert.Equal(shows ? new[] { "ShowInterstitial" } : Array.Empty<string>(), ads.calls);
        var lines = w.Lines(Line);
        if (line is null) Assert.Empty(lines);
        else Assert.Equal(Line + line, Assert.Single(lines));
    }

    [Fact]
    public void A_shown_interstitial_logs_show_then_calls_back_once_logs_complete_and_stamps_again()
    {
        var (w, ads) = Make(86_400f, 70f);
        using var _ = w;
        var order = new List<string>();
        // The event count is read when the callback runs. "closed 1" therefore means that the show
        // was already logged and the completion was not.
        Assert.True(TavrinAdsSdk.ShowInterstitial(() => order.Add("closed " + w.eventLog.events.Count), "shop", "level", 3));
        Assert.Equal(70f, TavrinAdsSdk.lastTimeShowInter, 3);
        w.Run(1f);
        ads.Close();
        // The repeated close must bring neither a second callback nor another event.
        ads.Close();
        Assert.Equal(new[] { "closed 1" }, order);
        // The stamp moves from 70 at the show to 71 at the close, so the next interval counts from
        // the end of the ad.
        Assert.Equal(71f, TavrinAdsSdk.lastTimeShowInter, 3);
        Assert.Equal(new[] { "log_ads", "log_ads" }, w.eventLog.events.Select(e => e.name));
        Assert.Equal(new object?[] { "level", 3, "type", "INTERSTITIAL", "state", "COMPLETE", "placement", "shop", "countPlay", 0 }, w.eventLog.events[1].pairs);
    }

    public enum Refusal { NotReady, NoBackend, Blocked, FreeAds }

    /// <summary>
    /// Free ads return true although nothing was shown, while the other refusals return false. In
    /// each case the callback runs once and the stamp stays at 0, so a refusal does not start a new
    /// interval.
    /// </summary>
    [Theory]
    [InlineData(Refusal.NotReady, false)]
    [InlineData(Refusal.NoBackend, false)]
    [InlineData(Refusal.Blocked, false)]
    [InlineData(Refusal.FreeAds, true)]
    public void Refused_interstitials_call_back_at_once_and_log_nothing(Refusal refusal, bool answer)
    {
        var (w, ads) = Make(86_400f, 70f);
        using var _ = w;
        switch (refusal)
        {
            case Refusal.NotReady: ads.interstitialReady = false; break;
            case Refusal.NoBackend: TavrinAdsSdk.adsManager = null; break;
            case Refusal.Blocked:
                // The space after the comma is deliberate input: the placement must match without
                // it.
                RemoteConfig.CONFIG.blockAdsStr = "menu, shop";
                RemoteConfig.CONFIG.DecodeData();
                break;
            case Refusal.FreeAds: TavrinConfig.CONFIG.freeAds = true; break;
        }
        int closed = 0;
        Assert.Equal(answer, TavrinAdsSdk.ShowInterstitial(() => closed++, "shop"));
        Assert.Equal(1, closed);
        Assert.DoesNotContain("ShowInterstitial", ads.calls);
        Assert.Empty(w.eventLog.events);
        Assert.Equal(0f, TavrinAdsSdk.lastTimeShowInter);
    }

    /// <summary>
    /// At 11 s after the first open an interstitial would still be held back, and "shop" is blocked
    /// as well, yet the rewarded ad shows. Both the show and the completion are logged before the
    /// reward callback runs.
    /// </summary>
    [Fact]
    public void Rewarded_ignores_the_timetable_and_the_block_list_and_logs_before_the_reward()
    {
        var (w, ads) = Make(10f, 1f);
        using var _ = w;
        RemoteConfig.CONFIG.blockAdsStr = "shop";
        RemoteConfig.CONFIG.DecodeData();
        var order = new List<string>();
        TavrinAdsSdk.ShowRewarded(ok => order.Add($"reward {ok} after {w.eventLog.events.Count} logs"), "shop");
        w.Run(0.5f);
        ads.Reward(true);
        Assert.Equal(new[] { "reward True after 2 logs" }, order);
        // The pairs are a flat list of names and values; without extra parameters, index 3 holds
        // the value of "state".
        Assert.Equal("COMPLETE", w.eventLog.events[1].pairs[3]);
        Assert.Equal(new[] { "ad_show_rewarded", "ad_complete_rewarded" }, w.analytics.events.Select(e => e.name));
    }

    /// <summary>
    /// No ad is ready in either case, so only the free-ads setting decides the answer.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)] // nothing ready: no reward at once
    [InlineData(true, false, true)] // free ads: reward at once
    public void Rewarded_without_an_ad_answers_at_once(bool free, bool ready, bool reward)
    {
        var (w, ads) = Make(86_400f);
        using var _ = w;
        TavrinConfig.CONFIG.freeAds = free;
        ads.rewardedReady = ready;
        var answers = new List<bool>();
        TavrinAdsSdk.ShowRewarded(answers.Add, "shop");
        Assert.Equal(new[] { reward }, answers);
        Assert.Empty(w.eventLog.events);
    }

    [Theory]
    [InlineData(40f, 20f, false)] // stamped 40 s after start-up, resumed 20 s later: cooldown
    [InlineData(12f, 5f, true)] // a stamp of 15 s or less never blocks
    [InlineData(0f, 60f, true)]
    public void App_open_cooldown(float stampAt, float later, bool requested)
    {
        var (w, ads) = Make(86_400f);
        using var _ = w;
        w.Run(stampAt);
        // With stampAt 0 the stamp keeps its initial 0, which stands for no earlier ad.
        if (stampAt > 0f) TavrinAdsSdk.lastTimeShowInter = Time.realtimeSinceStartup;
        w.Run(later);
        int completed = 0;
        TavrinAdsSdk.ShowAppOpen(() => completed++);
        Assert.Equal(requested, ads.calls.Contains("ShowAppOpen"));
        if (!requested)
        {
            Assert.Equal(1, completed);
            Assert.Single(w.Lines("AppOpen not show: Time diff to last interstitial show time is not enough " + later.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s"));
        }
        else
        {
            ads.Close();
            Assert.Equal(1, completed);
        }
    }

    /// <summary>
    /// Without a backend, and with one that answers within the call, the callback runs but the
    /// stamp stays at 0. Only the ad that stays open stamps, at 50 s when it shows and at 52 s when
    /// it closes.
    /// </summary>
    [Fact]
    public void App_open_answers_once_on_every_path_and_stamps_only_when_an_ad_showed()
    {
        var (w, ads) = Make(86_400f, 50f);
        using var _ = w;
        int completed = 0;

        TavrinAdsSdk.adsManager = null;
        TavrinAdsSdk.ShowAppOpen(() => completed++);
        Assert.Equal(1, completed);

        TavrinAdsSdk.adsManager = ads;
        ads.answerAtOnce = true;
        TavrinAdsSdk.ShowAppOpen(() => completed++);
        Assert.Equal(2, completed);
        Assert.Equal(0f, TavrinAdsSdk.lastTimeShowInter);

        ads.answerAtOnce = false;
        TavrinAdsSdk.ShowAppOpen(() => completed++);
        Assert.Equal(50f, TavrinAdsSdk.lastTimeShowInter, 3);
        w.Run(2f);
        ads.Close();
        Assert.Equal(3, completed);
        Assert.Equal(52f, TavrinAdsSdk.lastTimeShowInter, 3);
    }

    /// <summary>
    /// Unlike interstitials and rewarded ads, app-open ads still reach the backend when ads are
    /// free. A null callback is accepted.
    /// </summary>
    [Fact]
    public void Free_ads_still_run_the_app_open_gates_and_show_it()
    {
        var (w, ads) = Make(86_400f, 1f);
        using var _ = w;
        TavrinConfig.CONFIG.freeAds = true;
        TavrinAdsSdk.ShowAppOpen(null);
        Assert.Equal(new[] { "ShowAppOpen" }, ads.calls);
        Assert.Empty(w.eventLog.events);
    }

    /// <summary>
    /// The age of 61 s is past the fallback start delay of 60 s, so the refusal comes from the
    /// interval: no time has passed since start-up, and 60 s are needed.
    /// </summary>
    [Fact]
    public void Remote_timetable_with_an_empty_start_list_falls_back_to_a_minute()
    {
        var (w, _) = Make(61f, 0f);
        using var __ = w;
        RemoteConfig.CONFIG.adsConfigStr = """{"listTimeStartToShowInterstitial":[]}""";
        RemoteConfig.CONFIG.DecodeData();
        Assert.Equal(60f, RemoteConfig.CONFIG.GetTimeStartToShowInterstitial());
        Assert.Equal(60f, RemoteConfig.CONFIG.GetTimeBetweenShowInterstitial());
        Assert.False(TavrinAdsSdk.IsInterstitialOKToShow());
    }

    /// <summary>
    /// An age equal to the delay is enough: 30 s against 30 s shows, 20 s does not.
    /// </summary>
    [Theory]
    [InlineData(20f, 30f, false)]
    [InlineData(30f, 30f, true)]
    public void Banner_and_medium_rectangle_wait_for_their_start_delays(float firstOpenAgo, float delay, bool shows)
    {
        var (w, ads) = Make(firstOpenAgo);
        using var _ = w;
        RemoteConfig.CONFIG.adsConfigStr = $$"""{"timeStartToShowBanner":{{delay}},"timeStartToShowMREC":{{delay}}}""";
        RemoteConfig.CONFIG.DecodeData();
        TavrinAdsSdk.ShowBanner(AdsViewPosition.BottomCenter);
        Assert.Equal(shows, TavrinAdsSdk.ShowMREC("shop", AdsViewPosition.Centered));
        Assert.Equal(shows ? new[] { "ShowBanner BottomCenter", "ShowMREC Centered" } : Array.Empty<string>(), ads.calls);
    }

    /// <summary>
    /// The check takes no placement, so blocking "shop" leaves it true. Without a backend the
    /// queries answer false and a zero size instead of throwing.
    /// </summary>
    [Fact]
    public void Check_need_show_follows_the_gates_and_readiness_but_not_placements()
    {
        var (w, ads) = Make(86_400f, 70f);
        using var _ = w;
        RemoteConfig.CONFIG.blockAdsStr = "shop";
        RemoteConfig.CONFIG.DecodeData();
        Assert.True(TavrinAdsSdk.CheckNeedShowInterstitial());
        ads.interstitialReady = false;
        Assert.False(TavrinAdsSdk.CheckNeedShowInterstitial());
        TavrinAdsSdk.adsManager = null;
        Assert.False(TavrinAdsSdk.IsInterstitialReady());
        Assert.Equal(Vector2.Zero, TavrinAdsSdk.GetBannerSize());
    }

    /// <summary>
    /// The resume makes the first request, and the two calls to CheckShowAppOpenFirst add just one
    /// more. Both of those calls write their log line, so the lines count calls, not ads. The
    /// resume ad stamps at 1 s, too early in the run for the cooldown to block the next one.
    /// </summary>
    [Fact]
    public void Resume_asks_for_an_app_open_ad_and_the_first_app_open_runs_once()
    {
        var (w, ads) = Make(86_400f, 1f);
        using var _ = w;
        var manager = new GameObject("TavrinAppOpen").AddComponent<TavrinAppOpenManager>();
        Assert.Same(manager, TavrinAppOpenManager.INSTANCE);
        w.test.host.Pause(true);
        w.test.host.Pause(false);
        Assert.Equal(new[] { "ShowAppOpen" }, ads.calls);

        RemoteConfig.CONFIG.adsConfigStr = """{"showAppOpenFirst":true}""";
        RemoteConfig.CONFIG.DecodeData();
        ads.Close();
        manager.CheckShowAppOpenFirst();
        manager.CheckShowAppOpenFirst();
        Assert.Equal(2, ads.calls.Count);
        Assert.Equal(2, w.Lines("CheckShowAppOpenFirst").Count);
    }

    /// <summary>
    /// The null placement is logged as an empty text, and the "level" pair with its null value is
    /// left out of the event. The reward still arrives.
    /// </summary>
    [Fact]
    public void A_missing_placement_or_value_never_stops_the_callers_callback()
    {
        var (w, ads) = Make(86_400f, 70f);
        using var _ = w;
        var rewards = new List<bool>();
        TavrinAdsSdk.ShowRewarded(rewards.Add, null!, "level", null);
        w.Run(0.5f);
        ads.Reward(true);
        Assert.Equal(new[] { true }, rewards);
        Assert.Equal(new object?[] { "type", "REWARDED", "state", "COMPLETE", "placement", "", "countPlay", 0 }, w.eventLog.events[^1].pairs);
    }
}
