namespace Nuvaro;

/// <summary>Designer settings of a pool: its template, whether its copies persist, and its capacities.</summary>
/// <remarks>A maximum below 1 or a capacity below 0 is not clamped: making a pool from it fails.</remarks>
[Serializable]
public class PoolPrefabConfig : ScriptableObject
{
    [SerializeField] GameObject? _prefab;
    [SerializeField] bool _dontDestroyOnLoad;
    [SerializeField] int _spawnAtStart;
    [SerializeField] int _spawnCapacity = 10;
    [SerializeField] int _spawnCapacityMax = 1000;

    public GameObject? prefab => _prefab;

    /// <summary>Copies are persistent, and the pool keeps its idle copies across scene loads.</summary>
    public bool dontDestroyOnLoad => _dontDestroyOnLoad;

    public int spawnAtStart => _spawnAtStart;
    public int spawnCapacity => _spawnCapacity;
    public int spawnCapacityMax => _spawnCapacityMax;
}
