using Engine.Tweening;

namespace Nuvaro;

/// <summary>
/// One running burst: spawns its icons one after another, then checks every frame until none is left, and
/// then tells the destination and the caller that it is over, once.
/// </summary>
public sealed class NCollect : MonoCached
{
    [NonSerialized] NCollectConfig? _config;
    [NonSerialized] NCollectDestination? _destination;
    [NonSerialized] Tween _tween;
    [NonSerialized] Action? _onComplete;
    [NonSerialized] readonly List<Vector3> _positions = new();
    [NonSerialized] int _nextIcon;
    [NonSerialized] bool _ended;

    static readonly Action<NCollect> s_spawnNext = static c => c.Spawn(c._positions[c._nextIcon++]);
    static readonly Action<NCollect> s_startCheck = static c => c.StartCheckEmptyLoop();
    static readonly Action<NCollect> s_check = static c => c.CheckEmpty();

    public NCollectConfig? config => _config;
    public NCollectDestination? destination => _destination;

    public void Construct(NCollectConfig config, NCollectDestination destination, int count, Action? onComplete)
    {
        _config = config;
        _destination = destination;
        _onComplete = onComplete;
        int k = config.GetSpawnCount(count);
        float spacing = k < 2 ? 0f : config.spawnDuration / (k - 1);
        var samples = config.spawnPositions;
        var s = Tween.Sequence();
        _positions.Clear();
        for (int i = 0; i < k; i++)
        {
            // Without sample positions the icons spring up at the spawn point itself.
            _positions.Add(samples.Count > 0 ? samples.GetLoop(i) : Vector3.Zero);
            s.AppendCallback(s_spawnNext, this).AppendInterval(spacing);
        }
        s.OnComplete(s_startCheck, this);
        _tween.Kill();
        _tween = s;
        destination.ReturnBegin(count, k);
    }

    /// <summary>Makes one icon at a position local to the burst.</summary>
    public void Spawn(Vector3 localPosition)
    {
        var icon = _config!.spawnPrefab!.Create(transformCached);
        icon.transform.localPosition = localPosition;
        var item = icon.GetComponent<NCollectItem>()
            ?? throw new InvalidOperationException($"The collect icon template '{_config.spawnPrefab!.name}' carries no NCollectItem.");
        item.Construct(_config, _destination!);
    }

    public void StartCheckEmptyLoop()
    {
        _tween.Kill();
        _tween = Tween.DelayedCall(1f, null, ignoreTimeScale: false).SetLoops(-1).OnUpdate(s_check, this);
    }

    public void CheckEmpty()
    {
        if (transformCached.childCount == 0) Destruct();
    }

    public void Destruct()
    {
        if (_ended) return;
        _ended = true;
        _tween.Kill();
        if (IsAlive(_destination)) _destination!.ReturnEnd();
        _onComplete?.Invoke();
        Destroy(gameObjectCached);
    }

    protected override void OnDestroy() => _tween.Kill();
}
