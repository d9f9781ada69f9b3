/*
 * Show activates the panel and fades its CanvasGroup to 1; Hide, unless told to be immediate,
 * fades it to 0 and only then deactivates the object. Both share one tween and kill the previous
 * fade first, so a call made mid-fade takes over from the current alpha, and a pending
 * deactivation can't hit a panel shown again.
 */
using Engine.Tweening;
using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>A panel that fades in and out on game time; a half-shown panel takes half the fade-in.</summary>
public sealed class UIGroup : MonoCached
{
    [SerializeField] float _fadeInDuration = 0.3f;
    [SerializeField] Ease _fadeInEase = Ease.OutSine;
    [SerializeField] float _fadeOutDuration = 0.2f;
    [SerializeField] Ease _fadeOutEase = Ease.Linear;
    [SerializeField] PersistentEvent _eventShow = new();
    [SerializeField] PersistentEvent _eventHide = new();
    [SerializeField] CanvasGroup? _canvasGroup;
    [NonSerialized] Tween _tween;

    static readonly Action<UIGroup> s_deactivate = static g => g.gameObjectCached.SetActive(false);

    public CanvasGroup canvasGroup
    {
        get
        {
            if (!IsAlive(_canvasGroup)) _canvasGroup = GetComponent<CanvasGroup>()
                ?? throw new InvalidOperationException($"The panel group '{name}' needs a CanvasGroup on its object.");
            return _canvasGroup!;
        }
    }

    public void Show()
    {
        gameObjectCached.SetActive(true);
        var group = canvasGroup;
        group.interactable = true;
        float a = group.alpha;
        _eventShow.Invoke();
        _tween.Kill();
        // The time shrinks with the alpha still to gain: at 0.3 s, starting from alpha 0.5 leaves
        // 0.15 s.
        _tween = group.TweenFade(1f, _fadeInDuration * (1f - a)).SetEase(_fadeInEase);
    }

    public void Hide(bool immediately)
    {
        // Also returns for a panel under an inactive parent, whose own active flag then stays as
        // it was and whose hide event doesn't fire.
        if (!gameObjectCached.activeInHierarchy) return;
        var group = canvasGroup;
        group.interactable = false;
        _eventHide.Invoke();
        _tween.Kill();
        if (immediately)
        {
            gameObjectCached.SetActive(false);
            return;
        }
        _tween = group.TweenFade(0f, _fadeOutDuration).SetEase(_fadeOutEase).OnComplete(s_deactivate, this);
    }

    protected override void OnDestroy() => _tween.Kill();
}
