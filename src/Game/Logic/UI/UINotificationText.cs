using System.Diagnostics.CodeAnalysis;
using Engine.Tweening;
using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>
/// The game's one-line notice: a bubble that pops in above every popup, rises, holds and fades, in real time.
/// There is one toast: a new message replaces the one on screen and starts the animation again.
/// </summary>
public sealed class UINotificationText : MonoCached
{
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    static readonly List<UINotificationText?> _pool = new() { null };
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    static int _poolIndex;

    /// <summary>
    /// Clears the slot and the index in place at a statics reset, so the next Push creates a new
    /// toast instead of reusing an old reference.
    /// </summary>
    static UINotificationText() => RuntimeStatics.RegisterReset(static () =>
    {
        for (int i = 0; i < _pool.Count; i++) _pool[i] = null;
        _poolIndex = 0;
    });

    [SerializeField] Text? _txtMain;
    [SerializeField] float _fadeInDuration = 0.35f;
    [SerializeField] float _scaleDuration = 0.25f;
    [SerializeField] Ease _scaleEase = Ease.Linear;
    /// <summary>Start and end height of the bubble, as fractions of the toast's own height.</summary>
    [SerializeField] Vector2 _anchorY = new(0.7f, 0.75f);
    [SerializeField] float _moveDuration = 0.4f;
    [SerializeField] Ease _moveEase = Ease.Linear;
    [SerializeField] float _fadeOutDelay = 0.5f;
    [SerializeField] float _fadeOutDuration = 0.9f;
    [NonSerialized] Sequence _sequence;

    static readonly Action<UINotificationText> s_hide = static t => t.gameObjectCached.SetActive(false);

    public Text? txtMain => _txtMain;

    public static void Push(string msg)
    {
        // With one slot the index goes from 0 to 1 after a Push and wraps back here on the next,
        // giving the same toast.
        if (_poolIndex >= _pool.Count) _poolIndex = 0;
        var toast = _pool[_poolIndex];
        if (!IsAlive(toast))
        {
            var template = FactoryPrefab.uiNotificationText
                ?? throw new InvalidOperationException("FactoryPrefab has no toast template (_uiNotificationText).");
            toast = template.Create().GetComponent<UINotificationText>()
                ?? throw new InvalidOperationException($"The toast template '{template.name}' carries no UINotificationText.");
            _pool[_poolIndex] = toast;
        }
        var t = toast!.transformCached;
        t.SetParent(PopupManager.root, false);
        t.SetAsLastSibling();
        toast.gameObjectCached.SetActive(true);
        toast.Show(msg);
        _poolIndex++;
    }

    public void Show(string msg)
    {
        _txtMain!.text = msg;
        // A finished sequence stays active because auto-kill is off, so later messages reuse it
        // along with the heights computed when it was built.
        if (!((Tween)_sequence).isActive) _sequence = BuildSequence();
        _sequence.Restart();
    }

    /// <summary>A tween writing the group's alpha from <paramref name="from"/> (whatever it holds now) to <paramref name="to"/>.</summary>
    public static Tween FadeCanvasGroup(CanvasGroup canvas, float from, float to, float duration)
        => Tween.Value(canvas, from, to, duration, static (c, a) => c.alpha = a).SetTarget(canvas);

    protected override void OnDestroy() => _sequence.Kill();

    // A popup opened while the toast is up is put above its siblings; the toast goes back above it.
    protected override void LateUpdate()
    {
        var t = transformCached;
        if (t.parent is { } parent && t.GetSiblingIndex() != parent.childCount - 1) t.SetAsLastSibling();
    }

    Sequence BuildSequence()
    {
        float h = ((RectTransform)transformCached).rect.height;
        // The bubble has to be the first child and have a RectTransform, or the cast fails.
        var bubble = (RectTransform)transformCached.GetChild(0);
        var group = GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException($"The toast '{name}' needs a CanvasGroup on its object.");
        bubble.SetAnchoredPositionY(h * _anchorY.X);
        bubble.SetScale(0f);
        // With the default times the scale, fade-in and rise start together and the longest ends
        // at 0.4 s; the hold lasts to 0.9 s and the fade-out to 1.8 s, when the object is hidden.
        return Tween.Sequence()
            .Append(bubble.TweenScale(1f, _scaleDuration).From(0f).SetEase(_scaleEase))
            .Join(FadeCanvasGroup(group, 0f, 1f, _fadeInDuration))
            .Join(Tween.To(bubble, static b => b.anchoredPosition.Y, static (b, y) => b.SetAnchoredPositionY(y), h * _anchorY.Y, _moveDuration)
                .From(h * _anchorY.X).SetTarget(bubble).SetEase(_moveEase))
            .AppendInterval(_fadeOutDelay)
            .Append(FadeCanvasGroup(group, 1f, 0f, _fadeOutDuration))
            .AppendCallback(s_hide, this)
            .SetAutoKill(false)
            .SetUpdate(true);
    }
}
