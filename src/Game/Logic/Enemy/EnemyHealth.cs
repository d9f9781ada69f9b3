namespace Game;

/// <summary>The enemy's health: full at every take from the pool; at zero or below the enemy dies with a reward.</summary>
public sealed class EnemyHealth : Behaviour
{
    [NonSerialized] Enemy? _enemy;
    [NonSerialized] float _health;

    public float health => _health;

    protected override void Awake()
    {
        _enemy = GetComponent<Enemy>();
        _enemy!.eventTakeDamage += Enemy_EventTakeDamage;
    }

    protected override void OnEnable() => _health = _enemy!.config.health;

    void Enemy_EventTakeDamage(float damage)
    {
        _health -= damage;
        if (_health <= 0f) _enemy!.Die(true);
    }
}
