using Engine.Physics;
using Engine.Tweening;
using Nuvaro;

namespace Game;

/// <summary>
/// Walks the enemy forward at its kind's speed times the tap boost and the ice factor, set each physics step.
/// The latest ice hit wins and restarts the restore timer; the timer runs on across a return to the pool.
/// </summary>
public sealed class EnemyMovement : MonoCached
{
    [NonSerialized] Enemy? _enemy;
    // The enemy's body and kind, which never change once it has started: kept here, a step in a crowd loads this
    // behaviour, the body and the transform, and not the enemy between them.
    [NonSerialized] Rigidbody? _body;
    [NonSerialized] EnemyConfig? _config;
    [NonSerialized] float _speedMultiple = 1f;
    [NonSerialized] Tween _tween;

    /// <summary>The ice factor: 1 unslowed.</summary>
    public float speedMultiple => _speedMultiple;

    protected override void Start()
    {
        _enemy = GetComponent<Enemy>();
        _enemy!.eventTakeIce += Enemy_EventTakeIce;
    }

    protected override void FixedUpdate()
    {
        var body = _body ??= _enemy!.rigidComp;
        if (body is null) return;
        var config = _config ??= _enemy!.config;
        body.velocity = transformCached.forward * (config.moveSpeed * ClickPower.speedBoostMultiple.value) * _speedMultiple;
    }

    protected override void OnDestroy() => _tween.Kill();

    void Enemy_EventTakeIce(float slowPercent, float slowDuration)
    {
        _speedMultiple = 1f - slowPercent * 0.01f;
        _tween.Kill();
        _tween = Tween.DelayedCall(slowDuration, static self => self._speedMultiple = 1f, this, ignoreTimeScale: false);
    }
}
