/*
 * Runs a start-up chain, then serves show requests from three AdSlot objects and one banner. The
 * constructor asks for a consent update, whose callback goes on to the form; if ads may then be
 * requested, the network is initialised after a short delay and the first loads begin on its next
 * frame. From there each slot loads, retries and answers on its own, coming back here for the
 * network, logging, revenue and the switch to the main thread.
 */
using System.Diagnostics.CodeAnalysis;
using ConditionalAttribute = System.Diagnostics.ConditionalAttribute;
using Engine.Tweening;
using Nuvaro;
using Services.Ads;

namespace Tavrin;

/// <summary>
/// The ad backend: settles the player's consent, starts the network, keeps one interstitial, rewarded and
/// app-open ad loaded, makes one hidden banner and reports every paid impression. Every notification is
/// handled on the main thread.
/// </summary>
public sealed class AdsAdmob : IAdsManager
{
    /// <summary>
    /// Seconds from an ad's closing to its callback. AdSlot checks the impression of a rewarded ad
    /// only after this wait, so a notice that arrives shortly after the close still counts.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static readonly float s_adsCloseCallbackDelay = 0.2f;
    /// <summary>
    /// Seconds, multiplied by the number of failed loads in a row: about 5 after the first failure
    /// and 10 after the second.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static readonly float s_reloadInterval = 5.0f;
    /// <summary>
    /// The failure count at which retrying stops, so 3 allows one load and two retries. Only a
    /// successful load resets the count; until then, a later load that fails is not retried.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static readonly int s_reloadMaxAttemp = 3;
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static readonly AdPosition s_bannerPosition = AdPosition.Bottom;
    /// <summary>The hop back to the main thread before initialising and before each retry.</summary>
    internal static readonly float s_loadHop = 0.1f;

    internal readonly IAdsNetwork network;
    readonly IConsent _consent;
    readonly AdSlot _interstitial, _rewarded, _appOpen;
    /// <summary>
    /// Null until LoadBanner has run with a banner id configured; until then showing, hiding and
    /// moving do nothing and the size is zero.
    /// </summary>
    IBannerView? _banner;
    Action? _onBannerLoaded;

    public AdsAdmob() : this(TavrinServices.adsNetwork, TavrinServices.consent) { }

    internal AdsAdmob(IAdsNetwork network, IConsent consent)
    {
        this.network = network;
        _consent = consent;
        var config = TavrinConfig.CONFIG;
        // The slots must exist before the consent update below, since its callbacks lead to their
        // loads. A slot with an empty unit id ignores Load and never becomes ready, which turns
        // that format off.
        _interstitial = new AdSlot(this, AdFormat.Interstitial, config.admobInterstitial);
        _rewarded = new AdSlot(this, AdFormat.Rewarded, config.admobRewarded);
        _appOpen = new AdSlot(this, AdFormat.AppOpen, config.admobAppOpen);
        MainThreadDispatcher.LazyInit();
        consent.Update(error => OnMain(() => OnConsentUpdated(error)));
    }

    internal AdSlot interstitial => _interstitial;
    internal AdSlot rewarded => _rewarded;
    internal AdSlot appOpen => _appOpen;
    internal IBannerView? banner => _banner;

    void OnConsentUpdated(ConsentError? error)
    {
        if (error is not null)
        {
            Unsettled(error);
            return;
        }
        _consent.LoadAndShowConsentFormIfRequired(formError => OnMain(() =>
        {
            // A refusal also arrives without an error, so the answer is asked of _consent and not
            // inferred from formError.
            if (formError is not null) Unsettled(formError);
            else if (_consent.canRequestAds) Tween.DelayedCall(s_loadHop, InitializeNetwork);
            else Log("the player did not agree to ads; none are loaded");
        }));
    }

    // Without a settled answer no ad is requested, unless an earlier acceptance still stands.
    void Unsettled(ConsentError error)
    {
        LogWarning("consent: " + error.message);
        // This happens, for instance, when the player accepts but HouseConsent cannot write its
        // file: it reports an error, yet the acceptance holds in memory.
        if (_consent.canRequestAds) Tween.DelayedCall(s_loadHop, InitializeNetwork);
    }

    void InitializeNetwork() => network.Initialize(() => OnMain(StartLoading));

    void StartLoading()
    {
        // The four loads do not wait for one another; a slot whose load fails retries by itself.
        network.RunOnNextFrame(() =>
        {
            LoadInterstitial();
            LoadRewarded();
            LoadBanner();
            LoadAppOpen();
        });
    }

    public void LoadInterstitial() => _interstitial.Load();
    public void LoadRewarded() => _rewarded.Load();
    public void LoadAppOpen() => _appOpen.Load();

