namespace Tavrin;

/// <summary>An ad network as the ad facade drives it. Every show calls its callback exactly once.</summary>
public interface IAdsManager
{
    void ShowAppOpen(Action? onClosed);
    void ShowInterstitial(Action? onClosed);
    void ShowRewarded(Action<bool>? onRewarded);
    void ShowBanner(AdsViewPosition position);
    void SetBannerPosition(AdsViewPosition position);
    void HideBanner();
    void ShowMREC(AdsViewPosition position);
    void HideMREC();
    bool IsRewardedReady();
    bool IsInterstitialReady();
    bool IsBannerReady();
    Vector2 GetBannerSize();
}
