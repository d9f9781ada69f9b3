/*
 * Forwards events and ad revenue to the attribution service in TavrinServices. An event name is
 * looked up in eventToTokens and, when found, its token stands for it in the call; ad revenue
 * needs no token. Both methods attach the list's pairs through LoggerPairs, and an empty or
 * odd-length list is left off while the record itself is still sent.
 */
using Services.Attribution;

namespace Tavrin;

/// <summary>The attribution sink: events that have a token are tracked, with their pairs as callback parameters.</summary>
public sealed class AdjustLogger : Behaviour, ILogger
{
#pragma warning disable IDE1006 // the system's own name, kept as designed
    public static AdjustLogger? Instance;
#pragma warning restore IDE1006

    static AdjustLogger() => RuntimeStatics.RegisterReset(static () => Instance = null);

    public StringStringDictionary eventToTokens = new();

    protected override void Awake() => Instance = this;

    public void Log(string eventName, object?[]? parameters)
    {
        if (!eventToTokens.TryGetValue(eventName, out var token)) return;
        var attributionEvent = new AttributionEvent(token);
        // A null key or value makes Text throw before TrackEvent is reached, so the event is not
        // sent at all, not even in part.
        if (LoggerPairs.HasPairs(parameters))
            for (int i = 0; i < parameters!.Length; i += 2)
                attributionEvent.AddCallbackParameter(LoggerPairs.Text(parameters[i]), LoggerPairs.Text(parameters[i + 1]));
        TavrinServices.attribution.TrackEvent(attributionEvent);
    }

    public void LogAdRevenue(string source, double revenue, string currencyCode, object?[]? otherParameters)
    {
        var record = new AdRevenue(source);
        record.SetRevenue(revenue, currencyCode);
        if (LoggerPairs.HasPairs(otherParameters))
            for (int i = 0; i < otherParameters!.Length; i += 2)
                record.AddCallbackParameter(LoggerPairs.Text(otherParameters[i]), LoggerPairs.Text(otherParameters[i + 1]));
        TavrinServices.attribution.TrackAdRevenue(record);
    }
}
