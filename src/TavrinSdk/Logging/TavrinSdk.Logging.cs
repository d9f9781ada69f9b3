namespace Tavrin;

/// <summary>The play, ad and custom event logs of the facade. They never raise to their callers.</summary>
public static partial class TavrinSdk
{
    const float LogThrottle = 0.3f;

    /// <summary>Where the events go; set when the event-log client starts. Without one nothing is sent.</summary>
    public static ITavrinEventLog? eventLog;

    static void ResetLogging() => eventLog = null;

    public static void LogPlay(GameLoggerLevelPlayState state, params object?[]? keyValues)
    {
        if (state == GameLoggerLevelPlayState.PLAY)
        {
            countPlay++;
            Prefs.SetInt(PrefCountPlay, countPlay);
        }
        if (!isInitialized || !PassThrottle(ref lastTimeLogPlay)) return;
        var list = CallerPairs(keyValues, "LogPlay");
        list.Add("countPlay");
        list.Add(countPlay);
        list.Add("state");
        list.Add(Name(state));
        Send("log_play", list);
    }

    public static void LogAds(GameLoggerAdsType adsType, GameLoggerAdsState state, string? placement, params object?[]? keyValues)
    {
        if (!isInitialized || !PassThrottle(ref lastTimeLogAds)) return;
        var list = CallerPairs(keyValues, "LogAds");
        list.Add("type");
        list.Add(Name(adsType));
        list.Add("state");
        list.Add(Name(state));
        list.Add("placement");
        // An absent placement has no text to send; it goes as an empty one.
        list.Add(placement ?? "");
        list.Add("countPlay");
        list.Add(countPlay);
        Send("log_ads", list);
        string? mirror = (adsType, state) switch
        {
            (GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.SHOW) => "ad_show_interstitial",
            (GameLoggerAdsType.REWARDED, GameLoggerAdsState.SHOW) => "ad_show_rewarded",
            (GameLoggerAdsType.REWARDED, GameLoggerAdsState.COMPLETE) => "ad_complete_rewarded",
            _ => null,
        };
        if (mirror is null) return;
        try { FirebaseManager.Log(mirror); }
        catch (Exception e) { Debug.LogWarning($"LogAds: the analytics event {mirror} was not sent: {e.Message}"); }
    }

    public static void LogEvent(string? eventName, params object?[]? keyValues)
    {
        if (!isInitialized) return;
        var list = CallerPairs(keyValues, "LogEvent");
        list.Add("eventName");
        list.Add(eventName ?? "");
        list.Add("countPlay");
        list.Add(countPlay);
        Send("log_evt", list);
    }

    static bool PassThrottle(ref float lastTime)
    {
        float now = Time.realtimeSinceStartup;
        if (now - lastTime < LogThrottle) return false;
        lastTime = now;
        return true;
    }

    /// <summary>The caller's pairs that can be sent: a pair with an absent key or value, or a key without a value, is skipped with a warning.</summary>
    static List<object?> CallerPairs(object?[]? keyValues, string caller)
    {
        var list = new List<object?>((keyValues?.Length ?? 0) + 8);
        if (keyValues is null) return list;
        if (keyValues.Length % 2 != 0)
            Debug.LogWarning($"{caller}: the key/value list has an odd length; the last key '{keyValues[^1]}' is left out.");
        for (int i = 0; i + 1 < keyValues.Length; i += 2)
        {
            if (keyValues[i] is null || keyValues[i + 1] is null)
            {
                Debug.LogWarning($"{caller}: the pair at {i} has no {(keyValues[i] is null ? "key" : "value")} and is left out.");
                continue;
            }
            list.Add(keyValues[i]);
            list.Add(keyValues[i + 1]);
        }
        return list;
    }

    static void Send(string eventName, List<object?> list)
    {
        if (eventLog is not { } log) return;
        try { log.Log(eventName, list.ToArray()); }
        catch (Exception e) { Debug.LogWarning($"{eventName}: the event log refused the event: {e.Message}"); }
    }

    /// <summary>An enum value as its member name with the first letter upper-cased.</summary>
    static string Name<T>(T value) where T : struct, Enum
    {
        string name = value.ToString();
        return name.Length == 0 || char.IsUpper(name[0]) ? name : char.ToUpperInvariant(name[0]) + name[1..];
    }
}
