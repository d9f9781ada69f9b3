/*
 * Feeds text blocks laid out like copied spreadsheet ranges to the import methods of freshly made
 * assets, then checks the lists and float arrays they leave behind. Rows and Cells build a block,
 * an import method parses it, and FactoryStageConfigs and Tables fetch the private fields by
 * reflection, so renaming such a field breaks these tests at run time, not at compile time. Each
 * test makes its own instances and shares no state with the others. Failing imports must throw a
 * FormatException whose message places the cell: lines count from 1 with the header included,
 * columns count from 0 with the label as column 0.
 */
using Nuvaro;
using Xunit;

namespace Game.Tests;

/// <summary>The designer table imports: spreadsheet blocks (tab-separated, one row per line) into the assets.</summary>
public class TableImportTests
{
    static string Rows(params string[] rows) => string.Join("\n", rows);

    /// <summary>
    /// Each value is written through its ToString, and an empty string leaves a blank cell:
    /// Cells("S1", 20, "", 30) puts two tabs in a row between 20 and 30.
    /// </summary>
    static string Cells(params object[] cells) => string.Join("\t", cells);

    [Fact]
    public void AStageRowReadsPhasesOfThresholdThenLevelAndChancePairsSplitByBlankCells()
    {
        var stages = ScriptableObject.CreateInstance<FactoryStage>();
        // After the label, 20 is a threshold and (1, 100) its one pair; the blank cell ends that
        // phase, so 30 is read as a new threshold and not as a level.
        stages.StageEnemyConfig(Rows("Stage\tPhases", Cells("S1", 20, 1, 100, "", 30, 1, 50, 2, 50)));

        var stage = Assert.Single(FactoryStageConfigs(stages));
        // The block carries no goal, so 1000 is what an imported stage holds until StageConfig
        // sets it.
        Assert.Equal(1000, stage.point);
        Assert.Equal(2, stage.phase.Count);
        Assert.Equal(20f, stage.phase[0].threshold);
        Assert.Equal(new[] { (1, 100f) }, Pairs(stage.phase[0]));
        Assert.Equal(30f, stage.phase[1].threshold);
        Assert.Equal(new[] { (1, 50f), (2, 50f) }, Pairs(stage.phase[1]));
        Assert.Equal("Threshold to next phase: 30%\nEnemy spawn:\nLevel: 1 Chance: 50%\nLevel: 2 Chance: 50%", stage.phase[1].ToString());
    }

    /// <summary>
    /// In the third row the two spaces before 30 enclose an empty cell, which is what splits it
    /// into two phases; single spaces only part cells. In the second row neither the leading nor
    /// the trailing blanks may add an empty phase.
    /// </summary>
    [Theory]
    [InlineData("S1\t20\t1\t100\r", 1)]               // a carriage return only adds a blank cell, ending the phase
    [InlineData("S1\t\t\t20\t1\t100\t\t\t", 1)]       // runs of blank cells are passed over
    [InlineData("S1 20 1 100  30 2 100", 2)]          // spaces separate cells too
    [InlineData("S1", 0)]                             // a row with only its label is a stage without phases
    public void BlankCellsOnlyEndOrSeparatePhases(string row, int phases)
    {
        var stages = ScriptableObject.CreateInstance<FactoryStage>();
        stages.StageEnemyConfig("header\n" + row);
        var stage = Assert.Single(FactoryStageConfigs(stages));
        Assert.Equal(phases, stage.phase.Count);
        if (phases > 0) Assert.Equal(new[] { (1, 100f) }, Pairs(stage.phase[0]));
    }

    [Fact]
    public void TheStageImportReplacesEveryStageAndTheGoalImportSetsGoalsClampedToTheList()
    {
        var stages = ScriptableObject.CreateInstance<FactoryStage>();
        stages.StageEnemyConfig(Rows("h", "S1\t50\t1\t100", "S2\t50\t2\t100", "S3\t50\t3\t100"));
        // The second import has fewer rows than the first: a count of 3 would mean a leftover
        // stage, 5 would mean the rows were appended.
        stages.StageEnemyConfig(Rows("h", "S1\t40\t1\t100", "S2\t60\t2\t100"));
        Assert.Equal(2, FactoryStageConfigs(stages).Count);

        // Goals are written by row position into stages that already exist, so the stage import
        // has to run first. Row index 2 is clamped to index 1, where 900 replaces the 600 just
        // written.
        stages.StageConfig(Rows("Stage\tGoal", "S1\t400", "S2\t600", "S3\t900"));
        Assert.Equal(new[] { 400, 900 }, FactoryStageConfigs(stages).Select(s => s.point)); // the extra row overwrote the last goal
    }

