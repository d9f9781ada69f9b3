/*
 * Tests the AdMob backend from consent through loading, showing, reward answers, revenue reports
 * and the banner. The first class runs it on the house network: a Rig builds the world, places the
 * network and consent in the static TavrinServices, and Start then creates the backend and answers
 * the dialog. The second class hands a scripted network straight to the backend, so that a test
 * decides when an ad fills, closes or pays, and on which thread. Time passes only while a test
 * calls Run, so an assertion placed right after a show call, with no Run between, also proves that
 * the answer came at once.
 */
using Services.Ads;
using Tavrin;
using TavrinSdk.Tests.Support;
using Xunit;

namespace TavrinSdk.Tests.Ads;

/// <summary>The ad backend on the desktop's house network, with the consent dialog answered in the window.</summary>
public sealed class AdBackendTests
{
    /// <summary>
    /// One world with its house network and consent. A test can still change options, config or
    /// files between the constructor and Start, because the backend does not exist until Start
    /// creates it.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly SdkWorld w;
        public readonly HouseAdNetwork network;
        public readonly HouseConsent consent;
        public AdsAdmob? ads;

        /// <summary>
        /// The world comes first because the consent keeps its file in the world's data folder. The
        /// options callback runs after the defaults are set, so a test overrides only what it
        /// names; the defaults give instant loads, an ad closable after 1 s and a rewarded ad of 2
        /// s.
        /// </summary>
        public Rig(string? dataDir = null, Action<HouseAdOptions>? options = null)
        {
            w = new SdkWorld(dataDir: dataDir);
            var o = new HouseAdOptions { loadDelay = 0f, closableAfter = 1f, rewardedDuration = 2f };
            options?.Invoke(o);
            network = new HouseAdNetwork(o);
            consent = new HouseConsent(w.test.dataDir);
            TavrinServices.adsNetwork = network;
            TavrinServices.consent = consent;
        }

        /// <summary>
        /// Creates the backend and gives it 0.1 s to open the consent dialog, then 0.5 s for the
        /// loads that follow an answer. With true or false the dialog must be open by then, or the
        /// call fails on a null dialog; pass null where no dialog is expected or the form is made
        /// to fail.
        /// </summary>
        public AdsAdmob Start(bool? answer = true)
        {
            ads = new AdsAdmob();
            w.Run(0.1f);
            if (answer is { } accepted) consent.dialog!.Answer(accepted);
            w.Run(0.5f);
            return ads;
        }

        /// <summary>
        /// Counts load requests, not filled ads: a load that ends without an ad is counted too,
        /// which the retry tests depend on.
        /// </summary>
        public int Loads(AdFormat format) => network.loads.Count(l => l.format == format);

