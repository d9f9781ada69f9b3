/*
 * Turns the flat key and value list into typed analytics parameters and sends them with the event.
 * An absent, empty or odd-length list sends the event by name alone.
 */
using Services.Analytics;

namespace Tavrin;

/// <summary>The analytics sink: events with typed parameters; ad revenue is not its business.</summary>
public sealed class FirebaseLogger : Behaviour, ILogger
{
    public void Log(string eventName, object?[]? parameters)
    {
        if (!LoggerPairs.HasPairs(parameters))
        {
            TavrinServices.analytics.LogEvent(eventName);
            return;
        }
        var typed = new Parameter[parameters!.Length / 2];
        // With { "level", 3, "mode", "hard" } there are two parameters, and i = 1 reads elements 2
        // and 3.
        for (int i = 0; i < typed.Length; i++)
        {
            string name = LoggerPairs.Text(parameters[2 * i]);
            // int and long go out as long, float and double as double; anything else becomes
            // invariant text, so true is sent as "True".
            typed[i] = parameters[2 * i + 1] switch
            {
                int v => new Parameter(name, (long)v),
                long v => new Parameter(name, v),
                float v => new Parameter(name, (double)v),
                double v => new Parameter(name, v),
                var v => new Parameter(name, LoggerPairs.Text(v)),
            };
        }
        TavrinServices.analytics.LogEvent(eventName, typed);
    }

    public void LogAdRevenue(string source, double revenue, string currencyCode, object?[]? otherParameters) { }
}
