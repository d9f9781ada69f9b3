namespace Nuvaro;

/// <summary>
/// Where the icons of its configuration fly, while enabled: told when a burst begins, as each icon arrives
/// (with the fraction of every announced icon that arrived) and when a burst is over.
/// </summary>
public sealed class NCollectDestination : MonoCached
{
    [SerializeField] Transform? _target;
    [SerializeField] NCollectConfig? _config;
    [NonSerialized] int _returnExpect;
    [NonSerialized] int _returnCount;

    /// <summary>A burst toward this destination begins, with its reward amount.</summary>
    public event Action<int>? eventReturnBegin;
    /// <summary>An icon arrived: the fraction of the icons announced since the last time it reached 1.</summary>
    public event Action<float>? eventReturn;
    public event Action? eventReturnEnd;

    public NCollectConfig? config => _config;

    /// <summary>The world position of the target when it is set and alive, else its own.</summary>
    public Vector3 position => IsAlive(_target) ? _target!.position : transformCached.position;

    protected override void OnEnable() => NCollectDestinationHelper.Push(this);

    protected override void OnDisable() => NCollectDestinationHelper.Pop(this);

    public void ReturnBegin(int valueCount, int spawnCount)
    {
        _returnExpect += spawnCount;
        eventReturnBegin?.Invoke(valueCount);
        // A burst of no icons for a real reward still completes the progress, unless icons are in flight.
        if (spawnCount == 0 && valueCount >= 1 && _returnCount == _returnExpect) eventReturn?.Invoke(1f);
    }

    public void Return()
    {
        _returnCount++;
        if (_returnCount >= _returnExpect)
        {
            _returnCount = 0;
            _returnExpect = 0;
            eventReturn?.Invoke(1f);
            return;
        }
        eventReturn?.Invoke(_returnCount / (float)_returnExpect);
    }

    /// <summary>
    /// Takes back icons announced by <see cref="ReturnBegin"/> that will never arrive, because their burst
    /// ended before it made them. When every icon still announced has arrived, the progress completes.
    /// </summary>
    public void ReturnCancel(int spawnCount)
    {
        if (spawnCount <= 0) return;
        _returnExpect = Math.Max(_returnExpect - spawnCount, 0);
        if (_returnCount < _returnExpect) return;
        _returnCount = 0;
        _returnExpect = 0;
        eventReturn?.Invoke(1f);
    }

    public void ReturnEnd() => eventReturnEnd?.Invoke();
}
