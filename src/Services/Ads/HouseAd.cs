/*
 * Turns one Show into a HouseAdScreen and relays what happens there as events. The screen gets two
 * callbacks: Impression, for a rewarded countdown that was watched to its end, and one that raises
 * the closed event. For the other formats Show calls Impression itself.
 */
namespace Services.Ads;

/// <summary>A loaded house ad. It pays on its impression: at once for an interstitial or app-open ad, at the end of the countdown for a rewarded one.</summary>
internal sealed class HouseAd : IFullScreenAd
{
    readonly HouseAdNetwork _network;
    bool _used, _destroyed;

    public HouseAd(HouseAdNetwork network, AdFormat format)
    {
        _network = network;
        this.format = format;
    }

    public AdFormat format { get; }
    public HouseAdScreen? screen { get; private set; }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !_used && !_destroyed;

    public void Show()
    {
        if (!CanShowAd() || _network.options.failShow.Contains(format))
        {
            // A failed attempt uses up the ad too, so CanShowAd is false afterwards.
            _used = true;
            OnAdFullScreenContentFailed?.Invoke(new AdError(_destroyed ? "The ad was destroyed." : "The ad could not be shown."));
            return;
        }
        _used = true;
        // The lambda reads the closed event when the screen ends, so handlers added after Show are
        // still called.
        screen = HouseAdScreen.Open(format, _network.options, Impression, () => OnAdFullScreenContentClosed?.Invoke());
        _network.current = screen;
        if (format != AdFormat.Rewarded) Impression();
    }

    void Impression()
    {
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(new AdValue(_network.options.paidMicros, _network.options.currency));
    }

    public void Destroy() => _destroyed = true;
}
