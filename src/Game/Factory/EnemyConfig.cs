namespace Game;

/// <summary>One enemy kind: its template (also its pool key), walking speed, health, reward and splash colour.</summary>
public sealed class EnemyConfig : ScriptableObject
{
    [SerializeField] GameObject? _prefab;
    [SerializeField] float _moveSpeed;
    [SerializeField] float _health;
    [SerializeField] float _coin;
    [SerializeField] int _point;
    [SerializeField] Color _color = Color.white;
    [SerializeField] float _appearDelay;
    [SerializeField] float _appearDuration;

    public GameObject? prefab => _prefab;
    /// <summary>Units per second before boosts and slows.</summary>
    public float moveSpeed => _moveSpeed;
    public float health => _health;
    /// <summary>Coins for a rewarded kill, before the income multiplier.</summary>
    public float coin => _coin;
    /// <summary>Stage points for a rewarded kill.</summary>
    public int point => _point;
    public Color color => _color;
    public float appearDelay => _appearDelay;
    public float appearDuration => _appearDuration;

    public void Set(float health, float speed, int point, float coin)
    {
        _health = health;
        _moveSpeed = speed;
        _point = point;
        _coin = coin;
    }
}
