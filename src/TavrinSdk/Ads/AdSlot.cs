using Engine.Tweening;
using Services.Ads;

namespace Tavrin;

/// <summary>
/// One full-screen format of the ad backend: keeps one ad loaded with a bounded retry, shows it, and answers
/// the stored callback exactly once per show, then loads the next ad.
/// </summary>
internal sealed class AdSlot
{
    readonly AdsAdmob _owner;
    readonly AdFormat _format;
    readonly string _unitId;
    Tween _retryTween, _closeTween;
    IFullScreenAd? _shown;
    // The ad whose impression counts for the stored callback: the one shown, until its callback is answered.
    IFullScreenAd? _rewarding;
    Action<bool>? _callback;

    public AdSlot(AdsAdmob owner, AdFormat format, string unitId)
    {
        _owner = owner;
        _format = format;
        _unitId = unitId;
    }

    public IFullScreenAd? ad { get; private set; }
    public int loadAttempt { get; private set; }
    /// <summary>The shown rewarded ad recorded its impression.</summary>
    public bool impressionRecorded { get; private set; }

    public bool IsReady() => ad is not null && ad.CanShowAd();

    public void Load()
    {
        if (string.IsNullOrEmpty(_unitId)) return;
        ad?.Destroy();
        ad = null;
        _owner.network.Load(_format, _unitId, new AdRequest(), (loaded, error) => _owner.OnMain(() => OnLoaded(loaded, error)));
    }

    void OnLoaded(IFullScreenAd? loaded, AdError? error)
    {
        if (loaded is null || error is not null)
        {
            loadAttempt++;
            _owner.Log($"{_format} failed to load ({error?.message}), attempt {loadAttempt}");
            Tween.DelayedCall(AdsAdmob.s_loadHop, RetryLater);
            return;
        }
        _retryTween.Kill();
        loadAttempt = 0;
        ad = loaded;
        loaded.OnAdPaid += value => _owner.OnMain(() => _owner.LogRevenue(value));
        loaded.OnAdFullScreenContentClosed += () => _owner.OnMain(() => Closed(loaded));
        loaded.OnAdFullScreenContentFailed += e => _owner.OnMain(() => Failed(loaded, e));
        if (_format == AdFormat.Rewarded) loaded.OnAdImpressionRecorded += () => _owner.OnMain(() => Impression(loaded));
    }

    void RetryLater()
    {
        if (loadAttempt >= AdsAdmob.s_reloadMaxAttemp) return;
        _retryTween.Kill();
        _retryTween = Tween.DelayedCall(AdsAdmob.s_reloadInterval * loadAttempt, Load);
    }

    /// <summary>Shows the loaded ad, or answers false at once when none can be shown.</summary>
    public void Show(Action<bool>? callback)
    {
        if (!IsReady())
        {
            callback?.Invoke(false);
            return;
        }
        _callback = callback;
        _shown = _rewarding = ad;
        impressionRecorded = false;
        ad!.Show();
    }

    // An impression of an ad shown earlier, arriving late, rewards nothing.
    void Impression(IFullScreenAd from)
    {
        if (from == _rewarding) impressionRecorded = true;
    }

    // Only the first end of the ad being shown counts; a repeated or late notification finds nothing to answer.
    void Closed(IFullScreenAd from)
    {
        if (from != _shown) return;
        _shown = null;
        _closeTween.Kill();
        _closeTween = Tween.DelayedCall(AdsAdmob.s_adsCloseCallbackDelay, AfterClose);
    }

    void AfterClose()
    {
        Answer(_format != AdFormat.Rewarded || impressionRecorded);
        Load();
    }

    void Failed(IFullScreenAd from, AdError error)
    {
        if (from != _shown) return;
        _shown = null;
        _owner.Log($"{_format} failed to show: {error.message}");
        Answer(false);
        Load();
    }

    void Answer(bool result)
    {
        var callback = _callback;
        _callback = null;
        _rewarding = null;
        callback?.Invoke(result);
    }
}
