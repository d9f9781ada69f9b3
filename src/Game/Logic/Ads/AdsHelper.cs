using Nuvaro;
using Tavrin;

namespace Game;

/// <summary>The game's only way to ask for ads; whether one is really shown is the ad facade's decision.</summary>
public static class AdsHelper
{
    public const string NoAdsMessage = "No ads available at the moment, try again later!";

    static readonly object?[] s_noParameters = Array.Empty<object?>();

    /// <summary>The placement as the ad side receives it: the member's name in lower case.</summary>
    public static string WireName(AdsPlacement placement) => placement.ToString().ToLowerInvariant();

    public static void ShowInterstitial(AdsPlacement placement) => ShowInterstitial(WireName(placement));

    public static void ShowInterstitial(string placement) => TavrinAdsSdk.ShowInterstitial(placement, s_noParameters);

    /// <summary>
    /// Shows a rewarded ad when one is ready, the facade answering <paramref name="onReward"/> once. With free
    /// ads on the facade grants the reward itself, loaded ad or not. Otherwise the player is told and the
    /// answer is false at once.
    /// </summary>
    public static void ShowRewarded(Action<bool>? onReward, AdsPlacement placement)
    {
        if (TavrinConfig.CONFIG.freeAds || TavrinAdsSdk.IsRewardedReady())
        {
            TavrinAdsSdk.ShowRewarded(onReward, WireName(placement), s_noParameters);
            return;
        }
        UINotificationText.Push(NoAdsMessage);
        onReward?.Invoke(false);
    }

    /// <summary>The ad break: a short popup, then an interstitial; the game keeps running under the popup.</summary>
    public static void ShowInterstitialBreak(AdsPlacement placement)
    {
        var template = FactoryPrefab.adsBreakPopup;
        Popup? popup = EngineObject.IsAlive(template) && PopupManager.root is not null ? PopupManager.Create(template!) : null;
        CoroutineUtility.WaitForSeconds(FactoryConfig.adsBreakDuration, () =>
        {
            if (EngineObject.IsAlive(popup)) popup!.CloseForced();
            ShowInterstitial(placement);
        });
    }

    public static bool IsInterstitialOKToShow() => TavrinAdsSdk.CheckNeedShowInterstitial();

    public static void ShowBanner() => TavrinAdsSdk.ShowBanner(AdsViewPosition.BottomCenter);

    public static void HideBanner() => TavrinAdsSdk.HideBanner();
}
