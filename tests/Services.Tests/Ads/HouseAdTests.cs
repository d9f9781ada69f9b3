/*
 * Checks the built-in ad network and consent form: when ads answer a load, which events a show
 * raises and in which order, and what is kept on disk. Most ad tests load through Loaded,
 * subscribe with Record before showing, and then step the world's clock and close the screen by
 * hand. Load answers arrive through callbacks during later frames, so a test must step the world
 * before it reads a result.
 */
using Services.Ads;
using Xunit;

namespace Services.Tests.Ads;

public sealed class HouseAdTests
{
    /// <summary>
    /// Works only with a loadDelay of 0, where two frames are enough for the answer; a longer delay
    /// or a failed load would return null in spite of the non-null return type.
    /// </summary>
    static IFullScreenAd Loaded(TestWorld w, HouseAdNetwork network, AdFormat format)
    {
        IFullScreenAd? ad = null;
        network.Load(format, "unit", new AdRequest(), (a, _) => ad = a);
        w.Step(2);
        return ad!;
    }

    /// <summary>
    /// One shared list keeps the order across the different events, so a test can compare the whole
    /// sequence. It must be attached before Show, which raises the first events itself.
    /// </summary>
    static List<string> Record(IFullScreenAd ad)
    {
        var events = new List<string>();
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += v => events.Add("paid " + v.valueMicros);
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed");
        return events;
    }

    [Fact]
    public void An_interstitial_pays_on_show_and_closes_only_after_its_delay()
    {
        using var w = new TestWorld();
        var network = new HouseAdNetwork(new HouseAdOptions { loadDelay = 0f, closableAfter = 3f, paidMicros = 1500 });
        var ad = Loaded(w, network, AdFormat.Interstitial);
        var events = Record(ad);
        ad.Show();
        // An ad can be shown once: it is used up as soon as Show is called, not when it closes.
        Assert.False(ad.CanShowAd());
        var screen = network.current!;
        Assert.False(screen.closeButton!.interactable);
        // Close is also called directly, past the disabled button, at 0 s and at 2 s. Both calls
        // come before the 3 s limit and must raise no event.
        screen.Close();
        w.Step(100, 0.02f); // 2 s
        screen.Close();
        Assert.Equal(new[] { "impression", "paid 1500" }, events);
        // 160 frames of 0.02 s make 3.2 s in all, so the ad can now be closed. Of the two calls
        // that follow, only the first raises "closed".
        w.Step(60, 0.02f); // past 3 s
        Assert.True(screen.closeButton.interactable);
        screen.Close();
        screen.Close();
        Assert.Equal(new[] { "impression", "paid 1500", "closed" }, events);
        w.Step();
        Assert.False(EngineObject.IsAlive(screen));
    }

    /// <summary>
    /// Unlike an interstitial, a rewarded ad reports impression and payment only after its full 5
    /// s. Closed at 2 s, it still closes but gives just "closed"; the 1500 is the options' default,
    /// as the test sets no amount.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(5.1f, true)]
    public void A_rewarded_ad_records_its_impression_only_when_watched_to_the_end(float watched, bool impression)
    {
        using var w = new TestWorld();
        var network = new HouseAdNetwork(new HouseAdOptions { loadDelay = 0f, rewardedDuration = 5f });
        var ad = Loaded(w, network, AdFormat.Rewarded);
        var events = Record(ad);
        ad.Show();
        w.host.RunFor(watched, 0.05f);
        Assert.Equal(impression, network.current!.watchedToEnd);
        network.current.Close();
        Assert.Equal(impression ? new[] { "impression", "paid 1500", "closed" } : new[] { "closed" }, events);
    }

