/*
 * Exercises the desktop analytics, attribution and remote settings classes against real files in a
 * temporary folder and, where a server is needed, a SettingsServer started inside the test. Events
 * go to a file of JSON lines and are also posted to a collector in the background, so a test
 * awaits pendingPost before it looks at what arrived. Fetched settings go to a cache file that a
 * later instance on the same folder reads back. Tests that provoke warnings swap the static
 * Debug.sink for a MemoryLogSink and put the previous one back in a finally block.
 */
using System.Text.Json.Nodes;
using Services.Analytics;
using Services.Attribution;
using SettingsPeer;
using Xunit;

namespace Services.Tests.Analytics;

/// <summary>
/// xUnit runs the tests of one class one after another, so the swaps of Debug.sink here do not
/// overlap each other.
/// </summary>
public sealed class DesktopAnalyticsTests
{
    /// <summary>
    /// Only makes up a path; the folder does not exist yet. The Guid keeps tests and repeated runs
    /// apart.
    /// </summary>
    static string NewDir() => Path.Combine(Path.GetTempPath(), "services-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Events_are_kept_as_json_lines_and_posted_to_the_collector_in_order()
    {
        await using var peer = await SettingsServer.StartAsync();
        string dir = NewDir();
        var analytics = new DesktopAnalytics(dir, null, peer.CollectorUrl("analytics"));
        var attribution = new DesktopAttribution(dir, peer.CollectorUrl("attribution"));
        analytics.LogEvent("login");
        analytics.LogEvent("ad_impression", new Parameter("ad_platform", "Admob"), new Parameter("value", 1.234567), new Parameter("level", 3L));
        // Sent before Start, so it must leave no trace: the checks below find just "start" and
        // "ad_revenue" in the file, and two posts at the collector.
        attribution.TrackEvent(new AttributionEvent("ignored before the start"));
        attribution.Start(new AttributionConfig("tok", AttributionEnvironment.Production));
        var revenue = new AdRevenue("admob_sdk");
        revenue.SetRevenue(0.0015, "USD");
        revenue.AddCallbackParameter("placement", "shop");
        attribution.TrackAdRevenue(revenue);
        // Posting runs behind LogEvent. Without these two waits the collector could be asked
        // before the last event reached it.
        await analytics.events.pendingPost;
        await attribution.events.pendingPost;

        var lines = File.ReadAllLines(analytics.events.path);
        // Compares whole lines in sequence, so a lost, doubled or reordered post fails as well as
        // a changed one.
        Assert.Equal(lines.Select(Strip), peer.Received("analytics").Select(Strip));
        var impression = JsonNode.Parse(lines[1])!;
        Assert.Equal("ad_impression", (string?)impression["event"]);
        // The casts throw on a JSON string, so this also proves that numbers are written as
        // numbers.
        Assert.Equal(1.234567, (double)impression["parameters"]!["value"]!);
        Assert.Equal(3L, (long)impression["parameters"]!["level"]!);

        var kept = File.ReadAllLines(attribution.events.path).Select(l => JsonNode.Parse(l)!).ToArray();
        Assert.Equal(new[] { "start", "ad_revenue" }, kept.Select(k => (string?)k["kind"]));
        Assert.Equal("shop", (string?)kept[1]["callbackParameters"]!["placement"]);
        Assert.Equal(2, peer.Received("attribution").Count);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_cut_off_last_line_is_set_aside_and_never_continued_and_a_folder_in_the_way_is_said_once_until_it_goes()
    {
        string dir = NewDir();
        Directory.CreateDirectory(dir);
        var log = new MemoryLogSink();
        var previous = Debug.sink;
        Debug.sink = log;
        try
        {
            // What a write stopped part way leaves.
            string path = Path.Combine(dir, DesktopAnalytics.EventsFile);
            // Stops inside an opened quote and has no line end, so an event simply appended would
            // run into it and spoil both.
            const string cut = "{\"event\":\"login\",\"parameters\":{},\"";
            File.WriteAllText(path, "{\"event\":\"first\"}\n" + cut);
            var analytics = new DesktopAnalytics(dir, null, null);
            analytics.LogEvent("login");
            analytics.LogEvent("second");

            var aside = Assert.Single(Directory.GetFiles(dir, DesktopAnalytics.EventsFile + ".damaged-*"));
            Assert.EndsWith(cut, File.ReadAllText(aside));
            var lines = File.ReadAllLines(path);
            // "first" was a complete line, yet it is gone from the live file too: the new file
            // starts with the event that found the damage.
            Assert.Equal(new[] { "login", "second" }, lines.Select(l => (string?)JsonNode.Parse(l)!["event"]));
            Assert.Single(log.entries, e => e.type == LogType.Warning && e.message.Contains(path + " ended in a cut-off line", StringComparison.Ordinal));

            // A folder where the file goes: said once for any number of events, and once when they are kept again.
            string attributionPath = Path.Combine(dir, DesktopAttribution.EventsFile);
            // A folder under the file's own name makes each write fail. Start records an entry as
            // well, so six failed writes must give one message.
            Directory.CreateDirectory(attributionPath);
            var attribution = new DesktopAttribution(dir, null);
            attribution.Start(new AttributionConfig("tok", AttributionEnvironment.Production));
            for (int i = 0; i < 5; i++) attribution.TrackEvent(new AttributionEvent("e" + i));
            Assert.Single(log.entries, e => e.message.StartsWith(attributionPath + ": events cannot be kept (is a folder, not a file)", StringComparison.Ordinal));
            // This overload throws unless the folder is empty, so nothing may have been written
            // inside it.
            Directory.Delete(attributionPath);
            attribution.TrackEvent(new AttributionEvent("after"));
            attribution.TrackEvent(new AttributionEvent("again"));
            Assert.Single(log.entries, e => e.message == attributionPath + ": events are kept again.");
            // Only "after" and "again" are there; events that failed earlier are not written
            // later.
            Assert.Equal(2, File.ReadAllLines(attributionPath).Length);
        }
        finally
        {
            Debug.sink = previous;
            Directory.Delete(dir, true);
        }
    }

    static string Strip(string line) => line.Trim();

    [Fact]
    public async Task An_unreachable_collector_is_reported_once_and_the_file_still_keeps_every_event()
    {
        var peer = await SettingsServer.StartAsync();
        var closed = peer.CollectorUrl("analytics");
        // Closed before use, which leaves a well-formed address with no server behind it.
        await peer.DisposeAsync();
        string dir = NewDir();
        var log = new MemoryLogSink();
        var previous = Debug.sink;
        Debug.sink = log;
        try
        {
            var analytics = new DesktopAnalytics(dir, null, closed);
            for (int i = 0; i < 3; i++) analytics.LogEvent("e" + i);
            // Must complete normally although the posts fail; a faulted task would end the test
            // here.
            await analytics.events.pendingPost;
            Assert.Equal(3, File.ReadAllLines(analytics.events.path).Length);
            Assert.Single(log.entries, e => e.type == LogType.Warning);
        }
        finally
        {
            Debug.sink = previous;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task Fetched_settings_are_cached_for_an_offline_run_and_a_damaged_cache_is_kept_aside()
    {
        await using var peer = await SettingsServer.StartAsync();
        peer.SetRemoteConfig("""{"blockAdsStr":"menu","appVersion":4,"flag":true}""");
        string dir = NewDir();
        var online = new DesktopRemoteConfig(dir, peer.remoteConfigUrl);
        Assert.True(await online.FetchAndActivateAsync());
        Assert.Equal(("menu", 4L, true), (online.GetValue("blockAdsStr").stringValue, online.GetValue("appVersion").longValue, online.GetValue("flag").booleanValue));

        // With no address the fetch returns false, yet the keys are there, so they came from the
        // first instance's cache file.
        var offline = new DesktopRemoteConfig(dir, null);
        Assert.False(await offline.FetchAndActivateAsync());
        Assert.Equal(new[] { "appVersion", "blockAdsStr", "flag" }, offline.keys.Order(StringComparer.Ordinal));
        Assert.Throws<FormatException>(() => offline.GetValue("blockAdsStr").longValue);

        string cache = Path.Combine(dir, DesktopRemoteConfig.CacheFile);
        File.WriteAllText(cache, "{broken");
        var log = new MemoryLogSink();
        var previous = Debug.sink;
        Debug.sink = log;
        // The sink is swapped just to catch what the damaged cache logs; the entries are not
        // checked.
        try { Assert.Empty(new DesktopRemoteConfig(dir, null).keys); }
        finally { Debug.sink = previous; }
        Assert.Single(Directory.GetFiles(dir, DesktopRemoteConfig.CacheFile + ".damaged-*"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task An_answer_larger_than_the_cache_may_be_is_refused_and_the_settings_in_use_stay()
    {
        await using var peer = await SettingsServer.StartAsync();
        string dir = NewDir();
        var config = new DesktopRemoteConfig(dir, peer.remoteConfigUrl);
        peer.SetRemoteConfig("""{"blockAdsStr":"menu"}""");
        Assert.True(await config.FetchAndActivateAsync());
        string cache = Path.Combine(dir, DesktopRemoteConfig.CacheFile);
        string cached = File.ReadAllText(cache);

        // 3 << 20 is 3,145,728 characters of value, valid JSON but over the accepted size.
        peer.SetRemoteConfig("{\"blockAdsStr\":\"" + new string('x', 3 << 20) + "\"}");
        var log = new MemoryLogSink();
        var previous = Debug.sink;
        Debug.sink = log;
        try { Assert.False(await config.FetchAndActivateAsync()); }
        finally { Debug.sink = previous; }

        // The refusal must spare both copies: the value in memory and the cache file, compared
        // with its text from before.
        Assert.Equal("menu", config.GetValue("blockAdsStr").stringValue);
        Assert.Equal(cached, File.ReadAllText(cache));
        Assert.Contains(log.entries, e => e.type == LogType.Warning && e.message.StartsWith("Remote settings could not be fetched from " + peer.remoteConfigUrl, StringComparison.Ordinal));
        Directory.Delete(dir, true);
    }
}
