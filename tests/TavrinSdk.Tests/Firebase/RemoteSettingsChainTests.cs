/*
 * Drives FirebaseManager from its dependency check to the published settings record, with a local
 * HTTP server in the place of the remote service. Connect puts a fresh analytics service into the
 * world, RunChain starts the chain and waits for it, and the tests then compare
 * RemoteConfig.CONFIG with the record held before. That comparison is by reference: a successful
 * load or a fallback to defaults publishes a new object, while a rejected value leaves the old
 * one. The last test covers the start of attribution, which needs no server.
 */
using Services.Analytics;
using SettingsPeer;
using Tavrin;
using TavrinSdk.Tests.Support;
using Xunit;

namespace TavrinSdk.Tests.Firebase;

/// <summary>The start of analytics and the remote settings, against a real HTTP service on 127.0.0.1.</summary>
public sealed class RemoteSettingsChainTests
{
    /// <summary>
    /// Call it after the world is made and before Init. The flag is cleared so that a later true
    /// can only come from this run; without a peer the analytics gets no settings address.
    /// </summary>
    static DesktopAnalytics Connect(SdkWorld w, SettingsServer? peer)
    {
        var analytics = new DesktopAnalytics(w.test.dataDir, peer?.remoteConfigUrl, null);
        TavrinServices.analytics = analytics;
        FirebaseManager.firebaseInitialized = false;
        return analytics;
    }

    /// <summary>
    /// Waits for the log line as well as for the end of the chain, so a run that never logs
    /// LoadRemoteConfig does not get past this wait. Frames go on for 0.2 s afterwards, before the
    /// test looks at the results.
    /// </summary>
    static void RunChain(SdkWorld w)
    {
        FirebaseManager.Init();
        w.Until(() => w.Lines("LoadRemoteConfig").Count > 0 && FirebaseManager.s_chain.IsCompleted);
        w.Run(0.2f);
    }