    [Fact]
    public void Loads_answer_after_their_delay_and_no_fill_or_a_failed_show_is_reported()
    {
        using var w = new TestWorld();
        var options = new HouseAdOptions { loadDelay = 1f };
        options.noFill.Add(AdFormat.AppOpen);
        options.failShow.Add(AdFormat.Interstitial);
        var network = new HouseAdNetwork(options);
        var answers = new List<string>();
        // The error's message is noted, or "ad" if one came without an error, so the list also
        // shows whether the answer was of the wrong kind.
        network.Load(AdFormat.AppOpen, "a", new AdRequest(), (ad, error) => answers.Add(error?.message ?? "ad"));
        IFullScreenAd? inter = null;
        network.Load(AdFormat.Interstitial, "i", new AdRequest(), (ad, _) => inter = ad);
        // 0.9 s is just short of the 1 s delay, and the next 0.2 s take it to 1.1 s.
        w.host.RunFor(0.9f, 0.1f);
        Assert.Empty(answers);
        w.host.RunFor(0.2f, 0.1f);
        Assert.Equal(new[] { "No fill." }, answers);
        var events = Record(inter!);
        inter!.Show();
        Assert.Equal(new[] { "failed" }, events);
        // A failed show must leave no screen behind as the current one.
        Assert.Null(network.current);
    }

    [Theory]
    [InlineData(AdPosition.Top, 0.5f, 1f)]
    [InlineData(AdPosition.TopLeft, 0f, 1f)]
    [InlineData(AdPosition.TopRight, 1f, 1f)]
    [InlineData(AdPosition.Center, 0.5f, 0.5f)]
    [InlineData(AdPosition.Bottom, 0.5f, 0f)]
    [InlineData(AdPosition.BottomLeft, 0f, 0f)]
    [InlineData(AdPosition.BottomRight, 1f, 0f)]
    public void The_banner_strip_sits_at_its_position_and_pays_once_per_load_when_seen(AdPosition position, float x, float y)
    {
        using var w = new TestWorld();
        var network = new HouseAdNetwork(new HouseAdOptions { loadDelay = 0f });
        // Created at the bottom and moved afterwards, so the rows test SetPosition and not just
        // the starting position.
        var banner = (HouseBanner)network.CreateBanner("b", AdSize.AnchoredAdaptive(1080), AdPosition.Bottom);
        int paid = 0;
        banner.OnAdPaid += _ => paid++;
        banner.SetPosition(position);
        Assert.Equal(new Vector2(x, y), banner.strip.anchorMin);
        // With the pivot equal to the anchor the strip touches the edge from inside: at the top
        // both have y = 1, so it hangs down from there.
        Assert.Equal(new Vector2(x, y), banner.strip.pivot);
        banner.LoadAd(new AdRequest());
        w.Step(2);
        Assert.True(banner.isLoaded);
        Assert.Equal(0, paid);
        // Loading alone pays nothing. The first Show pays, and showing again after Hide does not,
        // as no new ad was loaded in between.
        banner.Show();
        banner.Hide();
        banner.Show();
        Assert.Equal(1, paid);
        Assert.Equal((1080f, 168f), (banner.GetWidthInPixels(), banner.GetHeightInPixels()));
    }

    [Fact]
    public void The_consent_answer_is_asked_once_and_kept_and_a_damaged_record_is_an_error()
    {
        using var w = new TestWorld();
        var consent = new HouseConsent(w.dataDir);
        var results = new List<string>();
        consent.Update(e => results.Add("update " + (e is null)));
        w.Step(2);
        consent.LoadAndShowConsentFormIfRequired(e => results.Add("form " + (e is null)));
        Assert.NotNull(consent.dialog);
        consent.dialog!.acceptButton!.onClick.Invoke();
        Assert.True(consent.canRequestAds);
        Assert.Equal(new[] { "update True", "form True" }, results);

        // A second instance on the same folder stands for the next run: it reads the stored
        // answer, so no dialog appears and ads are allowed.
        var again = new HouseConsent(w.dataDir);
        again.Update(_ => { });
        again.LoadAndShowConsentFormIfRequired(_ => { });
        Assert.Null(again.dialog);
        Assert.True(again.canRequestAds);

        File.WriteAllText(Path.Combine(w.dataDir, HouseConsent.FileName), "garbage");
        ConsentError? error = null;
        new HouseConsent(w.dataDir).Update(e => error = e);
        w.Step(5); // the main-thread queue runs one action a frame
        Assert.NotNull(error);
        // The unreadable record is moved aside under a new name instead of being overwritten, so
        // its content can still be examined.
        Assert.Single(Directory.GetFiles(w.dataDir, HouseConsent.FileName + ".damaged-*"));
    }
}
