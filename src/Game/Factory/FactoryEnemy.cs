namespace Game;

/// <summary>The enemy kinds: element L - 1 is the kind of enemy level L.</summary>
public sealed class FactoryEnemy : Nuvaro.ScriptableObjectSingleton<FactoryEnemy>
{
    [SerializeField] List<EnemyConfig> _configs = new();
    [SerializeField] List<EnemyConfig> _bossConfigs = new();

    static FactoryEnemy asset => FactoryAssets.Loaded<FactoryEnemy>();

    public static List<EnemyConfig> configs => asset._configs;
    public static List<EnemyConfig> bossConfigs => asset._bossConfigs;

    /// <summary>
    /// Designer table import, one header row: per row four label cells, then health, move speed, point
    /// (integer) and coin, written into the existing kind of that row.
    /// </summary>
    public void EnemyConfig(string text)
    {
        var table = new DesignerTable(text, headerRows: 1);
        for (int r = 0; r < table.rowCount; r++)
        {
            var row = table[r, labelCells: 4];
            if (r >= _configs.Count)
                throw new FormatException($"data row {r + 1}: there is no enemy kind {r + 1} to write (the asset has {_configs.Count}).");
            _configs[r].Set(row.Float(1), row.Float(2), row.Int(3), row.Float(4));
        }
    }
}
