/*
 * Feeds raw setting strings to a RemoteConfig and checks what DecodeData makes of them. The
 * getters and the blocked set depend on that call, so it comes before the values are read.
 */
using Tavrin;
using TavrinSdk.Tests.Support;
using Xunit;

namespace TavrinSdk.Tests.Firebase;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// The start is the first entry of its list; the interval is picked by how many start times
    /// have been strictly passed. With the defaults, 60 s has passed none and gives 60, 61 s has
    /// passed one and gives 40, and 301 s has passed two and gives 22. At 700 s three stages are
    /// passed but the list holds one interval, so its last entry, 40, is used. A null timetable or
    /// interval list gives 60.
    /// </summary>
    [Theory]
    [InlineData("""{"listTimeStartToShowInterstitial":[120]}""", 200f, 120f, 40f)]
    [InlineData("""{"listTimeStartToShowInterstitial":[120]}""", 100f, 120f, 60f)]
    [InlineData("""{"listTimeStartToShowInterstitial":[60,300,600],"listTimeBetweenShowInterstitial":[40]}""", 700f, 60f, 40f)]
    [InlineData(null, 60f, 60f, 60f)]
    [InlineData(null, 61f, 60f, 40f)]
    [InlineData(null, 301f, 60f, 22f)]
    [InlineData("null", 301f, 60f, 60f)]
    [InlineData("""{"listTimeBetweenShowInterstitial":null}""", 301f, 60f, 60f)]
    public void Interstitial_start_and_interval_follow_the_stage_lists(string? adsConfigStr, float sinceFirstOpen, float start, float interval)
    {
        using var w = new SdkWorld(sinceFirstOpen);
        var config = new RemoteConfig { adsConfigStr = adsConfigStr };
        config.DecodeData();
        Assert.Equal(start, config.GetTimeStartToShowInterstitial());
        Assert.Equal(interval, config.GetTimeBetweenShowInterstitial());
    }

    [Fact]
    public void Blocked_placements_are_trimmed_kept_with_the_empty_name_and_matched_exactly()
    {
        using var w = new SdkWorld();
        var config = new RemoteConfig { blockAdsStr = " shop , menu,,Break " };
        Assert.Empty(config.setBlockAds);
        config.DecodeData();
        Assert.Equal(new[] { "", "Break", "menu", "shop" }, config.setBlockAds.Order(StringComparer.Ordinal));
        Assert.True(config.IsBlockAds("shop"));
        Assert.False(config.IsBlockAds("Shop"));
        // A null name is not taken for the empty name, which is in the set.
        Assert.False(config.IsBlockAds(null));
    }

    [Fact]
    public void A_timetable_that_is_not_json_gives_an_error_line_and_the_default_timetable()
    {
        using var w = new SdkWorld();
        var config = new RemoteConfig { adsConfigStr = "{not json" };
        config.DecodeData();
        Assert.Equal(new List<float> { 60, 300 }, config.adsConfig!.listTimeStartToShowInterstitial);
        Assert.Single(w.log.entries, e => e.type == LogType.Error);
    }
}
