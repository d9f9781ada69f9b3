using System.Globalization;

namespace Tavrin;

/// <summary>
/// The ad facade the game calls. It decides by a timetable whether an ad may show now, asks the backend to
/// show it, logs shows and outcomes, and answers its caller's callback exactly once, shown or not.
/// </summary>
public static class TavrinAdsSdk
{
    internal const float AppOpenCooldownStamp = 15f;
    internal const float AppOpenCooldown = 30f;

    static IAdsManager? s_adsManager;
    /// <summary>Real time since start-up of the last full-screen ad event.</summary>
    static float s_lastTimeShowInter;

    static TavrinAdsSdk() => RuntimeStatics.RegisterReset(static () =>
    {
        s_adsManager = null;
        s_lastTimeShowInter = 0f;
    });

    /// <summary>The backend; tests put a double in its place.</summary>
    internal static IAdsManager? adsManager { get => s_adsManager; set => s_adsManager = value; }
    internal static float lastTimeShowInter { get => s_lastTimeShowInter; set => s_lastTimeShowInter = value; }

    static RemoteConfig remote => RemoteConfig.CONFIG;
    static bool freeAds => TavrinConfig.CONFIG.freeAds;
    static float sinceFirstOpen => AppUtils.CurrentTimeSeconds - TavrinSdk.timeFirstOpen;
    static float sinceLastFullScreen => Time.realtimeSinceStartup - s_lastTimeShowInter;
    static void Stamp() => s_lastTimeShowInter = Time.realtimeSinceStartup;

    public static void InitAds()
    {
        Debug.Log("TavrinAdsSdk Init");
        s_lastTimeShowInter = 0f;
        s_adsManager = new AdsAdmob();
        new GameObject("TavrinAppOpen").AddComponent<TavrinAppOpenManager>();
    }

    public static bool IsInterstitialOKToShow()
    {
        if (remote.GetTimeStartToShowInterstitial() > sinceFirstOpen) return false;
        float since = sinceLastFullScreen;
        if (since >= remote.GetTimeBetweenShowInterstitial()) return true;
        Debug.Log("Interstitial not show: Time diff to last interstitial show time is not enough " + Seconds(since) + "s");
        return false;
    }

    public static bool IsInterstitialReady() => s_adsManager?.IsInterstitialReady() ?? false;
    public static bool IsRewardedReady() => s_adsManager?.IsRewardedReady() ?? false;

    public static bool ShowInterstitial(string placement, params object?[]? parameters) => ShowInterstitial(null, placement, parameters);

    public static bool ShowInterstitial(Action? onClosed, string placement, params object?[]? parameters)
    {
        if (freeAds)
        {
            onClosed?.Invoke();
            return true;
        }
        if (!IsInterstitialOKToShow() || s_adsManager is not { } ads || !ads.IsInterstitialReady() || remote.IsBlockAds(placement))
        {
            onClosed?.Invoke();
            return false;
        }
        TavrinSdk.LogAds(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.SHOW, placement, parameters);
        Stamp();
        ads.ShowInterstitial(() =>
        {
            onClosed?.Invoke();
            TavrinSdk.LogAds(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.COMPLETE, placement, parameters);
            Stamp();
        });
        return true;
    }

    public static void ShowRewarded(Action<bool>? onReward, string placement, params object?[]? parameters)
    {
        if (freeAds)
        {
            onReward?.Invoke(true);
            return;
        }
        if (s_adsManager is not { } ads || !ads.IsRewardedReady())
        {
            onReward?.Invoke(false);
            return;
        }
        TavrinSdk.LogAds(GameLoggerAdsType.REWARDED, GameLoggerAdsState.SHOW, placement, parameters);
        Stamp();
        ads.ShowRewarded(success =>
        {
            TavrinSdk.LogAds(GameLoggerAdsType.REWARDED, success ? GameLoggerAdsState.COMPLETE : GameLoggerAdsState.FAIL, placement, parameters);
            onReward?.Invoke(success);
            Stamp();
        });
    }

    public static bool CheckNeedShowInterstitial()
    {
        if (freeAds || !IsInterstitialOKToShow()) return false;
        return s_adsManager?.IsInterstitialReady() ?? false;
    }

    /// <summary>
    /// Shows an app-open ad when its gates allow. The completion runs once on every path; the time is stamped
    /// only when an ad was actually asked for, so a refused show does not hold back the next interstitial.
    /// </summary>
    public static void ShowAppOpen(Action? actionComplete)
    {
        if (sinceFirstOpen < remote.GetTimeStartToShowAppOpen())
        {
            actionComplete?.Invoke();
            return;
        }
        if (s_lastTimeShowInter > AppOpenCooldownStamp && sinceLastFullScreen < AppOpenCooldown)
        {
            Debug.Log("AppOpen not show: Time diff to last interstitial show time is not enough " + Seconds(sinceLastFullScreen) + "s");
            actionComplete?.Invoke();
            return;
        }
        if (s_adsManager is not { } ads)
        {
            actionComplete?.Invoke();
            return;
        }
        // A backend that answers within the call showed nothing: the stamp goes back to what it was.
        float previous = s_lastTimeShowInter;
        bool returned = false;
        Stamp();
        ads.ShowAppOpen(() =>
        {
            if (!returned) s_lastTimeShowInter = previous;
            actionComplete?.Invoke();
            if (returned) Stamp();
        });
        returned = true;
    }

    public static bool IsBannerOKToShow() => sinceFirstOpen >= remote.GetTimeStartToShowBanner();

    public static void ShowBanner(AdsViewPosition position)
    {
        if (freeAds || !IsBannerOKToShow()) return;
        s_adsManager?.ShowBanner(position);
    }

    public static void HideBanner() => s_adsManager?.HideBanner();

    public static bool isBannerLoaded => s_adsManager?.IsBannerReady() ?? false;

    public static Vector2 GetBannerSize() => s_adsManager?.GetBannerSize() ?? Vector2.Zero;

    public static bool IsMRECOKToShow() => sinceFirstOpen >= remote.GetTimeStartToShowMREC();

    public static bool ShowMREC(string placement, AdsViewPosition position)
    {
        if (freeAds || remote.IsBlockAds(placement) || !IsMRECOKToShow()) return false;
        s_adsManager?.ShowMREC(position);
        return true;
    }

    public static void HideMRECT() => s_adsManager?.HideMREC();

    // The platform's default text of a single-precision number.
    static string Seconds(float value) => value.ToString(CultureInfo.InvariantCulture);
}
