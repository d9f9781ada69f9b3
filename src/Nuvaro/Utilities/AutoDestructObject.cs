using Engine.Tweening;

namespace Nuvaro;

/// <summary>Removes (destroys, or only deactivates) its object a set time of real time after each enable.</summary>
public sealed class AutoDestructObject : MonoCached
{
    [SerializeField] float _delay;
    [SerializeField] bool _deactiveOnly;
    [NonSerialized] Tween _tween;

    static readonly Action<AutoDestructObject> s_destruct = static self => self.Destruct();

    public event Action? eventDestruct;

    protected override void OnEnable()
    {
        _tween.Kill();
        _tween = Tween.DelayedCall(_delay, s_destruct, this);
    }

    protected override void OnDisable() => _tween.Kill();

    public void Destruct()
    {
        if (_deactiveOnly) gameObjectCached.SetActive(false);
        else Destroy(gameObjectCached);
        eventDestruct?.Invoke();
    }
}
