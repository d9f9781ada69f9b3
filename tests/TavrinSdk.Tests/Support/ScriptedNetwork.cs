/*
 * Plays an ad network, its ads, its banner and a consent service, with the test deciding when
 * things happen. Load just queues the callback; Fill answers it with a ScriptedAd, whose Paid,
 * Impression, Closed and Failed methods then raise the matching events. Those events run on the
 * thread that calls them, while RunOnNextFrame goes through the main-thread dispatcher.
 */
using Services.Ads;

namespace TavrinSdk.Tests.Support;

/// <summary>An ad network whose answers and notifications the test raises by hand, from any thread.</summary>
public sealed class ScriptedNetwork : IAdsNetwork
{
    /// <summary>
    /// Entries stay after they are answered, so the list is the full history of loads, and a second
    /// Fill without a new load answers the same callback again.
    /// </summary>
    public readonly List<(AdFormat format, Action<IFullScreenAd?, AdError?> answer)> loads = new();
    public ScriptedBanner? banner;

    public void Initialize(Action onComplete) => onComplete();
    public void RunOnNextFrame(Action action) => Nuvaro.MainThreadDispatcher.Enqueue(action);
    public void Load(AdFormat format, string unitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded) => loads.Add((format, onLoaded));
    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => banner = new ScriptedBanner(size, position);

    /// <summary>Answers the last load of the format with a fresh ad.</summary>
    public ScriptedAd Fill(AdFormat format)
    {
        var ad = new ScriptedAd(format);
        // Last throws when the format has not been loaded, so a test must trigger the load first.
        // Earlier loads of that format stay unanswered.
        loads.Last(l => l.format == format).answer(ad, null);
        return ad;
    }
}

public sealed class ScriptedAd : IFullScreenAd
{
    public ScriptedAd(AdFormat format) => this.format = format;

    public AdFormat format { get; }
    public int shows;
    public bool destroyed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>
    /// An ad is good for one show: after Show the count is 1 and this turns false, as it does after
    /// Destroy.
    /// </summary>
    public bool CanShowAd() => shows == 0 && !destroyed;
    /// <summary>
    /// Counts the show and raises nothing; the test follows with Impression, Paid or Closed in the
    /// order it wants to try.
    /// </summary>
    public void Show() => shows++;
    public void Destroy() => destroyed = true;
    public void Paid(long micros) => OnAdPaid?.Invoke(new AdValue(micros, "USD"));
    public void Impression() => OnAdImpressionRecorded?.Invoke();
    public void Closed() => OnAdFullScreenContentClosed?.Invoke();
    public void Failed() => OnAdFullScreenContentFailed?.Invoke(new AdError("broken"));
}

public sealed class ScriptedBanner : IBannerView
{
    readonly AdSize _size;
    public readonly List<AdRequest> requests = new();

    public ScriptedBanner(AdSize size, AdPosition position)
    {
        _size = size;
        this.position = position;
    }

    public AdPosition position { get; private set; }
    /// <summary>
    /// True from the first LoadAd on, whether or not the loaded event has been raised.
    /// </summary>
    public bool isLoaded => requests.Count > 0;
    public bool isVisible { get; private set; }
    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public void LoadAd(AdRequest request) => requests.Add(request);
    public void Show() => isVisible = true;
    public void Hide() => isVisible = false;
    public void SetPosition(AdPosition position) => this.position = position;
    public float GetWidthInPixels() => _size.width;
    public float GetHeightInPixels() => _size.height;
    public void Destroy() { }
    /// <summary>
    /// Fires loaded, load-failed and paid in a row on the calling thread, leaving requests and
    /// visibility as they were.
    /// </summary>
    public void Raise() { OnBannerAdLoaded?.Invoke(); OnBannerAdLoadFailed?.Invoke(new AdError("")); OnAdPaid?.Invoke(default); }
}

/// <summary>
/// Both steps call back with no error before they return, so a consent flow runs through without
/// stepping a frame.
/// </summary>
public sealed class AgreedConsent : IConsent
{
    public bool canRequestAds => true;
    public void Update(Action<ConsentError?> onUpdated) => onUpdated(null);
    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDone) => onDone(null);
}
