using Engine.Tweening;
using Tavrin;

namespace Game;

/// <summary>
/// The periodic ad break, for the whole process: a check after the remote start delay, then one every remote
/// repeat delay; a check shows a break when the switch is on, an interstitial would show and the break is not
/// on the block list.
/// </summary>
public static class AdsBreakShow
{
    /// <summary>Remote delays below this (0 or negative ones among them) would open a break popup every frame.</summary>
    public const float MinCheckDelay = 10f;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void InitOnRuntime() => Schedule(RemoteConfig.CONFIG.adsBreakCheckTimeStart);

    public static void CheckShowInter()
    {
        try
        {
            var config = RemoteConfig.CONFIG;
            if (config.adsBreakEnabled && !config.IsBlockAds(AdsHelper.WireName(AdsPlacement.Game_Break))
                && TavrinAdsSdk.CheckNeedShowInterstitial())
                AdsHelper.ShowInterstitialBreak(AdsPlacement.Game_Break);
        }
        finally
        {
            Schedule(RemoteConfig.CONFIG.adsBreakCheckTimeRepeat);
        }
    }

    /// <summary>A remote delay held to <see cref="MinCheckDelay"/> at least; one that is not a number reads as the minimum.</summary>
    public static float ClampDelay(float seconds) => seconds >= MinCheckDelay ? seconds : MinCheckDelay;

    static void Schedule(float seconds) => Tween.DelayedCall(ClampDelay(seconds), CheckShowInter, ignoreTimeScale: false);
}
