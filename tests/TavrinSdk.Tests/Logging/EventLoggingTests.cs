/*
 * Exercises the static Sdk logging calls in an SdkWorld, whose eventLog, analytics and log collect
 * what was sent and what was warned about. A test advances time with w.Run to get past the opening
 * throttle window, calls LogPlay, LogAds or LogEvent, then compares the event names and the flat
 * key-value lists, in which order matters. Play and ad logs share one throttle, while plain events
 * are not held back by it. The running play count is appended to the pairs.
 */
using Tavrin;
using TavrinSdk.Tests.Support;
using Xunit;

namespace TavrinSdk.Tests.Logging;

public sealed class EventLoggingTests
{
    [Fact]
    public void Play_is_counted_before_start_up_and_the_next_accepted_play_carries_the_count()
    {
        using var w = new SdkWorld();
        Sdk.isInitialized = false;
        Sdk.LogPlay(GameLoggerLevelPlayState.PLAY, "level", 1);
        // Before start-up the count goes to Prefs and nothing is sent, so the play is not lost.
        Assert.Equal(1, Prefs.GetInt(Sdk.PrefCountPlay));
        Assert.Empty(w.eventLog.events);

        Sdk.isInitialized = true;
        w.Run(1f);
        Sdk.LogPlay(GameLoggerLevelPlayState.PLAY, "level", 2);
        var (name, pairs) = Assert.Single(w.eventLog.events);
        Assert.Equal("log_play", name);
        // countPlay is 2: the play stored before start-up plus this one.
        Assert.Equal(new object?[] { "level", 2, "countPlay", 2, "state", "PLAY" }, pairs);
    }

    [Fact]
    public void Play_and_ad_logs_are_throttled_to_one_per_three_tenths_of_real_time()
    {
        using var w = new SdkWorld();
        Sdk.LogPlay(GameLoggerLevelPlayState.PLAY); // within the first 0.3 s: dropped
        w.Run(1f);
        Sdk.LogPlay(GameLoggerLevelPlayState.PLAY);
        w.Run(0.2f);
        Sdk.LogPlay(GameLoggerLevelPlayState.WIN);
        Sdk.LogAds(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.SHOW, "shop");
        w.Run(0.1f);
        Sdk.LogAds(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.COMPLETE, "shop");
        Sdk.LogEvent("open_shop");
        Sdk.LogEvent("open_shop");
        // PLAY at 1.0 s passes, WIN and SHOW at 1.2 s come too soon, and COMPLETE at 1.3 s passes
        // again. The two plain events follow it at once and both get through.
        Assert.Equal(new[] { "log_play", "log_ads", "log_evt", "log_evt" }, w.eventLog.events.Select(e => e.name));
        // The SHOW that the throttle kept out of the event log is still mirrored, so throttling
        // does not hold back analytics.
        Assert.Equal(new[] { "ad_show_interstitial" }, w.analytics.events.Select(e => e.name));
        // Two PLAY calls were made, and the dropped one counts as well; WIN adds nothing.
        Assert.Equal(2, Sdk.countPlay);
    }

    [Theory]
    [InlineData(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.SHOW, "ad_show_interstitial")]
    [InlineData(GameLoggerAdsType.REWARDED, GameLoggerAdsState.SHOW, "ad_show_rewarded")]
    [InlineData(GameLoggerAdsType.REWARDED, GameLoggerAdsState.COMPLETE, "ad_complete_rewarded")]
    [InlineData(GameLoggerAdsType.REWARDED, GameLoggerAdsState.FAIL, null)]
    [InlineData(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.COMPLETE, null)]
    public void Ad_logs_carry_their_fields_and_mirror_three_events_to_analytics(GameLoggerAdsType type, GameLoggerAdsState state, string? mirror)
    {
        using var w = new SdkWorld();
        w.Run(1f);
        Sdk.LogAds(type, state, "shop", "countPlay", 99);
        var (name, pairs) = Assert.Single(w.eventLog.events);
        Assert.Equal("log_ads", name);
        // The caller's own countPlay is overridden by the facade's appended one.
        Assert.Equal(new object?[] { "countPlay", 99, "type", type.ToString(), "state", state.ToString(), "placement", "shop", "countPlay", 0 }, pairs);
        // A null mirror marks a type and state with no analytics name; the event log entry was
        // still made.
        if (mirror is null) Assert.Empty(w.analytics.events);
        else
        {
            var (evt, parameters) = Assert.Single(w.analytics.events);
            Assert.Equal(mirror, evt);
            Assert.Equal(new Services.Analytics.Parameter("success", 1L), Assert.Single(parameters));
        }
    }

    [Fact]
    public void Analytics_mirror_waits_for_the_ready_flag()
    {
        using var w = new SdkWorld();
        FirebaseManager.firebaseInitialized = false;
        w.Run(1f);
        Sdk.LogAds(GameLoggerAdsType.REWARDED, GameLoggerAdsState.SHOW, "shop");
        Assert.Single(w.eventLog.events);
        Assert.Empty(w.analytics.events);
    }

    /// <summary>
    /// Holds the list given and the pairs that must survive. A null key or value drops its own
    /// pair, and a last key without a value is cut: level, 1, orphan keeps level, 1.
    /// </summary>
    public static TheoryData<object?[]?, object?[]> BadLists => new()
    {
        { null, Array.Empty<object?>() },
        { new object?[] { "level", 1, "orphan" }, new object?[] { "level", 1 } },
        { new object?[] { "level", null, "mode", "hard" }, new object?[] { "mode", "hard" } },
        { new object?[] { null, 3, "mode", "hard" }, new object?[] { "mode", "hard" } },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void Odd_lists_and_missing_values_are_warned_about_and_skipped_never_thrown(object?[]? given, object?[] kept)
    {
        using var w = new SdkWorld();
        Sdk.LogEvent("e", given!);
        var (name, pairs) = Assert.Single(w.eventLog.events);
        Assert.Equal("log_evt", name);
        Assert.Equal(kept.Concat(new object?[] { "eventName", "e", "countPlay", 0 }), pairs);
        // A null list counts as empty and gives no warning; a faulty one gives a single warning.
        Assert.Equal(given is null ? 0 : 1, w.log.entries.Count(e => e.type == LogType.Warning));
    }

    [Fact]
    public void A_failing_event_log_does_not_reach_the_caller()
    {
        using var w = new SdkWorld();
        w.eventLog.fail = true;
        w.Run(1f);
        Sdk.LogPlay(GameLoggerLevelPlayState.WIN, "level", 3);
        Sdk.LogEvent("e");
        // One warning for each of the two failed calls, both of which returned normally.
        Assert.Equal(2, w.log.entries.Count(e => e.type == LogType.Warning));
    }
}
