namespace Services.Ads;

public enum AdFormat { Interstitial, Rewarded, AppOpen }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>What one impression earned, in millionths of the currency unit.</summary>
public readonly record struct AdValue(long valueMicros, string currencyCode);

public sealed record AdError(string message);

public sealed class AdRequest
{
    public Dictionary<string, string> extras { get; } = new(StringComparer.Ordinal);
}

public readonly record struct AdSize(int width, int height)
{
    /// <summary>A full-width strip whose height follows the width, as on a phone held upright.</summary>
    public static AdSize AnchoredAdaptive(int width) => new(width, Math.Clamp(width * 50 / 320, 50, 180));
}

/// <summary>A loaded interstitial, rewarded or app-open ad; it shows once.</summary>
public interface IFullScreenAd
{
    AdFormat format { get; }
    bool CanShowAd();
    void Show();
    void Destroy();
    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
}

public interface IBannerView
{
    AdPosition position { get; }
    bool isLoaded { get; }
    bool isVisible { get; }
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void SetPosition(AdPosition position);
    float GetWidthInPixels();
    float GetHeightInPixels();
    void Destroy();
    event Action? OnBannerAdLoaded;
    event Action<AdError>? OnBannerAdLoadFailed;
    event Action<AdValue>? OnAdPaid;
}

/// <summary>An ad network: initialise, load full-screen ads by unit id, make banners.</summary>
public interface IAdsNetwork
{
    void Initialize(Action onComplete);
    /// <summary>Runs the action on the engine's main thread at its next frame.</summary>
    void RunOnNextFrame(Action action);
    void Load(AdFormat format, string unitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded);
    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);
}

public sealed record ConsentError(string message);

/// <summary>The player's consent to ads.</summary>
public interface IConsent
{
    void Update(Action<ConsentError?> onUpdated);
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDone);
    bool canRequestAds { get; }
}