        public void Dispose() => w.Dispose();
    }

    /// <summary>
    /// The three full-screen formats are compared as a sequence, so their load order is part of the
    /// check. The banner is not among the recorded loads; it is checked through the network's
    /// banner object, which must exist but stay hidden until it is shown.
    /// </summary>
    [Fact]
    public void Accepted_consent_starts_the_network_and_loads_each_format_and_a_hidden_banner()
    {
        using var rig = new Rig();
        var ads = rig.Start(answer: true);
        Assert.True(rig.network.isInitialized);
        Assert.Equal(new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen }, rig.network.loads.Select(l => l.format));
        Assert.True(ads.IsInterstitialReady() && ads.IsRewardedReady() && ads.IsBannerReady());
        Assert.False(rig.network.banner!.isVisible);
        Assert.Equal(new Vector2(Screen.width, AdSize.AnchoredAdaptive(Screen.width).height), ads.GetBannerSize());
    }

    [Fact]
    public void A_refusal_is_kept_and_no_ad_is_ever_loaded()
    {
        // The folder belongs to the test and not to a rig, so the refusal saved in the first run
        // is still there for the second; the finally block removes it after both worlds have
        // ended.
        string dir = Pref.EncryptUtilsTests.NewDir();
        try
        {
            using (var rig = new Rig(dir))
            {
                var ads = rig.Start(answer: false);
                rig.w.Run(5f);
                Assert.Empty(rig.network.loads);
                Assert.False(ads.IsBannerReady());
                Assert.Equal(Vector2.Zero, ads.GetBannerSize());
                int answers = 0;
                // The sum tells the answers apart: a refused reward adds 1 and the closed
                // interstitial adds 1, giving 2, while a granted reward would give 101. Both
                // callbacks must run even though no ad can be shown, or a caller would wait
                // forever.
                ads.ShowRewarded(ok => answers += ok ? 100 : 1);
                ads.ShowInterstitial(() => answers++);
                Assert.Equal(2, answers);
            }
            using (var rig = new Rig(dir))
            {
                // No answer is passed because the kept refusal must prevent the dialog from
                // opening at all.
                rig.Start(answer: null);
                Assert.Null(rig.consent.dialog);
                Assert.False(rig.network.isInitialized);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(false, false)] // no answer settled: no ads
    [InlineData(true, true)] // an acceptance kept from an earlier run still stands
    public void A_consent_error_loads_ads_only_on_a_settled_acceptance(bool acceptedBefore, bool loads)
    {
        using var rig = new Rig();
        if (acceptedBefore)
        {
            // The kept acceptance is written by hand after the consent object was built but before
            // Start, so it counts only if the file is read later than the constructor. The folder
            // is created first because writing a file does not create its parent.
            Directory.CreateDirectory(rig.w.test.dataDir);
            File.WriteAllText(Path.Combine(rig.w.test.dataDir, HouseConsent.FileName), """{"answer":"accepted"}""");
        }
        rig.consent.failForm = true;
        rig.Start(answer: null);
        rig.w.Run(1f);
        // Three loads means one for each full-screen format, as in the accepted case.
        Assert.Equal(loads, rig.network.loads.Count == 3);
        Assert.Equal(loads, rig.network.isInitialized);
    }

    [Fact]
    public void A_consent_update_error_without_a_kept_answer_loads_nothing()
    {
        using var rig = new Rig();
        rig.consent.failUpdate = true;
        rig.Start(answer: null);
        rig.w.Run(1f);
        Assert.Empty(rig.network.loads);
    }

    [Fact]
    public void Loads_that_keep_failing_are_tried_three_times_five_and_fifteen_seconds_apart()
    {
        // Only the interstitial gets no ad; the other formats load normally and so must not be
        // retried.
        using var rig = new Rig(options: o => o.noFill.Add(AdFormat.Interstitial));
        rig.Start();
        // The last try comes about 15 s after the first, so a run of 60 s leaves some 45 s in
        // which a fourth would show up. The small frame step keeps the measured times within the
        // narrow ranges below.
        rig.w.Run(60f, 0.05f);
        var times = rig.network.loads.Where(l => l.format == AdFormat.Interstitial).Select(l => l.time).ToArray();
        Assert.Equal(3, times.Length);
        Assert.InRange(times[1] - times[0], 5.1f, 5.25f);
        // Both ranges count from the first load. The waits are therefore about 5 s and then about
        // 10 s, which puts the third try near 15 s.
        Assert.InRange(times[2] - times[0], 15.2f, 15.4f);
        // One rewarded load plus one app-open load plus 1 makes 3, so neither format was asked for
        // again.
        Assert.Equal(3, rig.Loads(AdFormat.Rewarded) + rig.Loads(AdFormat.AppOpen) + 1);
    }

    [Fact]
    public void The_failure_count_starts_again_after_a_successful_load()
    {
        using var rig = new Rig(options: o => o.noFill.Add(AdFormat.Interstitial));
        var ads = rig.Start();
        // Start has already used up one failed load. With the block lifted, the retry about 5 s
        // later succeeds, which makes two loads and sets the count back to 0.
        rig.network.options.noFill.Clear();
        rig.w.Run(5.5f, 0.05f);
        Assert.Equal(2, rig.Loads(AdFormat.Interstitial));
        Assert.Equal(0, ads.interstitial.loadAttempt);

        rig.network.options.noFill.Add(AdFormat.Interstitial);
        ads.ShowInterstitial(null);
        // The ad may be closed only after 1 s, so 1.1 s pass before Close.
        rig.w.Run(1.1f, 0.05f);
        rig.network.current!.Close();
        rig.w.Run(0.5f, 0.05f); // close delay, reload, failure
        Assert.Equal(1, ads.interstitial.loadAttempt);
        float failedAt = rig.network.loads.Last().time;
        rig.w.Run(6f, 0.05f);
        Assert.Equal(4, rig.Loads(AdFormat.Interstitial));
        // The fourth load comes about 5 s after the third failed. Had the count not started again,
        // this would be a later failure in the series, with the longer wait or no retry.
        Assert.InRange(rig.network.loads.Last().time - failedAt, 5.1f, 5.25f);
    }

    [Theory]
    [InlineData(0.5f, false)] // closed before the end: no reward
    [InlineData(2.5f, true)] // watched to the end
    public void Rewarded_answers_by_the_recorded_impression_two_tenths_after_the_close(float watch, bool reward)
    {
        // The rewarded ad lasts 2 s, so 0.5 s ends before the reward and 2.5 s after it. The
        // answer must still be missing 0.1 s after the close and be there at 0.3 s; by then the
        // close has also requested the next ad, the second load.
        using var rig = new Rig();
        var ads = rig.Start();
        var answers = new List<bool>();
        ads.ShowRewarded(answers.Add);
        rig.w.Run(watch);
        rig.network.current!.Close();
        rig.w.Run(0.1f);
        Assert.Empty(answers);
        rig.w.Run(0.2f);
        Assert.Equal(new[] { reward }, answers);
        Assert.Equal(2, rig.Loads(AdFormat.Rewarded));
    }

    [Fact]
    public void A_show_that_fails_answers_at_once_and_loads_the_format_again()
    {
        using var rig = new Rig(options: o => o.failShow.Add(AdFormat.Rewarded));
        var ads = rig.Start();
        var answers = new List<bool>();
        ads.ShowRewarded(answers.Add);
        // No frame has run since the call, so the refusal came from within ShowRewarded itself.
        Assert.Equal(new[] { false }, answers);
        rig.w.Run(0.5f);
        Assert.Equal(2, rig.Loads(AdFormat.Rewarded));
        Assert.True(ads.IsRewardedReady());
    }

    [Fact]
    public void An_empty_unit_id_leaves_the_format_off()
    {
        using var rig = new Rig();
        // Emptied before Start, since the backend is created there. The caller's callback must
        // still run once, so that a game waiting for the ad to close can go on.
        TavrinConfig.CONFIG.admobInterstitial = "";
        var ads = rig.Start();
        int closed = 0;
        ads.ShowInterstitial(() => closed++);
        Assert.Equal(1, closed);
        Assert.False(ads.IsInterstitialReady());
        Assert.Equal(0, rig.Loads(AdFormat.Interstitial));
    }

    [Fact]
    public void A_paid_impression_reports_exact_decimal_revenue_to_both_services()
    {
        // Micros are millionths: 1,234,567 of them are 1.234567 in the currency. The values are
        // compared without a tolerance, so a detour through float would fail here.
        using var rig = new Rig(options: o => o.paidMicros = 1_234_567);
        var ads = rig.Start();
        ads.ShowInterstitial(null);
        var revenue = Assert.Single(rig.w.attribution.revenues);
        Assert.Equal(("admob_sdk", 1.234567, "USD"), (revenue.source, revenue.revenue!.Value, revenue.currency));
        var (name, parameters) = Assert.Single(rig.w.analytics.events);
        Assert.Equal("ad_impression", name);
        Assert.Equal(new Services.Analytics.Parameter[] { new("ad_platform", "Admob"), new("value", 1.234567), new("currency", "USD") }, parameters);
    }

    [Fact]
    public void The_banner_shows_where_it_was_made_and_moves_only_when_told()
    {
        using var rig = new Rig();
        var ads = rig.Start();
        var banner = rig.network.banner!;
        // The position given to ShowBanner does not move the banner, which stays at the bottom;
        // only SetBannerPosition does.
        ads.ShowBanner(AdsViewPosition.TopLeft);
        Assert.True(banner.isVisible);
        Assert.Equal(AdPosition.Bottom, banner.position);
        ads.SetBannerPosition(AdsViewPosition.TopLeft);
        Assert.Equal(AdPosition.TopLeft, banner.position);
        ads.HideBanner();
        Assert.False(banner.isVisible);
    }

    /// <summary>
    /// The network has no centre-left or centre-right, so both become the centre. A value outside
    /// the enum, such as 42, falls back to the bottom.
    /// </summary>
    [Theory]
    [InlineData(AdsViewPosition.TopLeft, AdPosition.TopLeft)]
    [InlineData(AdsViewPosition.TopCenter, AdPosition.Top)]
    [InlineData(AdsViewPosition.TopRight, AdPosition.TopRight)]
    [InlineData(AdsViewPosition.Centered, AdPosition.Center)]
    [InlineData(AdsViewPosition.CenterLeft, AdPosition.Center)]
    [InlineData(AdsViewPosition.CenterRight, AdPosition.Center)]
    [InlineData(AdsViewPosition.BottomLeft, AdPosition.BottomLeft)]
    [InlineData(AdsViewPosition.BottomCenter, AdPosition.Bottom)]
    [InlineData(AdsViewPosition.BottomRight, AdPosition.BottomRight)]
    [InlineData((AdsViewPosition)42, AdPosition.Bottom)]
    public void Banner_positions_map_to_the_network(AdsViewPosition given, AdPosition expected)
        => Assert.Equal(expected, AdsAdmob.ConvertBannerPosition(given));
}

/// <summary>The backend against a network whose notifications the test raises, from any thread and more than once.</summary>
public sealed class AdBackendNotificationTests
{
    /// <summary>
    /// Builds a backend whose loads have been requested but stay open until the test calls Fill.
    /// The caller owns the returned world and must dispose of it.
    /// </summary>
    static (SdkWorld w, ScriptedNetwork net, AdsAdmob ads) Make()
    {
        var w = new SdkWorld();
        var net = new ScriptedNetwork();
        var ads = new AdsAdmob(net, new AgreedConsent());
        w.Run(0.5f);
        return (w, net, ads);
    }

    [Fact]
    public void A_repeated_or_late_notification_does_not_call_the_caller_again()
    {
        var (w, net, ads) = Make();
        using var _ = w;
        var ad = net.Fill(AdFormat.Interstitial);
        int closed = 0;
        ads.ShowInterstitial(() => closed++);
        ad.Closed();
        ad.Closed();
        w.Run(0.5f);
        ad.Failed();
        ad.Closed();
        w.Run(0.5f);
        Assert.Equal(1, closed);
        // One load at the start and one after the close; the late failure must not cause a third.
        Assert.Equal(2, net.loads.Count(l => l.format == AdFormat.Interstitial));
    }

    [Fact]
    public void A_late_impression_of_an_earlier_ad_rewards_only_that_ad()
    {
        // The first ad's impression arrives twice: once within its close delay, where it still
        // earns the reward, and once while the second ad is showing. If the backend kept one flag
        // for the format instead of one for each ad, the second answer would wrongly be true.
        var (w, net, ads) = Make();
        using var _ = w;
        var answers = new List<bool>();
        var first = net.Fill(AdFormat.Rewarded);
        ads.ShowRewarded(answers.Add);
        first.Closed();
        first.Impression();  // within the close delay: still the ad being answered for
        w.Run(0.5f);
        var second = net.Fill(AdFormat.Rewarded);
        ads.ShowRewarded(answers.Add);
        first.Impression();  // long after its own answer
        second.Closed();
        w.Run(0.5f);

        Assert.Equal(new[] { true, false }, answers);
    }

    [Fact]
    public void Notifications_from_other_threads_are_handled_on_the_main_thread()
    {
        var (w, net, ads) = Make();
        using var _ = w;
        var ad = net.Fill(AdFormat.Rewarded);
        int mainThread = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        bool? result = null;
        ads.ShowRewarded(ok => (answeredOn, result) = (Environment.CurrentManagedThreadId, ok));
        var worker = new Thread(() => { ad.Impression(); ad.Paid(2_000_000); ad.Closed(); });
        worker.Start();
        worker.Join();
        // Join guarantees that all three notifications have been raised, yet no frame has run, so
        // nothing may have been answered. The next Run handles them on the test's own thread.
        Assert.Null(result);
        w.Run(1f);
        Assert.Equal((mainThread, true), (answeredOn, result));
        Assert.Equal(2.0, w.attribution.revenues.Single().revenue);
    }

    [Theory]
    [InlineData(true, "bottom")]
    [InlineData(false, null)]
    public void A_collapsible_banner_asks_to_collapse_at_its_bottom_edge(bool collapsible, string? extra)
    {
        using var w = new SdkWorld();
        // Set before the backend is created, because the banner request is made from this setting.
        // When the setting is off the extra is absent, and the lookup gives null.
        TavrinConfig.CONFIG.admobBannerCollapsible = collapsible;
        var net = new ScriptedNetwork();
        _ = new AdsAdmob(net, new AgreedConsent());
        w.Run(0.5f);
        var request = Assert.Single(net.banner!.requests);
        Assert.Equal(extra, request.extras.GetValueOrDefault("collapsible"));
    }
}