    [Fact]
    public async Task Remote_values_replace_the_settings_record_and_are_cached()
    {
        await using var peer = await SettingsServer.StartAsync();
        // The values test conversion: "true" and "45.5" are strings that must become a bool and a
        // float. The unknown key is ignored, and adsBreakCheckTimeRepeat, which is not sent, keeps
        // its default of 30.
        peer.SetRemoteConfig("""
            {"appVersion": 3, "adsBreakEnabled": "true", "adsBreakCheckTimeStart": "45.5", "blockAdsStr": "menu",
             "adsConfigStr": "{\"listTimeStartToShowInterstitial\":[10]}", "unknown": "x"}
            """);
        using var w = new SdkWorld();
        var analytics = Connect(w, peer);
        int raised = 0;
        FirebaseManager.eventRemoteConfigLoaded += () => raised++;
        var before = RemoteConfig.CONFIG;

        RunChain(w);

        var now = RemoteConfig.CONFIG;
        Assert.NotSame(before, now);
        Assert.Equal((3, true, 45.5f, 30f), (now.appVersion, now.adsBreakEnabled, now.adsBreakCheckTimeStart, now.adsBreakCheckTimeRepeat));
        Assert.True(now.IsBlockAds("menu"));
        Assert.Equal(10f, now.GetTimeStartToShowInterstitial());
        Assert.Equal(1, raised);
        Assert.True(FirebaseManager.firebaseInitialized);
        Assert.Contains(w.log.entries, e => e.message == "InitFirebase Success: Available");
        Assert.Contains(w.log.entries, e => e.message ==
            """LoadRemoteConfig Complete: {"appVersion":3,"adsConfigStr":"{\"listTimeStartToShowInterstitial\":[10]}","blockAdsStr":"menu","adsBreakEnabled":true,"adsBreakCheckTimeStart":45.5,"adsBreakCheckTimeRepeat":30}""");
        Assert.Contains("\"event\":\"login\"", File.ReadAllText(analytics.events.path), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(w.test.dataDir, DesktopRemoteConfig.CacheFile)));
    }

    /// <summary>
    /// Each row fails in its own way: a word for a number, a whole number beyond 32 bits, a
    /// fraction for an integer, a number above the float maximum of about 3.4e38, and a word that
    /// is not a bool.
    /// </summary>
    [Theory]
    [InlineData("adsBreakCheckTimeStart", "soon")]
    [InlineData("appVersion", "99999999999")]
    [InlineData("appVersion", "1.5")]
    [InlineData("adsBreakCheckTimeRepeat", "1e40")]
    [InlineData("adsBreakEnabled", "yes")]
    public async Task A_value_that_does_not_fit_its_field_leaves_the_current_record(string key, string value)
    {
        await using var peer = await SettingsServer.StartAsync();
        // A good value travels with the bad one. That adsBreakEnabled stays false shows that the
        // record is taken whole or not at all. In the last row the bad value replaces this entry,
        // so it is sent alone.
        var values = new Dictionary<string, string> { ["adsBreakEnabled"] = "true" };
        values[key] = value;
        peer.SetRemoteConfig(System.Text.Json.JsonSerializer.Serialize(values));
        using var w = new SdkWorld();
        Connect(w, peer);
        var before = RemoteConfig.CONFIG;
        RunChain(w);
        Assert.Same(before, RemoteConfig.CONFIG);
        Assert.False(RemoteConfig.CONFIG.adsBreakEnabled);
        Assert.Empty(w.Lines("LoadRemoteConfig Complete"));
        Assert.Contains(w.log.entries, e => e.type == LogType.Warning && e.message.Contains($"{key} = '{value}'", StringComparison.Ordinal));
        Assert.Empty(w.test.exceptions);
    }

    [Theory]
    [InlineData(true)] // the service answers with an error status
    [InlineData(false)] // no address set: the player's offline game
    public async Task Without_remote_values_a_fresh_decoded_default_record_is_published(bool unreachable)
    {
        SettingsServer? peer = unreachable ? await SettingsServer.StartAsync() : null;
        try
        {
            peer?.SetRemoteConfig("{}", 503);
            Check(peer, unreachable);
        }
        finally
        {
            if (peer is not null) await peer.DisposeAsync();
        }
    }

    /// <summary>
    /// Being a separate method, it disposes of the world before the caller stops the server. In
    /// both cases a new default record is published without an error; only the failing service also
    /// leaves a warning, as having no address is a normal way to play.
    /// </summary>
    static void Check(SettingsServer? peer, bool unreachable)
    {
        {
            using var w = new SdkWorld();
            Connect(w, peer);
            var before = RemoteConfig.CONFIG;
            RunChain(w);
            Assert.NotSame(before, RemoteConfig.CONFIG);
            Assert.True(RemoteConfig.CONFIG.IsBlockAds("test1") && RemoteConfig.CONFIG.IsBlockAds("test2"));
            Assert.Equal(30f, RemoteConfig.CONFIG.adsBreakCheckTimeStart);
            Assert.DoesNotContain(w.log.entries, e => e.type is LogType.Error or LogType.Exception);
            Assert.Equal(unreachable, w.log.entries.Any(e => e.type == LogType.Warning));
        }
    }

    [Fact]
    public async Task Unavailable_dependencies_write_the_real_outcome_and_fetch_nothing()
    {
        await using var peer = await SettingsServer.StartAsync();
        using var w = new SdkWorld();
        var analytics = Connect(w, peer);
        // Must be set before Init, which decides by this status whether to go on to the fetch.
        analytics.dependencyStatus = DependencyStatus.UnavailableOther;
        FirebaseManager.Init();
        w.Until(() => FirebaseManager.s_chain.IsCompleted);
        w.Run(0.2f);
        Assert.Contains(w.log.entries, e => e.message == "InitFirebase Failed: UnavailableOther");
        Assert.Contains(w.log.entries, e => e.message == "Could not resolve all Firebase dependencies: UnavailableOther");
        Assert.Equal(0, peer.remoteConfigRequests);
        // An event logged after the failed start must be dropped, so the event file is never
        // created.
        FirebaseManager.Log("ad_show_interstitial");
        Assert.False(File.Exists(analytics.events.path));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("tok123", true)]
    public void Attribution_starts_in_production_only_with_a_token(string token, bool started)
    {
        using var w = new SdkWorld();
        TavrinConfig.CONFIG.adjustAppToken = token;
        AdjustManager.Init();
        Assert.Equal(started, w.attribution.isStarted);
        // Exactly one of the two must happen: the service starts, or the missing token is logged
        // once.
        Assert.Equal(!started, w.Lines("You must config Adjust in TavrinConfig file!").Count == 1);
        if (started)
            Assert.Equal(("tok123", Services.Attribution.AttributionEnvironment.Production, Services.Attribution.AttributionLogLevel.Suppress),
                (w.attribution.config!.appToken, w.attribution.config.environment, w.attribution.config.logLevel));
    }
}
