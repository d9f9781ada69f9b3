using Engine.Tweening;

namespace Nuvaro;

/// <summary>
/// One running burst: spawns its icons one after another, then checks every frame until none is left, and
/// then tells the destination and the caller that it is over, once. A burst that ends before it made every
/// icon it announced (destroyed from outside, or ended early) takes the missing ones back from its destination.
/// </summary>
public sealed class NCollect : MonoCached
{
    [NonSerialized] NCollectConfig? _config;
    [NonSerialized] NCollectDestination? _destination;
    [NonSerialized] Tween _tween;
    [NonSerialized] Action? _onComplete;
    [NonSerialized] readonly List<Vector3> _positions = new();
    [NonSerialized] int _nextIcon;
    // Icons announced to the destination that have not been made yet.
    [NonSerialized] int _unmade;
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
        _unmade = k;
        destination.ReturnBegin(count, k);
    }

    /// <summary>Makes one icon at a position local to the burst.</summary>
    public void Spawn(Vector3 localPosition)
    {
        if (_unmade > 0) _unmade--;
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
        TakeBackUnmade();
        if (IsAlive(_destination)) _destination!.ReturnEnd();
        _onComplete?.Invoke();
        Destroy(gameObjectCached);
    }

    protected override void OnDestroy()
    {
        _tween.Kill();
        TakeBackUnmade();
    }

    /// <summary>
    /// Icons that were announced but will never be made would otherwise keep the destination's progress
    /// short of 1 for good, and with it every later burst toward it.
    /// </summary>
    void TakeBackUnmade()
    {
        int unmade = _unmade;
        _unmade = 0;
        if (unmade > 0 && IsAlive(_destination)) _destination!.ReturnCancel(unmade);
    }
}
