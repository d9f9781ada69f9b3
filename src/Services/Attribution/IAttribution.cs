/*
 * Defines what callers hand to the attribution service: a config for the start, then events and ad
 * revenue to track. Tokens and the revenue source are fixed at construction, while callback
 * parameters and the amount are filled in before the object is passed to a Track method.
 */
namespace Services.Attribution;

public enum AttributionEnvironment { Sandbox, Production }

public enum AttributionLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }

public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        this.appToken = appToken;
        this.environment = environment;
    }

    public string appToken { get; }
    public AttributionEnvironment environment { get; }
    public AttributionLogLevel logLevel { get; set; } = AttributionLogLevel.Info;
}

public sealed class AttributionEvent
{
    public AttributionEvent(string eventToken) => this.eventToken = eventToken;

    public string eventToken { get; }
    /// <summary>
    /// A list keeps the order and accepts a repeated key; DesktopAttribution then writes the pairs
    /// into one JSON object, where the last value wins.
    /// </summary>
    public List<KeyValuePair<string, string>> callbackParameters { get; } = new();

    public void AddCallbackParameter(string key, string value) => callbackParameters.Add(new(key, value));
}

public sealed class AdRevenue
{
    public AdRevenue(string source) => this.source = source;

    public string source { get; }
    /// <summary>
    /// Null until SetRevenue is called, which keeps an unset amount distinct from a real zero.
    /// </summary>
    public double? revenue { get; private set; }
    public string? currency { get; private set; }
    public List<KeyValuePair<string, string>> callbackParameters { get; } = new();

    public void SetRevenue(double amount, string currency)
    {
        revenue = amount;
        this.currency = currency;
    }

    public void AddCallbackParameter(string key, string value) => callbackParameters.Add(new(key, value));
}

/// <summary>The attribution service: started once, then tracks events and ad revenue.</summary>
public interface IAttribution
{
    bool isStarted { get; }
    /// <summary>
    /// In DesktopAttribution a second call is ignored, so the first config stands.
    /// </summary>
    void Start(AttributionConfig config);
    void TrackEvent(AttributionEvent attributionEvent);
    void TrackAdRevenue(AdRevenue adRevenue);
}