    public void LoadBanner()
    {
        var config = TavrinConfig.CONFIG;
        if (string.IsNullOrEmpty(config.admobBanner)) return;
        // The width is read once here, so the adaptive size follows the screen as it is when the
        // banner is made.
        _banner = network.CreateBanner(config.admobBanner, AdSize.AnchoredAdaptive(Screen.width), s_bannerPosition);
        // The handlers are attached before LoadAd so that no early notification is missed.
        _banner.OnAdPaid += value => OnMain(() => LogRevenue(value));
        _banner.OnBannerAdLoaded += () => OnMain(() => _onBannerLoaded?.Invoke());
        var request = new AdRequest();
        // The extra names the screen edge the banner sits on; a position other than Top gives
        // "bottom".
        if (config.admobBannerCollapsible) request.extras["collapsible"] = _banner.position == AdPosition.Top ? "top" : "bottom";
        _banner.LoadAd(request);
        // Keeps the banner out of sight until ShowBanner is called.
        _banner.Hide();
    }

    /// <summary>
    /// The slot's result is dropped, so onClosed also runs when no ad was ready or showing failed,
    /// and a caller waiting on it can carry on.
    /// </summary>
    public void ShowInterstitial(Action? onClosed) => _interstitial.Show(onClosed is null ? null : _ => onClosed());
    public void ShowAppOpen(Action? onClosed) => _appOpen.Show(onClosed is null ? null : _ => onClosed());
    /// <summary>
    /// Answers true only when the ad closed and its impression was recorded; an ad that is not
    /// ready or fails to show gives false.
    /// </summary>
    public void ShowRewarded(Action<bool>? onRewarded) => _rewarded.Show(onRewarded);

    public bool IsInterstitialReady() => _interstitial.IsReady();
    public bool IsRewardedReady() => _rewarded.IsReady();

    /// <summary>Shows the banner where it was made; the position is not applied.</summary>
    public void ShowBanner(AdsViewPosition position) => _banner?.Show();
    public void HideBanner() => _banner?.Hide();
    public void SetBannerPosition(AdsViewPosition position) => _banner?.SetPosition(ConvertBannerPosition(position));
    /// <summary>
    /// Tells that the banner object exists, not that an ad has loaded into it.
    /// </summary>
    public bool IsBannerReady() => _banner is not null;

    public Vector2 GetBannerSize() => _banner is null ? Vector2.Zero : new Vector2(_banner.GetWidthInPixels(), _banner.GetHeightInPixels());

    // This network has no medium rectangle.
    public void ShowMREC(AdsViewPosition position) { }
    public void HideMREC() { }

    /// <summary>
    /// The three centre-row values share the one Center position. A value without its own arm
    /// becomes Bottom, the same place as s_bannerPosition.
    /// </summary>
    public static AdPosition ConvertBannerPosition(AdsViewPosition position) => position switch
    {
        AdsViewPosition.TopLeft => AdPosition.TopLeft,
        AdsViewPosition.TopCenter => AdPosition.Top,
        AdsViewPosition.TopRight => AdPosition.TopRight,
        AdsViewPosition.Centered or AdsViewPosition.CenterLeft or AdsViewPosition.CenterRight => AdPosition.Center,
        AdsViewPosition.BottomLeft => AdPosition.BottomLeft,
        AdsViewPosition.BottomRight => AdPosition.BottomRight,
        _ => AdPosition.Bottom,
    };

    /// <summary>One paid impression, to attribution and analytics, in exact decimal units.</summary>
    public void LogRevenue(AdValue value)
    {
        // Micros are millionths of the currency unit: 12,345 gives 0.012345. The decimal divisor
        // keeps the fraction, which an integer division would cut to 0.
        double amount = (double)(value.valueMicros / 1_000_000m);
        var revenue = new Services.Attribution.AdRevenue("admob_sdk");
        revenue.SetRevenue(amount, value.currencyCode);
        TavrinServices.attribution.TrackAdRevenue(revenue);
        TavrinServices.analytics.LogEvent("ad_impression",
            new Services.Analytics.Parameter("ad_platform", "Admob"),
            new Services.Analytics.Parameter("value", amount),
            new Services.Analytics.Parameter("currency", value.currencyCode));
    }

    /// <summary>Runs at once on the main thread; from any other thread it waits for the main thread's queue.</summary>
    internal void OnMain(Action action)
    {
        // With no current world the comparison is not true, so the action is queued. An action run
        // at once can overtake ones still waiting in the queue.
        if (World.current?.mainThreadContext.isMainThread == true) action();
        else MainThreadDispatcher.Enqueue(action);
    }

    /// <summary>
    /// Where the symbol is not defined, the compiler drops each call together with its arguments,
    /// so an argument must not do work the program relies on.
    /// </summary>
    [Conditional("DEVELOPMENT_BUILD")]
    internal void Log(string message)
    {
        if (Debug.isDebugBuild) Debug.LogFormat("AdsAdmob: {0}", message);
    }

    [Conditional("DEVELOPMENT_BUILD")]
    internal void LogWarning(string message)
    {
        if (Debug.isDebugBuild) Debug.LogWarningFormat("AdsAdmob: {0}", message);
    }
}
