using System.Text.Json.Nodes;
using Services.Common;

namespace Services.Analytics;

/// <summary>
/// Analytics on the desktop: events are kept as JSON lines in "analytics.jsonl" of the data folder and posted
/// to a collector when one is set; the remote configuration comes from an HTTP address.
/// </summary>
public sealed class DesktopAnalytics : IAnalyticsClient
{
    public const string EventsFile = "analytics.jsonl";

    readonly EventRecorder _events;

    public DesktopAnalytics(string dataFolder, Uri? remoteConfigUrl, Uri? collectorUrl)
    {
        _events = new EventRecorder(Path.Combine(dataFolder, EventsFile), collectorUrl);
        remoteConfig = new DesktopRemoteConfig(dataFolder, remoteConfigUrl);
    }

    /// <summary>What the dependency check answers; a test seam for the unavailable paths.</summary>
    public DependencyStatus dependencyStatus { get; set; } = DependencyStatus.Available;

    public IRemoteConfig remoteConfig { get; }

    public EventRecorder events => _events;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => dependencyStatus);

    public void LogEvent(string name) => LogEvent(name, Array.Empty<Parameter>());

    public void LogEvent(string name, params Parameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        var values = new JsonObject();
        foreach (var p in parameters)
            values[p.name] = p.value switch
            {
                long l => JsonValue.Create(l),
                double d => JsonValue.Create(d),
                _ => JsonValue.Create(p.value?.ToString()),
            };
        _events.Record(new JsonObject { ["event"] = name, ["parameters"] = values });
    }
}
