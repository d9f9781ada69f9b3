/*
 * Checks how TavrinConfig.CONFIG finds its asset, caches it and falls back to defaults, and how
 * AppUtils turns milliseconds into seconds. The tests steer both through static hooks, s_path and
 * s_clock.
 */
using Tavrin;
using Xunit;

namespace TavrinSdk.Tests.Core;

public sealed class TavrinConfigTests
{
    [Fact]
    public void The_packaged_settings_load_once_and_ship_no_key_or_address()
    {
        using var w = new TestWorld();
        var config = TavrinConfig.CONFIG;
        Assert.Same(config, TavrinConfig.CONFIG);
        Assert.Equal("", config.maxSdkKey);
        Assert.Equal("", config.cipherKey);
        Assert.Equal("", config.remoteConfigUrl);
        Assert.Equal("", config.analyticsUrl);
        Assert.Equal("", config.attributionUrl);
        Assert.DoesNotContain(w.log.entries, e => e.type != LogType.Log);
    }

    [Fact]
    public void A_missing_asset_gives_the_defaults_with_one_warning_and_is_looked_for_again()
    {
        using var w = new TestWorld();
        // Changing the path makes the next read look for the asset there. The second read below
        // returns the same default object and adds no second warning.
        TavrinConfig.s_path = "TavrinSdk/NotThere";
        var stand = TavrinConfig.CONFIG;
        Assert.Same(stand, TavrinConfig.CONFIG);
        Assert.Equal("zuqo", stand.appToken);
        Assert.False(stand.freeAds);
        Assert.Equal("", stand.admobInterstitial);
        Assert.Single(w.log.entries, e => e.type == LogType.Warning && e.message.Contains("TavrinConfig", StringComparison.Ordinal));

        TavrinConfig.s_path = "TavrinSdk/Tavrin.TavrinConfig";
        Assert.NotSame(stand, TavrinConfig.CONFIG);
        // The token tells the two sources apart: "zuqo" is the default in code, "trdf" comes from
        // the packaged asset.
        Assert.Equal("trdf", TavrinConfig.CONFIG.appToken);
    }

    [Fact]
    public void Current_seconds_drop_the_milliseconds()
    {
        using var w = new TestWorld();
        // 1,700,000,001,500 ms gives 1,700,000,001 s, cut off and not rounded up.
        AppUtils.s_clock = () => 1_700_000_001_500;
        try
        {
            Assert.Equal(1_700_000_001_500, AppUtils.CurrentTimeMiliseconds);
            Assert.Equal(1_700_000_001, AppUtils.CurrentTimeSeconds);
        }
        finally { AppUtils.s_clock = null; }
    }
}
