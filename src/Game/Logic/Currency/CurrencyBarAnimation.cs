/*
 * Replays a reward on the counter, expecting the stored balance to hold it already. Start hooks
 * three notifications of the NCollectDestination on the same object: begin adds the batch to the
 * debt, lowers the shown figure and fades the cover in; each return pulses the target and shows
 * part of the debt as paid; end fades the cover out. The balance is only read here, and the text
 * is written through the CurrencyBar beside it.
 */
using Engine.Tweening;
using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>
/// A counter's answer to reward icons flying in: the counter steps back to the balance before the reward,
/// then counts the reward in as the icons arrive, pulsing at each, under a cover that fades in and out.
/// </summary>
public sealed class CurrencyBarAnimation : MonoCached
{
    [SerializeField] Transform? _target;
    [SerializeField] Image? _imgCover;
    [SerializeField] float _targetScaleInValue = 1.1f;
    [SerializeField] float _targetScaleInDuration;
    [SerializeField] Ease _targetScaleInEase = Ease.Unset;
    [SerializeField] float _targetScaleOutValue;
    [SerializeField] float _targetScaleOutDuration;
    [SerializeField] Ease _targetScaleOutEase = Ease.Unset;
    [SerializeField] float _coverFadeAlpha;
    [SerializeField] float _coverFadeInDuration;
    [SerializeField] Ease _coverFadeInEase = Ease.Unset;
    [SerializeField] float _coverFadeOutDuration;
    [SerializeField] Ease _coverFadeOutEase = Ease.Unset;
    [NonSerialized] CurrencyBar? _currencyBar;
    /// <summary>
    /// Reward units counted in the balance but still held back from the text; batches add up until
    /// a return reaches progress 1.
    /// </summary>
    [NonSerialized] int _debt;
    [NonSerialized] Sequence _tweenTarget;
    [NonSerialized] Tween _tweenCover;

    static readonly Action<CurrencyBarAnimation> s_hideCover = static a => a._imgCover!.gameObject.SetActive(false);

    public int debt => _debt;

    protected override void Start()
    {
        _currencyBar = GetComponent<CurrencyBar>()
            ?? throw new InvalidOperationException($"The bar animation '{name}' needs a CurrencyBar on its object.");
        var destination = GetComponent<NCollectDestination>()
            ?? throw new InvalidOperationException($"The bar animation '{name}' needs an NCollectDestination on its object.");
        destination.eventReturn += NCollectDestination_EventReturn;
        destination.eventReturnBegin += NCollectDestination_EventReturnBegin;
        destination.eventReturnEnd += NCollectDestination_EventReturnEnd;
        if (_imgCover is not null) _imgCover.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _tweenTarget.Kill();
        _tweenCover.Kill();
    }

    float balance => _currencyBar!.value.value;

    public void NCollectDestination_EventReturnBegin(int count)
    {
        _debt += count;
        // With a balance of 150 and a debt of 50 the counter drops to 100; the call also stops any
        // count-up the bar began when the balance changed.
        _currencyBar!.UpdateValueManual(balance - _debt);
        if (_imgCover is null) return;
        _imgCover.gameObject.SetActive(true);
        // A fade-out still running would switch the cover off again when it completes.
        _tweenCover.Kill();
        var c = _imgCover.color;
        c.a = 0f;
        _imgCover.color = c;
        _tweenCover = _imgCover.TweenFade(_coverFadeAlpha, _coverFadeInDuration).SetEase(_coverFadeInEase);
    }

    public void NCollectDestination_EventReturn(float progress)
    {
        InitTween();
        _tweenTarget.Restart();
        // Balance 150, debt 50, progress 0.5: 150 - 50 + 25 shows 125. Progress 1 shows the full
        // 150, and the debt is cleared only after that figure is worked out.
        float shown = balance - _debt + Math.Clamp(progress, 0f, 1f) * _debt;
        _currencyBar!.UpdateValueManual(MathF.Round(shown, MidpointRounding.ToEven));
        if (progress >= 1f) _debt = 0;
    }

    public void NCollectDestination_EventReturnEnd()
    {
        if (_imgCover is null) return;
        _tweenCover.Kill();
        _tweenCover = _imgCover.TweenFade(0f, _coverFadeOutDuration).SetEase(_coverFadeOutEase).OnComplete(s_hideCover, this);
    }

    public void InitTween()
    {
        // With auto-kill off, a finished sequence stays active, so one build serves each later
        // Restart.
        if (((Tween)_tweenTarget).isActive || _target is null) return;
        _tweenTarget = Tween.Sequence()
            .Append(_target.TweenScale(_targetScaleInValue, _targetScaleInDuration).SetEase(_targetScaleInEase))
            .Append(_target.TweenScale(_targetScaleOutValue, _targetScaleOutDuration).SetEase(_targetScaleOutEase))
            .SetAutoKill(false);
    }
}
