using Engine.Physics;
using Engine.Animation;
using Nuvaro;

namespace Game;

/// <summary>
/// The slowing cannon: turns toward the earliest-entered enemy still in reach and, on its reload interval, fires a
/// pooled bullet on a 45-degree arc whose blast slows the enemies around it. It deals no damage.
/// </summary>
public class TrapCannon : Trap
{
    const float ShotAngle = 45f;

    [SerializeField] Transform? _spawnPoint;
    [SerializeField] float _rotateSpeed = 1f;
    [SerializeField] GameObject? _bulletPrefab;
    [SerializeField] float _slowDuration = 2f;
    [SerializeField] AudioConfig? _sfxShoot;

    Animator? _animator;
    float _time;
    readonly List<Enemy> _enemyInRange = new();
    Vector3 _enemyFocusLastPosition;
    Enemy? _enemyFocus;
    float _slowPercent;
    float _attackRange;
    float _attackRate;

    public float slowPercent => _slowPercent;
    public float slowDuration => _slowDuration;
    public GameObject? bulletPrefab => _bulletPrefab;
    internal Enemy? enemyFocus => _enemyFocus;
    internal IReadOnlyList<Enemy> enemyInRange => _enemyInRange;

    protected override void OnCreate()
    {
        base.OnCreate();
        StaticBus<EventEnemyDie>.Subscribe(StaticBus_EnemyDie);
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        StaticBus<EventEnemyDie>.Unsubscribe(StaticBus_EnemyDie);
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        _animator = GetComponent<Animator>();
    }

    protected override void TrapSpeed_EventValueChanged(int level)
    {
        base.TrapSpeed_EventValueChanged(level);
        _attackRate = FactoryConfig.trapCannonInterval.GetClamp(level);
    }

    protected override void TrapPower_EventValueChanged(int level)
    {
        _slowPercent = FactoryConfig.trapCannonSlowPercent.GetClamp(level);
        UpdateRange(FactoryConfig.trapCannonRange.GetClamp(level));
    }

    public override void OnEnemyEnter(Enemy enemy) => _enemyInRange.Add(enemy);

    public override void OnEnemyExit(Enemy enemy) => _enemyInRange.Remove(enemy);

    /// <summary>
    /// A death inside the zone has no exit: its entries go with it. Otherwise they would pile up behind a target
    /// that never leaves reach (an endless crowd), and a copy taken again from the pool would count as entered
    /// in its earlier life.
    /// </summary>
    void StaticBus_EnemyDie(EventEnemyDie e)
    {
        var dead = e.enemy;
        var inRange = _enemyInRange;
        // Most deaths are elsewhere on the course: find the first entry before moving any.
        int first = 0;
        while (first < inRange.Count && !ReferenceEquals(inRange[first], dead)) first++;
        if (first == inRange.Count) return;
        int kept = first;
        for (int i = first + 1; i < inRange.Count; i++)
        {
            var entry = inRange[i];
            if (!ReferenceEquals(entry, dead)) inRange[kept++] = entry;
        }
        inRange.RemoveRange(kept, inRange.Count - kept);
    }

    /// <summary>The range, and the radius of the zone whose contacts fill the list.</summary>
    public void UpdateRange(float range)
    {
        _attackRange = range;
        if (GetComponentInChildren<SphereCollider>() is { } zone) zone.radius = range;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // The reload runs with or without a target and has no ceiling; the boost speeds it up.
        _time += dt * _speedMultiple;
        GetValidEnemy();
        if (_enemyFocus is not { } target) return;

        var self = transformCached;
        var look = target.transformCached.position - self.position;
        if (look.LengthSquared() > 1e-8f)
            self.rotation = Quaternion.Slerp(self.rotation, Quaternion.LookRotation(look, Vector3.UnitY), Mathf.Clamp01(_rotateSpeed * dt));
        if (_time >= _attackRate)
        {
            _time = 0f;
            _enemyFocusLastPosition = target.transformCached.position;
            StartShooting();
        }
    }

    /// <summary>The earliest-entered enemy still active and in reach; the others are dropped from the head of the list for good.</summary>
    public void GetValidEnemy()
    {
        _enemyFocus = null;
        var here = transformCached.position;
        while (_enemyInRange.Count > 0)
        {
            var first = _enemyInRange[0];
            if (IsAlive(first) && first.gameObjectCached.activeInHierarchy
                && Vector3.Distance(first.transformCached.position, here) <= _attackRange + 0.5f)
            {
                _enemyFocus = first;
                return;
            }
            _enemyInRange.RemoveAt(0);
        }
    }

    public void StartShooting()
    {
        if (_sfxShoot is not null) AudioManager.Play(_sfxShoot, false);
        if (_animator is not { } animator) return;
        animator.ResetTrigger(GameAnimatorHash.shoot);
        animator.SetTrigger(GameAnimatorHash.shoot);
    }

    /// <summary>Fires one bullet; called by the shooting animation at its firing frame.</summary>
    public void Shoot()
    {
        var target = IsAlive(_enemyFocus) ? _enemyFocus!.transformCached.position : _enemyFocusLastPosition;
        var muzzle = _spawnPoint!.position;
        var velocity = BallisticVelocity(muzzle, target, ShotAngle);
        // A target too far below the muzzle has no arc at this angle: no shot rather than a body flying off with NaN.
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z)) return;
        var bullet = PoolPrefabGlobal.Get(_bulletPrefab!).GetComponent<TrapCannonBullet>()!;
        bullet.Construct(muzzle, velocity, this);
    }

    /// <summary>
    /// Launch velocity at <paramref name="angle"/> degrees: the drag-free range formula with the flat distance
    /// corrected by h / tan(angle). NaN when the target lies lower than the muzzle by more than flat × tan(angle).
    /// </summary>
    public static Vector3 BallisticVelocity(Vector3 startPoint, Vector3 destination, float angle)
    {
        float dx = destination.X - startPoint.X, dz = destination.Z - startPoint.Z, h = destination.Y - startPoint.Y;
        float flat = MathF.Sqrt(dx * dx + dz * dz);
        float a = angle * 0.017453292f, t = MathF.Tan(a);
        var d = new Vector3(dx, flat * t, dz);
        float g = Physics.gravity.Length();
        float speed = MathF.Sqrt((flat + h / t) * g / MathF.Sin(2f * a));
        float length = d.Length();
        return length > 0.00001f ? speed * d / length : Vector3.Zero;
    }
}
