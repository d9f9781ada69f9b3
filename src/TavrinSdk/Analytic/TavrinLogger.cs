/*
 * Fans each call out to the ILogger components on its own object, plus those given to AddLogger.
 * Awake fills the list once, in component order, so a sink attached later gets nothing until it is
 * added by hand. A sink that throws is reported by type name and the loop goes on to the next.
 */
using System.Text.Json;

namespace Tavrin;

/// <summary>Hands every event and ad revenue to the sinks on its own object, in their order.</summary>
public sealed class TavrinLogger : Behaviour
{
#pragma warning disable IDE1006 // the system's own name, kept as designed
    public static TavrinLogger? Instance;
#pragma warning restore IDE1006

    static TavrinLogger() => RuntimeStatics.RegisterReset(static () => Instance = null);

    public readonly List<ILogger> loggers = new();

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
        foreach (var component in gameObject.GetComponents<Component>())
            if (component is ILogger sink) loggers.Add(sink);
    }

    public void Log(string eventName, params object?[]? parameters)
    {
        Debug.Log("TavrinLogger: eventName=" + eventName + ", params=" + (parameters is null ? "null" : JsonSerializer.Serialize(parameters)));
        // The copy lets a sink call AddLogger while it is being served; changing the list itself
        // during foreach would throw. The newcomer gets the next event.
        foreach (var sink in loggers.ToArray())
        {
            // One failing sink must not keep the event from the others.
            try { sink.Log(eventName, parameters); }
            catch (Exception e) { Report(sink, e); }
        }
    }

    public void LogAdRevenue(string source, double revenue, string currencyCode, params object?[]? otherParameters)
    {
        foreach (var sink in loggers.ToArray())
        {
            try { sink.LogAdRevenue(source, revenue, currencyCode, otherParameters); }
            catch (Exception e) { Report(sink, e); }
        }
    }

    public void AddLogger(ILogger sink) => loggers.Add(sink);

    static void Report(ILogger sink, Exception e) => Debug.LogError($"TavrinLogger: {sink.GetType().Name} failed: {e.Message}");
}
