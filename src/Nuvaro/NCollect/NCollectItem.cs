using Engine.Tweening;
using Engine.UI;

namespace Nuvaro;

/// <summary>
/// One icon of a burst: plays the configuration's steps and, at their end, arrives at its destination and goes.
/// An icon removed before it arrived still counts as arrived, so the destination's progress reaches 1.
/// </summary>
public sealed class NCollectItem : MonoCached
{
    [NonSerialized] Sequence _sequence;
    [NonSerialized] NCollectDestination? _destination;
    [NonSerialized] RectTransform? _rectTransform;
    [NonSerialized] bool _pending;

    static readonly Action<NCollectItem> s_arrive = static item => item.Arrive();

    public Sequence sequence => _sequence;
    public NCollectDestination? destination => _destination;

    public RectTransform rectTransform
    {
        get
        {
            if (!IsAlive(_rectTransform)) _rectTransform = (RectTransform)transformCached;
            return _rectTransform!;
        }
    }

    public void Construct(NCollectConfig config, NCollectDestination destination)
    {
        if (!IsAlive(destination))
        {
            Destruct();
            return;
        }
        _destination = destination;
        _sequence.Kill();
        _sequence = Tween.Sequence();
        _pending = true;
        var steps = config.steps;
        if (steps is not null)
        {
            for (int i = 0; i < steps.Length; i++)
                (steps[i] ?? throw new InvalidOperationException($"The collect configuration '{config.name}' has an empty step {i}.")).Apply(this);
        }
        _sequence.OnComplete(s_arrive, this);
    }

    public void Destruct() => Destroy(gameObjectCached);

    void Arrive()
    {
        _pending = false;
        _destination!.Return();
        Destruct();
    }

    protected override void OnDestroy()
    {
        _sequence.Kill();
        if (!_pending) return;
        _pending = false;
        if (IsAlive(_destination)) _destination!.Return();
    }
}