    [Fact]
    public void TheUpgradeTableFillsFiveTablesOfExactlyOneEntryPerDataRow()
    {
        var config = ScriptableObject.CreateInstance<FactoryConfig>();
        var rows = new List<string> { "Level\tIncome\tIncomeCost\tClick\tClickCost\tDamageCost" };
        for (int r = 0; r < 10; r++) rows.Add(Cells(r + 1, 1 + r * 0.5f, 10 + r, 1.5f + r, 20 + r, 30 + r));
        // Joining with CR LF leaves a carriage return after the last cell of every row but the
        // final one; it must not spoil the number in the DamageCost column.
        config.UpgradeConfig(string.Join("\r\n", rows));

        var tables = Tables(config, "_upgradeIncomeMultiple", "_upgradeIncomeCost", "_upgradeClickPowerMultiple", "_upgradeClickPowerCost", "_upgradeTrapDamageCost");
        Assert.All(tables, t => Assert.Equal(10, t.Length));
        // Index 9 is the row built with r = 9: 1 + 9 * 0.5 = 5.5, 10 + 9 = 19, 1.5 + 9 = 10.5, 20
        // + 9 = 29 and 30 + 9 = 39.
        Assert.Equal(new[] { 5.5f, 19f, 10.5f, 29f, 39f }, tables.Select(t => t[9]));
    }

    [Fact]
    public void TheTrapTableSkipsThreeHeaderRowsAndFillsSixteenTablesInColumnOrder()
    {
        var config = ScriptableObject.CreateInstance<FactoryConfig>();
        // Cell (row r, column c) holds c * 100 + r, so every table shows which column it came from.
        var rows = new List<string> { "Trap upgrades", "\tCost\tSaw", "Level\tCoin\tSpeed" };
        for (int r = 0; r < 3; r++) rows.Add(Cells(new object[] { "L" + r }.Concat(Enumerable.Range(1, 16).Select(c => (object)(c * 100 + r))).ToArray()));
        config.UpgradeTrapConfig(Rows(rows.ToArray()));

        // Position i here stands for sheet column i + 1, as column 0 is the label. The strings
        // must match the field names letter for letter, or the reflection lookup finds nothing.
        string[] order =
        {
            "_upgradeTrapSpeedCost", "_trapSawSpeed", "_trapSawDamage", "_trapSpikeRotateSpeed", "_trapSpikeRotateDamage",
            "_trapSpikeGateInverval", "_trapSpikeGateDamage", "_trapLaserSpeed", "_trapLaserDamage", "_trapFlamethrowerInterval",
            "_trapFlamethrowerDamage", "_trapCannonInterval", "_trapCannonSlowPercent", "_trapCannonRange", "_trapHammerInterval",
            "_trapHammerDamage",
        };
        var tables = Tables(config, order);
        // For c = 2 the table is _trapSawDamage, filled from column 3, so it must hold 300, 301,
        // 302; a swapped pair of columns would show up as the wrong hundreds.
        for (int c = 0; c < order.Length; c++)
            Assert.Equal(new float[] { (c + 1) * 100, (c + 1) * 100 + 1, (c + 1) * 100 + 2 }, tables[c]);
    }

    [Fact]
    public void EnemySpawnAndTrapCountTablesAndClampedReadsOfThem()
    {
        var config = ScriptableObject.CreateInstance<FactoryConfig>();
        config.UpgradeEnemySpawnConfig(Rows("Level\tCost\tRate", "1\t100\t2", "2\t150\t1.5", "3\t200\t1.25"));
        config.AddTrapConfig(Rows("Level\tCost", "1\t500", "2\t900"));

        var rate = Tables(config, "_enemySpawnRate")[0];
        Assert.Equal(new[] { 100f, 150f, 200f }, Tables(config, "_enemyUpgradeCost")[0]);
        Assert.Equal(new[] { 500f, 900f }, Tables(config, "_upgradeTrapCountCost")[0]);

        // Levels read the table clamped: past the end repeats the last entry, below 0 reads the first.
        Assert.Equal(new[] { 2f, 2f, 1.5f, 1.25f, 1.25f, 1.25f }, new[] { -1, 0, 1, 2, 3, 7 }.Select(level => rate.GetClamp(level)));
    }

