using Engine.Tweening;
using Engine.UI;

namespace Nuvaro;

/// <summary>
/// A modal panel: opens with one sequence assembled from its animation parts and closes by playing it
/// backwards, then is destroyed (or only deactivated, to open again). Only the top of the popup stack reacts
/// to the back key. Its object carries a canvas group.
/// </summary>
public sealed class Popup : MonoCached
{
    [SerializeField] float _openDuration = 0.2f;
    [SerializeField] float _closeDuration = 0.2f;
    [SerializeField] bool _isLocked;
    [SerializeField] bool _deactiveOnClosed;
    [SerializeReference] List<PopupAnimation?> _animations = new();
    [SerializeField] PersistentEvent _onOpenStart = new();
    [SerializeField] PersistentEvent _onOpenEnd = new();
    [SerializeField] PersistentEvent _onCloseStart = new();
    [SerializeField] PersistentEvent _onCloseEnd = new();
    [NonSerialized] bool _isOpening;
    [NonSerialized] bool _isEnabled;
    [NonSerialized] Sequence _sequence;
    [NonSerialized] CanvasGroup? _canvasGroup;

    static readonly Action<Popup> s_stepComplete = static p => p.Sequence_OnStepComplete();

    public float openDuration => _openDuration;
    public float closeDuration => _closeDuration;
    public bool deactiveOnClosed => _deactiveOnClosed;
    public bool isLocked { get => _isLocked; set => _isLocked = value; }
    /// <summary>True from the start of an opening until the start of the next closing.</summary>
    public bool isOpening => _isOpening;
    /// <summary>True while this popup is the top of the stack.</summary>
    public bool isEnabled => _isEnabled;
    public CanvasGroup canvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>()
        ?? throw new InvalidOperationException($"The popup '{name}' needs a CanvasGroup on its object.");
    public Sequence sequence => _sequence;
    public PersistentEvent onOpenStart => _onOpenStart;
    public PersistentEvent onOpenEnd => _onOpenEnd;
    public PersistentEvent onCloseStart => _onCloseStart;
    public PersistentEvent onCloseEnd => _onCloseEnd;

    protected override void OnValidate()
    {
        _openDuration = MathF.Max(0.01f, _openDuration);
        _closeDuration = MathF.Max(0.01f, _closeDuration);
    }

    protected override void Awake() => _canvasGroup = canvasGroup;

    protected override void OnEnable()
    {
        PopupManager.PushToStack(this);
        _isOpening = true;
        _isEnabled = true;
        _onOpenStart.Invoke();
        if (!((Tween)_sequence).isActive) _sequence = BuildSequence();
        // A closing sped the sequence up or down; an opening always runs at the open duration.
        _sequence.SetTimeScale(1f);
        _sequence.Restart();
    }

    protected override void Update()
    {
        if (_isLocked || !_isEnabled || !Input.backKeyPressed) return;
        if (!_isLocked) ProcessClose(false);
    }

    protected override void OnDisable()
    {
        PopupManager.PopFromStack(this);
        _onCloseEnd.Invoke();
    }

    protected override void OnDestroy() => _sequence.Kill();

    /// <summary>Closes unless locked; a request while the popup opens or closes is dropped.</summary>
    public void Close()
    {
        if (!_isLocked) ProcessClose(false);
    }

    /// <summary>Closes even when locked, and also during the opening, which then turns back from where it stands.</summary>
    public void CloseForced() => ProcessClose(true);

    public void SetEnabled(bool isEnabled) => _isEnabled = isEnabled;

    public void SetupRectTransform() => ((RectTransform)transformCached).StretchByParent();

    void ProcessClose(bool forced)
    {
        if (!((Tween)_sequence).isActive) return;
        if (((Tween)_sequence).isPlaying && !(forced && _isOpening)) return;
        _isOpening = false;
        canvasGroup.interactable = false;
        _onCloseStart.Invoke();
        if (_openDuration > 0f && _closeDuration > 0f) _sequence.SetTimeScale(_openDuration / _closeDuration);
        _sequence.PlayBackwards();
    }

    Sequence BuildSequence()
    {
        var s = Tween.Sequence();
        if (_animations is null || _animations.Count == 0)
        {
            s.AppendInterval(_openDuration);
        }
        else
        {
            for (int i = 0; i < _animations.Count; i++)
                (_animations[i] ?? throw new InvalidOperationException($"The popup '{name}' has an empty animation entry {i}.")).Apply(this, s);
        }
        s.OnStepComplete(s_stepComplete, this).SetAutoKill(false);
        return s;
    }

    void Sequence_OnStepComplete()
    {
        if (_isOpening)
        {
            _onOpenEnd.Invoke();
            canvasGroup.interactable = true;
        }
        else if (_deactiveOnClosed)
        {
            gameObjectCached.SetActive(false);
        }
        else
        {
            Destroy(gameObjectCached);
        }
    }
}
