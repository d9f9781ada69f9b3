/*
 * Checks that a call on TavrinLogger reaches the other sinks on its GameObject in the order they
 * were added, and that a sink that throws neither stops the later ones nor reaches the caller.
 * Build places a throwing sink between the Adjust and Firebase sinks and a recording one last, so
 * the final two prove that the chain went on. The test then reads the records held by SdkWorld to
 * see what the sinks made of the same arguments.
 */
using Services.Analytics;
using Tavrin;
using TavrinSdk.Tests.Support;
using Xunit;

namespace TavrinSdk.Tests.Analytic;

public sealed class ThrowingSink : Behaviour, ILogger
{
    public void Log(string eventName, object?[]? parameters) => throw new InvalidOperationException("sink down");
    public void LogAdRevenue(string source, double revenue, string currencyCode, object?[]? otherParameters) => throw new InvalidOperationException("sink down");
}

public sealed class RecordingSink : Behaviour, ILogger
{
    public readonly List<string> calls = new();
    public void Log(string eventName, object?[]? parameters) => calls.Add("log " + eventName);
    public void LogAdRevenue(string source, double revenue, string currencyCode, object?[]? otherParameters) => calls.Add("revenue " + source);
}

public class FanOutTests
{
    static (TavrinLogger fanOut, RecordingSink last) Build()
    {
        var go = new GameObject("TavrinLogger");
        // Only level_win is mapped to a token, so no_token leaves no attribution event and a
        // single tracked one is expected.
        go.AddComponent<AdjustLogger>().eventToTokens["level_win"] = "tok-win";
        go.AddComponent<ThrowingSink>();
        go.AddComponent<FirebaseLogger>();
        var last = go.AddComponent<RecordingSink>();
        return (go.AddComponent<TavrinLogger>(), last);
    }

    [Fact]
    public void EverySinkOnTheObjectGetsTheEventInOrderEvenPastOneThatThrows()
    {
        using var w = new SdkWorld();
        var (fanOut, last) = Build();
        Assert.Equal(new[] { typeof(AdjustLogger), typeof(ThrowingSink), typeof(FirebaseLogger), typeof(RecordingSink) },
            fanOut.loggers.Select(l => l.GetType()));

        fanOut.Log("level_win", "level", 3, "score", 2.5f, "mode", "hard");
        // The name "b" has no value, and the analytics side then drops the whole list, a=1
        // included, but still sends the event.
        fanOut.Log("no_token", "a", 1, "b");
        fanOut.LogAdRevenue("house", 0.01, "USD");

        var tracked = Assert.Single(w.attribution.events);
        Assert.Equal("tok-win", tracked.eventToken);
        Assert.Equal(new[] { ("level", "3"), ("score", "2.5"), ("mode", "hard") }, tracked.callbackParameters.Select(p => (p.Key, p.Value)));
        var (name, parameters) = w.analytics.events[0];
        Assert.Equal("level_win", name);
        // Analytics parameters are widened, int to long and float to double, while attribution
        // gets text such as "2.5".
        Assert.Equal(new[] { new Parameter("level", 3L), new Parameter("score", 2.5), new Parameter("mode", "hard") }, parameters);
        Assert.Equal(("no_token", 0), (w.analytics.events[1].name, w.analytics.events[1].parameters.Length));
        Assert.Empty(Assert.Single(w.attribution.revenues).callbackParameters);
        Assert.Equal(new[] { "log level_win", "log no_token", "revenue house" }, last.calls);
        Assert.Equal(3, w.log.entries.Count(e => e.type == LogType.Error && e.message.Contains("ThrowingSink failed")));
        Assert.Contains("TavrinLogger: eventName=level_win, params=[\"level\",3,\"score\",2.5,\"mode\",\"hard\"]", w.log.entries.Select(e => e.message));
    }
}
