using Engine.Rendering;
using Engine.Tweening;

namespace Nuvaro;

/// <summary>A flip-book: shows its frames one after another on a sprite renderer, in scaled time.</summary>
public sealed class SpriteRendererAnimated : MonoCached
{
    [SerializeField, FormerlySerializedAs("_sprFrames")] List<Sprite> _frames = new();
    [SerializeField] int _fps = 30;
    /// <summary>Cycles: -1 endless, 0 or 1 one cycle.</summary>
    [SerializeField] int _loopCount;
    [SerializeField] LoopType _loopType = LoopType.Restart;
    [SerializeField] SpriteRenderer? _spriteRenderer;
    [NonSerialized] Sequence _sequence;

    static readonly Action<FrameCall> s_showFrame = static call => call.owner.SetFrame(call.index);

    public Sequence sequence
    {
        get
        {
            if (!((Tween)_sequence).isActive) _sequence = Build();
            return _sequence;
        }
    }

    protected override void OnValidate() => _fps = Math.Max(1, _fps);

    protected override void Awake()
    {
        _spriteRenderer = GetComponentInChildren<SpriteRenderer>();
        _ = sequence;
    }

    protected override void OnEnable()
    {
        if (!((Tween)_sequence).isActive) return;
        _sequence.Restart();
    }

    protected override void OnDisable() => _sequence.Pause();

    protected override void OnDestroy() => _sequence.Kill();

    public void SetFrame(int frameIndex) => _spriteRenderer!.sprite = _frames[frameIndex];

    Sequence Build()
    {
        var s = Tween.Sequence();
        float interval = 1f / Math.Max(1, _fps);
        for (int i = 0; i < _frames.Count; i++)
            s.AppendCallback(s_showFrame, new FrameCall(this, i)).AppendInterval(interval);
        s.SetLoops(_loopCount, _loopType).SetAutoKill(false);
        return s;
    }

    // The state of one frame's callback, made once per frame when the sequence is built.
    sealed record FrameCall(SpriteRendererAnimated owner, int index);
}
