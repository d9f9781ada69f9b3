namespace Game;

/// <summary>The stages, by stage index; the stage loop repeats the last one past the end.</summary>
public sealed class FactoryStage : Nuvaro.ScriptableObjectSingleton<FactoryStage>
{
    [SerializeField] List<StageConfig> _configs = new();

    static FactoryStage asset => FactoryAssets.Loaded<FactoryStage>();

    public static List<StageConfig> configs => asset._configs;

    /// <summary>
    /// Designer table import, one header row: one new stage per row, goal 1000. After the label, a non-blank
    /// cell starts a phase with its threshold, then level and chance pairs follow until a blank cell or the end.
    /// </summary>
    public void StageEnemyConfig(string text)
    {
        var table = new DesignerTable(text, headerRows: 1);
        _configs = new List<StageConfig>(table.rowCount);
        for (int r = 0; r < table.rowCount; r++) _configs.Add(new Game.StageConfig(Phases(table[r])));
    }

    static List<StageConfig.Phase> Phases(DesignerTable.Row row)
    {
        var phases = new List<StageConfig.Phase>();
        int c = 1;
        while (c <= row.cellCount)
        {
            if (DesignerTable.Row.IsBlank(row.Cell(c)))
            {
                c++;
                continue;
            }
            float threshold = row.Float(c++);
            var spawns = new List<EnemySpawnConfig>();
            while (c <= row.cellCount && !DesignerTable.Row.IsBlank(row.Cell(c)))
            {
                int level = row.Int(c++);
                // A level without its chance (end of row or a blank cell) fails like any other bad cell.
                float chance = row.Float(c++);
                spawns.Add(new EnemySpawnConfig(level, chance));
            }
            phases.Add(new StageConfig.Phase(threshold, spawns));
        }
        return phases;
    }

    /// <summary>Designer table import, one header row: the goal (integer) of the stage of each row; extra rows overwrite the last stage.</summary>
    public void StageConfig(string text)
    {
        var table = new DesignerTable(text, headerRows: 1);
        for (int r = 0; r < table.rowCount; r++)
        {
            var row = table[r];
            int goal = row.Int(1);
            if (_configs.Count == 0) throw new FormatException("there are no stages to set goals on: import the stage phases first.");
            _configs[Math.Min(r, _configs.Count - 1)].point = goal;
        }
    }
}
