/*
 * One sequence, built by InitSequence and left paused at its start, serves both directions: the
 * backdrop fades in while the root slides from _start to _end. Init can build it ahead of time,
 * and Show builds it when there is none. Hide does nothing before that.
 */
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>
/// The gem shop's slide-in panel over a dimmed backdrop. Shown by playing its animation forward; hidden by
/// playing it back, which destroys the popup when it reaches the start.
/// </summary>
public sealed class UpgradePopup : Behaviour
{
    [SerializeField] GameObject? _root;
    [SerializeField] Image? _imgBackdrop;
    [SerializeField] UpgradeItem?[] _items = Array.Empty<UpgradeItem?>();
    [SerializeField] Vector3 _start;
    [SerializeField] Vector3 _end;
    [SerializeField] float _duration = 0.3f;
    [SerializeField] AnimationCurve? _ease;
    [NonSerialized] Sequence _sequence;
    [NonSerialized] float _cachedAlpha;
    [NonSerialized] RectTransform? _rootRectTransform;

    static readonly Action<UpgradePopup> s_appear = static p => p.Appear();
    static readonly Action<UpgradePopup> s_destroy = static p => Destroy(p.gameObject);

    public IReadOnlyList<UpgradeItem?> items => _items;
    /// <summary>
    /// Fade and slide run side by side, so the whole sequence lasts _duration; the value turns
    /// false again once Hide has stepped it back.
    /// </summary>
    public bool isShown => ((Tween)_sequence).isActive && ((Tween)_sequence).Elapsed() >= _duration;

    protected override void OnDestroy() => _sequence.Kill();

    public void Init() => InitSequence();

    public void Show()
    {
        InitSequence();
        _sequence.PlayForward();
    }

    public void Hide()
    {
        if (((Tween)_sequence).isActive) _sequence.PlayBackwards();
    }

    void InitSequence()
    {
        if (((Tween)_sequence).isActive) return;
        // Read before the fade and Appear set the alpha to 0, or the designed opacity would be
        // lost.
        _cachedAlpha = _imgBackdrop!.color.a;
        _rootRectTransform = (RectTransform)_root!.transform;
        var slide = _rootRectTransform.TweenAnchorPos(new Vector2(_end.X, _end.Y), _duration).From(new Vector2(_start.X, _start.Y));
        if (_ease is not null) slide.SetEase(_ease);
        // Without SetAutoKill(false) the sequence would be killed on completion, leaving Hide
        // nothing to play back.
        _sequence = Tween.Sequence()
            .InsertCallback(0f, s_appear, this)
            .Append(_imgBackdrop.TweenFade(_cachedAlpha, _duration).From(0f).SetEase(Ease.Linear))
            .Join(slide)
            .SetAutoKill(false);
        _sequence.Restart();
        _sequence.Pause();
        // Attached after Restart, so that going to the start during setup cannot destroy the
        // popup.
        _sequence.OnRewind(s_destroy, this);
    }

    void Appear()
    {
        // Cleared before the backdrop is activated, so it does not flash at full opacity.
        var c = _imgBackdrop!.color;
        c.a = 0f;
        _imgBackdrop.color = c;
        _imgBackdrop.gameObject.SetActive(true);
        _root!.SetActive(true);
    }
}
