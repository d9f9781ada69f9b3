namespace Game;

/// <summary>One stage: its goal in stage points and its spawn phases in order.</summary>
[Serializable]
public class StageConfig
{
    const int DefaultPoint = 1000;

    [SerializeField] int _point = DefaultPoint;
    [SerializeField] List<Phase> _phase = new();

    StageConfig() { }

    public StageConfig(List<Phase> phase) => _phase = phase;

    public int point
    {
        get => _point;
        set => _point = value;
    }

    public List<Phase> phase => _phase;

    /// <summary>One spawn phase: the share of the goal it lasts and the enemy kinds it sends.</summary>
    [Serializable]
    public class Phase
    {
        [SerializeField] float _threshold;
        [SerializeField] List<EnemySpawnConfig> _enemySpawnConfigs = new();

        Phase() { }

        public Phase(float threshold, List<EnemySpawnConfig> enemySpawnConfigs)
        {
            _threshold = threshold;
            _enemySpawnConfigs = enemySpawnConfigs;
        }

        /// <summary>Percent of the goal this phase lasts; the phases' thresholds add up.</summary>
        public float threshold => _threshold;

        public List<EnemySpawnConfig> enemySpawnConfigs => _enemySpawnConfigs;

        public override string ToString()
        {
            var text = new System.Text.StringBuilder();
            text.AppendFormat("Threshold to next phase: {0}%", _threshold).Append('\n').Append("Enemy spawn:");
            foreach (var spawn in _enemySpawnConfigs)
                text.Append('\n').AppendFormat("Level: {0} Chance: {1}%", spawn.level, spawn.chance);
            return text.ToString();
        }
    }
}
