/*
 * A press flips _isShowing and plays one kept sequence forward to open or backward to close. Both
 * ends of that sequence call UpdateCanvasGroup, which copies _isShowing into the panel's input
 * flags. Start builds the sequence first, then applies the closed state.
 */
using Engine.Tweening;
using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>
/// The settings button and its drop-down: the rows fly out of the icon while the panel unrolls and fades in;
/// a second press plays it back. Every press asks for an interstitial.
/// </summary>
public sealed class Settings : UIButtonBase
{
    [SerializeField] List<RectTransform?> _dropItems = new();
    [SerializeField] CanvasGroup? _canvasGroup;
    [SerializeField] RectTransform? _iconTransform;
    [SerializeField] RectTransform? _background;
    [SerializeField] float _dropDuration = 0.5f;
    [SerializeField] Ease _dropEase = Ease.OutSine;
    [NonSerialized] Sequence _sequence;
    [NonSerialized] bool _isShowing;

    static readonly Action<Settings> s_completed = static s => s.UpdateCanvasGroup();

    public bool isShowing => _isShowing;

    protected override void Start()
    {
        InitSequence();
        UpdateCanvasGroup();
    }

    protected override void OnDestroy() => _sequence.Kill();

    public void InitSequence()
    {
        // A second build would read positions and sizes that the tweens have already moved, so a
        // live sequence is kept.
        if (((Tween)_sequence).isActive) return;
        float d = _dropDuration;
        var icon = _iconTransform!;
        var background = _background!;
        // The laid-out size is the end value and its width gives a square start: a 100 by 400
        // panel unrolls from 100 by 100.
        var size = background.sizeDelta;
        var s = Tween.Sequence()
            .Append(_canvasGroup!.TweenFade(1f, d).From(0f).SetEase(_dropEase))
            .Join(icon.TweenLocalRotate(new Vector3(0f, 0f, 360f), d, RotateMode.FastBeyond360).SetEase(_dropEase))
            .Join(Tween.To(background, static b => b.sizeDelta, static (b, v) => b.sizeDelta = v, size, d)
                .From(new Vector2(size.X, size.X)).SetTarget(background).SetEase(_dropEase));
        var from = icon.anchoredPosition;
        foreach (var row in _dropItems)
        {
            if (row is null) continue;
            // The row's own anchored position is read here as its destination, before the sequence
            // runs; the icon's position is the start.
            s.Join(row.TweenAnchorPos(row.anchoredPosition, d).From(from).SetEase(_dropEase));
            s.Join(row.TweenLocalRotate(Vector3.Zero, d, RotateMode.FastBeyond360).From(new Vector3(0f, 0f, 180f)).SetEase(_dropEase));
        }
        s.OnComplete(s_completed, this).OnRewind(s_completed, this).SetAutoKill(false);
        // Restart then Pause leaves the sequence waiting at its beginning, ready for the first
        // PlayForward.
        s.Restart();
        s.Pause();
        _sequence = s;
    }

    public void UpdateCanvasGroup()
    {
        if (_canvasGroup is null) return;
        _canvasGroup.interactable = _isShowing;
        _canvasGroup.blocksRaycasts = _isShowing;
    }

    public void ToggleShow()
    {
        InitSequence();
        _isShowing = !_isShowing;
        if (_isShowing)
        {
            _sequence.PlayForward();
            return;
        }
        // Closing cuts input at once, before the rows move; opening gives it only when the
        // sequence completes.
        UpdateCanvasGroup();
        _sequence.PlayBackwards();
    }

    protected override void Button_OnClick()
    {
        ToggleShow();
        AdsHelper.ShowInterstitial(AdsPlacement.Settings_Button);
    }
}
