using Engine.Physics;
using Engine.Rendering;
using Nuvaro;

namespace Game;

/// <summary>
/// The enemy hub: relays its trigger contacts to the trap parts it touches, carries the events through which
/// traps act on it, and dies once per take from its pool.
/// </summary>
public class Enemy : MonoCached
{
    [SerializeField] Transform? _model;
    [SerializeField] SkinnedMeshRenderer? _skinnedMeshRenderer;
    [SerializeField] EnemyConfig? _config;
    [NonSerialized] Rigidbody? _rigidbody;
    [NonSerialized] EnemyMovement? _movement;
    // Two fatal contacts in one step, or a kill and the finish line, must pay, score and release once.
    [NonSerialized] bool _isDead;
    // What a death announces never changes for one enemy, so each form is made with the enemy and posted again.
    [NonSerialized] EventEnemyDie? _dieRewarded, _dieUnrewarded;

    /// <summary>An ice hit: slow in percent, duration in seconds.</summary>
    public event Action<float, float>? eventTakeIce;
    public event Action<float>? eventTakeDamage;
    public event Action? eventTakeFire;
    /// <summary>A rewarded death, raised after the enemy is back in its pool.</summary>
    public event Action? eventDie;

    public Transform? model => _model;
    public SkinnedMeshRenderer? skinnedMeshRenderer => _skinnedMeshRenderer;
    public EnemyConfig config => _config!;
    public Rigidbody? rigidComp => _rigidbody;
    public EnemyMovement? movement => _movement;
    /// <summary>Died since its last take from the pool.</summary>
    public bool isDead => _isDead;

    protected override void Awake()
    {
        _dieRewarded = new EventEnemyDie(this, true);
        _dieUnrewarded = new EventEnemyDie(this, false);
    }

    protected override void OnEnable() => _isDead = false;

    protected override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _movement = GetComponent<EnemyMovement>();
    }

    protected override void OnTriggerEnter(Collider other) => other.GetComponent<IEnemyCollidable>()?.OnTriggerEnter(this);

    protected override void OnTriggerExit(Collider other) => other.GetComponent<IEnemyCollidable>()?.OnTriggerExit(this);

    public void TakeDamage(float damage) => eventTakeDamage?.Invoke(damage);

    public void TakeFire() => eventTakeFire?.Invoke();

    public void TakeIce(float slowPercent, float slowDuration) => eventTakeIce?.Invoke(slowPercent, slowDuration);

    /// <summary>
    /// Announces the death while the enemy still stands where it died, returns it to its pool, then, for a
    /// rewarded death, raises <see cref="eventDie"/>. Later calls before the next take do nothing.
    /// </summary>
    public void Die(bool isReward)
    {
        if (_isDead) return;
        _isDead = true;
        var e = isReward ? _dieRewarded ??= new EventEnemyDie(this, true) : _dieUnrewarded ??= new EventEnemyDie(this, false);
        StaticBus<EventEnemyDie>.Post(e);
        ReturnPool();
        if (isReward) eventDie?.Invoke();
    }

    /// <summary>For designer-bound calls (the finish line).</summary>
    public void DieWithoutReward() => Die(false);

    public void ReturnPool() => PoolPrefabGlobal.Release(_config!.prefab!, gameObjectCached);
}
