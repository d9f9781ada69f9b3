using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Nuvaro;

namespace Game;

/// <summary>
/// A flame that burns for a while in each cycle, its phase taken from the game clock so that flamethrowers of one
/// level burn in step. While it burns its zone is on and sets enemies on fire.
/// </summary>
public class TrapFlamethrower : Trap
{
    [SerializeField] float _activeDuration = 1f;
    /// <summary>Phase in seconds (0 to 1).</summary>
    [SerializeField] float _activeOffset;

    ParticleSystem[] _particles = Array.Empty<ParticleSystem>();
    Collider? _collider;
    bool _isActive;
    Tween _tween;

    internal bool isActive => _isActive;
    internal Tween tween => _tween;

    protected override void OnValidate() => _activeOffset = Mathf.Clamp01(_activeOffset);

    protected override void OnDispose()
    {
        base.OnDispose();
        _tween.Kill();
    }

    protected override void OnBegin()
    {
        _particles = GetComponentsInChildren<ParticleSystem>(true);
        _collider = GetComponent<Collider>();
        base.OnBegin();
    }

    protected override void TrapSpeed_EventValueChanged(int level)
    {
        base.TrapSpeed_EventValueChanged(level);
        float total = _activeDuration + FactoryConfig.trapFlamethrowerInverval.GetClamp(level);
        _tween.Kill();
        _tween = Tween.Value(this, 0f, total, total, static (self, v) => self.OnCycle(v))
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
        _tween.Goto(Time.time % total + _activeOffset, true);
        UpdateFlameActive();
        _tween.SetTimeScale(_speedMultiple);
    }

    void OnCycle(float v)
    {
        if (v > _activeDuration && _isActive)
        {
            _isActive = false;
            UpdateFlameActive();
        }
        else if (v <= _activeDuration && !_isActive)
        {
            _isActive = true;
            UpdateFlameActive();
        }
    }

    /// <summary>The zone and the emission follow the flame; switching the zone on reports the enemies already inside as entering.</summary>
    public void UpdateFlameActive()
    {
        if (_collider is { } zone) zone.enabled = _isActive;
        foreach (var ps in _particles)
        {
            var emission = ps.emission;
            emission.enabled = _isActive;
        }
    }

    protected override void TrapPower_EventValueChanged(int level) => _damage = FactoryConfig.trapFlamethrowerDamage.GetClamp(level);

    protected override void SpeedBoostMultiple_EventValueChanged(float multiple)
    {
        _speedMultiple = multiple;
        UpdateTweenSpeed();
    }

    public void UpdateTweenSpeed() => _tween.SetTimeScale(_speedMultiple);

    public override void OnEnemyEnter(Enemy enemy)
    {
        enemy.TakeFire();
        base.OnEnemyEnter(enemy);
    }
}
