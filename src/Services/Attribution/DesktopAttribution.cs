using System.Text.Json.Nodes;
using Services.Common;

namespace Services.Attribution;

/// <summary>
/// Attribution on the desktop: the start, events and ad revenue are kept as JSON lines in "attribution.jsonl"
/// of the data folder and posted to a collector when one is set. Nothing is tracked before the start.
/// </summary>
public sealed class DesktopAttribution : IAttribution
{
    public const string EventsFile = "attribution.jsonl";

    readonly EventRecorder _events;
    AttributionConfig? _config;

    public DesktopAttribution(string dataFolder, Uri? collectorUrl)
        => _events = new EventRecorder(Path.Combine(dataFolder, EventsFile), collectorUrl);

    public bool isStarted => _config is not null;

    public EventRecorder events => _events;

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (_config is not null) return;
        _config = config;
        _events.Record(new JsonObject { ["kind"] = "start", ["appToken"] = config.appToken, ["environment"] = config.environment.ToString() });
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        if (_config is null) return;
        _events.Record(new JsonObject
        {
            ["kind"] = "event",
            ["token"] = attributionEvent.eventToken,
            ["callbackParameters"] = Pairs(attributionEvent.callbackParameters),
        });
    }

    public void TrackAdRevenue(AdRevenue adRevenue)
    {
        if (_config is null) return;
        _events.Record(new JsonObject
        {
            ["kind"] = "ad_revenue",
            ["source"] = adRevenue.source,
            ["revenue"] = adRevenue.revenue,
            ["currency"] = adRevenue.currency,
            ["callbackParameters"] = Pairs(adRevenue.callbackParameters),
        });
    }

    static JsonObject Pairs(List<KeyValuePair<string, string>> pairs)
    {
        var o = new JsonObject();
        foreach (var (k, v) in pairs) o[k] = v;
        return o;
    }
}
