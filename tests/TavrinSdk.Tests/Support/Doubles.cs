/*
 * Replaces the SDK's event log, analytics, attribution and ads backends in tests, keeping what
 * they are handed in public lists and fields for assertions. The first three take a call and store
 * it, with switches that make the log throw or set the dependency status. The ads double also
 * splits a show in two: the show call stores the caller's callback, and the test later delivers
 * the answer through Close or Reward, unless answerAtOnce is set.
 */
using Services.Analytics;
using Services.Attribution;
using Tavrin;

namespace TavrinSdk.Tests.Support;

/// <summary>Keeps every event handed to the event log.</summary>
public sealed class RecordingEventLog : ITavrinEventLog
{
    public readonly List<(string name, object?[] pairs)> events = new();
    /// <summary>
    /// Makes Log throw before it records, so a failed event leaves no entry in the list.
    /// </summary>
    public bool fail;

    public void Log(string eventName, params object?[] keyValues)
    {
        if (fail) throw new InvalidOperationException("the event log is broken");
        events.Add((eventName, keyValues));
    }
}

public sealed class RecordingAnalytics : IAnalyticsClient
{
    public readonly List<(string name, Parameter[] parameters)> events = new();
    /// <summary>
    /// Null until a test assigns it; the null! just quiets the compiler.
    /// </summary>
    public IRemoteConfig remoteConfig { get; set; } = null!;
    public DependencyStatus status = DependencyStatus.Available;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(status);
    public void LogEvent(string name) => LogEvent(name, Array.Empty<Parameter>());

    public void LogEvent(string name, params Parameter[] parameters)
    {
        // The lock keeps the list intact when events come from several threads; code that
        // enumerates it while events still arrive must take the same lock.
        lock (events) events.Add((name, parameters));
    }
}

public sealed class RecordingAttribution : IAttribution
{
    public readonly List<AdRevenue> revenues = new();
    public readonly List<AttributionEvent> events = new();
    public AttributionConfig? config;
    public bool isStarted => config is not null;
    public void Start(AttributionConfig config) => this.config = config;
    public void TrackEvent(AttributionEvent attributionEvent) => events.Add(attributionEvent);
    public void TrackAdRevenue(AdRevenue adRevenue) => revenues.Add(adRevenue);
}

/// <summary>A backend whose readiness the test sets and whose shows answer when the test says.</summary>
public sealed class RecordingAds : IAdsManager
{
    public bool interstitialReady = true, rewardedReady = true;
    /// <summary>Answer a show within the call, as a backend with nothing ready does.</summary>
    public bool answerAtOnce;
    public bool answerRewardedWith = true;
    public readonly List<string> calls = new();
    public Action? pendingClose;
    public Action<bool>? pendingReward;

    public void ShowAppOpen(Action? onClosed) => Show("ShowAppOpen", onClosed);
    public void ShowInterstitial(Action? onClosed) => Show("ShowInterstitial", onClosed);

    /// <summary>
    /// App-open and interstitial share one pending slot: a second show before Close replaces the
    /// first callback, which is then not called.
    /// </summary>
    void Show(string call, Action? onClosed)
    {
        calls.Add(call);
        if (answerAtOnce) onClosed?.Invoke();
        else pendingClose = onClosed;
    }

    public void ShowRewarded(Action<bool>? onRewarded)
    {
        calls.Add("ShowRewarded");
        // An immediate answer is false, so the caller sees a show that earned nothing.
        if (answerAtOnce) onRewarded?.Invoke(false);
        else pendingReward = onRewarded;
    }

    public void ShowBanner(AdsViewPosition position) => calls.Add("ShowBanner " + position);
    public void SetBannerPosition(AdsViewPosition position) => calls.Add("SetBannerPosition " + position);
    public void HideBanner() => calls.Add("HideBanner");
    public void ShowMREC(AdsViewPosition position) => calls.Add("ShowMREC " + position);
    public void HideMREC() => calls.Add("HideMREC");
    public bool IsRewardedReady() => rewardedReady;
    public bool IsInterstitialReady() => interstitialReady;
    public bool IsBannerReady() => true;
    public Vector2 GetBannerSize() => new(1080, 168);

    public void Close()
    {
        // The slot is emptied before the call, so a callback that shows another ad can store its
        // own without losing it, and a second Close does nothing.
        var close = pendingClose;
        pendingClose = null;
        close?.Invoke();
    }

    public void Reward(bool success)
    {
        // Same order as in Close: a callback that asks for another rewarded ad keeps its new
        // pending answer.
        var reward = pendingReward;
        pendingReward = null;
        reward?.Invoke(success);
    }
}