    [Fact]
    public void TheTopRowOfACoinUpgradeSheetLeavesItsPriceBlankAndThePriceTableEndsARowShort()
    {
        var config = ScriptableObject.CreateInstance<FactoryConfig>();
        // A blank price is accepted here because it stands in the last row: the cost table shrinks
        // to two entries while the rate table keeps all three. BadCells has the same blank in a
        // middle row, where it is an error.
        config.UpgradeEnemySpawnConfig(Rows("Level\tCost\tRate", "1\t100\t2", "2\t150\t1.5", "3\t\t1.25"));
        Assert.Equal(new[] { 100f, 150f }, Tables(config, "_enemyUpgradeCost")[0]);
        Assert.Equal(new[] { 2f, 1.5f, 1.25f }, Tables(config, "_enemySpawnRate")[0]);

        var rows = new List<string> { "Trap upgrades", "\tCost\tSaw", "Level\tCoin\tSpeed" };
        // Column 1 is built apart from the rest so that its last cell can be blank; Range(2, 15)
        // then supplies columns 2 to 16, and the sheet keeps its full width.
        for (int r = 0; r < 3; r++) rows.Add(Cells(new object[] { "L" + r, r < 2 ? 300 + r : "" }.Concat(Enumerable.Range(2, 15).Select(c => (object)(c * 100 + r))).ToArray()));
        config.UpgradeTrapConfig(Rows(rows.ToArray()));
        var tables = Tables(config, "_upgradeTrapSpeedCost", "_trapSawSpeed", "_trapHammerDamage");
        Assert.Equal(new[] { 300f, 301f }, tables[0]);
        Assert.Equal(new[] { 200f, 201f, 202f }, tables[1]);
        Assert.Equal(new[] { 1600f, 1601f, 1602f }, tables[2]);
    }

    [Fact]
    public void TheEnemyTableDropsFourLabelCellsAndWritesTheExistingKindsInOrder()
    {
        // The import fills kinds that already exist and creates none, so the list must be in place
        // before the call.
        var (enemies, kinds) = EnemiesWith(2);
        enemies.EnemyConfig(Rows("Level\tName\tTemplate\tColour\tHealth\tSpeed\tPoint\tCoin", "1\tGrunt\t-\t#fff\t3\t1.5\t10\t4", "2\tRunner\t-\t#ff0\t5\t2.5\t15\t6.5"));

        Assert.Equal((3f, 1.5f, 10, 4f), (kinds[0].health, kinds[0].moveSpeed, kinds[0].point, kinds[0].coin));
        Assert.Equal((5f, 2.5f, 15, 6.5f), (kinds[1].health, kinds[1].moveSpeed, kinds[1].point, kinds[1].coin));

        // Three rows meet two kinds, so the third has nowhere to go; the message counts kinds from
        // 1.
        var error = Assert.Throws<FormatException>(() => enemies.EnemyConfig(Rows("h", "1 a b c 1 1 1 1", "2 a b c 1 1 1 1", "3 a b c 1 1 1 1")));
        Assert.Contains("no enemy kind 3", error.Message);
    }

    [Fact]
    public void ALineFeedThatClosesTheBlockEndsItsLastRowButAnEmptyRowInsideItCounts()
    {
        var config = ScriptableObject.CreateInstance<FactoryConfig>();
        config.AddTrapConfig("h\n1\t500\n2\t900\n");
        Assert.Equal(new[] { 500f, 900f }, Tables(config, "_upgradeTrapCountCost")[0]);

        var error = Assert.Throws<FormatException>(() => config.AddTrapConfig("h\n1\t500\n\n3\t900"));
        Assert.Contains("line 3: column 1 is missing", error.Message);
    }

