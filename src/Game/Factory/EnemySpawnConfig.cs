namespace Game;

/// <summary>An enemy kind a phase sends (1-based level into the enemy kinds) and its percent chance per spawn.</summary>
[Serializable]
public class EnemySpawnConfig
{
    [SerializeField] int _level;
    [SerializeField] float _chance;

    EnemySpawnConfig() { }

    public EnemySpawnConfig(int level, float chance)
    {
        _level = level;
        _chance = chance;
    }

    public int level => _level;
    public float chance => _chance;
}