    /// <summary>
    /// float.Parse accepts NaN and the infinities, and in current .NET it turns 1e39 into infinity,
    /// since the largest float is about 3.4e38. The import therefore has to refuse non-finite
    /// values itself, and gives overflow its own message.
    /// </summary>
    public static TheoryData<string, string> BadCells => new()
    {
        { "h\n1\t100\t2\n2\tfast\t1.5\n3\t200\t1", "line 3, column 1: 'fast' is not a number" },
        { "h\n1\t100\t2\n2\t150\n3\t200\t1", "line 3: column 2 is missing" },
        { "h\n1\t100\t2\n2\t\t1.5\n3\t200\t1", "line 3, column 1: '' is not a number" }, // two tabs make an empty cell
        { "h\n1\t100\t2\n2\tNaN\t1.5\n3\t200\t1", "line 3, column 1: 'NaN' is not a number" },
        { "h\n1\t100\t2\n2\t150\tInfinity", "line 3, column 2: 'Infinity' is not a number" },
        { "h\n1\t100\t2\n2\t150\t-Infinity", "line 3, column 2: '-Infinity' is not a number" },
        { "h\n1\t100\t2\n2\t1e39\t1", "line 3, column 1: '1e39' is out of range" },
    };

    [Theory]
    [MemberData(nameof(BadCells))]
    public void AMissingOrMalformedCellStopsTheImportLeavingTheRowsReadSoFarAndZerosAfter(string block, string message)
    {
        var config = ScriptableObject.CreateInstance<FactoryConfig>();
        var error = Assert.Throws<FormatException>(() => config.UpgradeEnemySpawnConfig(block));
        Assert.Contains(message, error.Message);
        var cost = Tables(config, "_enemyUpgradeCost")[0];
        Assert.Equal(100f, cost[0]);
        // Entry 1 goes unchecked because the bad row may have stored its cost before failing in
        // column 2. Blocks with three data rows leave entry 2, which was not reached; those with
        // two leave nothing to check here.
        Assert.All(cost.Skip(2), v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// A blank cell ends a phase only where a level could stand. In the second row it follows level
    /// 2, where a chance is due, so it is read as a bad number.
    /// </summary>
    [Theory]
    [InlineData("S1\t20\t1\t100\t2", "column 5 is missing")]      // a level at the end of the row
    [InlineData("S1\t20\t1\t100\t2\t\t30\t1\t100", "column 5: '' is not a number")] // a level before a blank cell
    [InlineData("S1\t20\t1\tlots", "column 3: 'lots' is not a number")]
    [InlineData("S1\t20\t1.5\t100", "column 2: '1.5' is not a number")] // levels are integers
    public void AStageLevelWithoutItsChanceOrABadNumberFails(string row, string message)
    {
        var stages = ScriptableObject.CreateInstance<FactoryStage>();
        var error = Assert.Throws<FormatException>(() => stages.StageEnemyConfig("header\n" + row));
        Assert.Contains(message, error.Message);
    }

    // The assets are read through their singletons in the game; these read a made instance's fields.

    static List<StageConfig> FactoryStageConfigs(FactoryStage stages)
        => (List<StageConfig>)typeof(FactoryStage).GetField("_configs", Private)!.GetValue(stages)!;

    static (int, float)[] Pairs(StageConfig.Phase phase) => phase.enemySpawnConfigs.Select(s => (s.level, s.chance)).ToArray();

    /// <summary>
    /// Returns the arrays in the order of the names given. It reads whatever each field holds at
    /// that moment, so call it after the import.
    /// </summary>
    static float[][] Tables(FactoryConfig config, params string[] fields)
        => fields.Select(f => (float[])typeof(FactoryConfig).GetField(f, Private)!.GetValue(config)!).ToArray();

    /// <summary>
    /// The returned list is the very one placed in the asset, so a test sees the imported values
    /// through its own reference.
    /// </summary>
    static (FactoryEnemy, List<EnemyConfig>) EnemiesWith(int count)
    {
        var enemies = ScriptableObject.CreateInstance<FactoryEnemy>();
        var kinds = Enumerable.Range(0, count).Select(_ => ScriptableObject.CreateInstance<EnemyConfig>()).ToList();
        typeof(FactoryEnemy).GetField("_configs", Private)!.SetValue(enemies, kinds);
        return (enemies, kinds);
    }

    /// <summary>
    /// Both flags are needed: GetField looks for public members by default, and NonPublic without
    /// Instance or Static matches nothing.
    /// </summary>
    const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
}
