/*
 * Runs the import operations of the game's own assets on a temporary copy of the packaged
 * Resources folder, so the files beside the test assembly are not edited. One test pastes all the
 * listed sheets in order and expects every asset text to come out unchanged, which ties the sheets
 * and the packaged assets together. The others paste small blocks to check what is replaced, which
 * files are written and which input is refused. Both writers collect output over all the pastes of
 * a test.
 */
using Xunit;

namespace DataTool.Tests;

/// <summary>The game's designer sheets pasted into its packaged assets through the tool.</summary>
public class GameTablesTests : IDisposable
{
    static readonly string s_output = AppContext.BaseDirectory;
    readonly string _resources = Path.Combine(Path.GetTempPath(), "datatool-game-tests", Guid.NewGuid().ToString("N"), "Resources");
    readonly StringWriter _out = new(), _err = new();

    /// <summary>
    /// Every test gets its own copy, because xUnit constructs the class anew for each one.
    /// </summary>
    public GameTablesTests() => CopyFolder(Path.Combine(s_output, "Resources"), _resources);

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_resources)!, true); }
        catch (IOException) { }
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, which asset references depend on. File.Copy
            // refuses to overwrite, and the new Guid folder makes sure there is nothing in the
            // way.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    string Asset(string name) => Path.Combine(_resources, "ScriptableObjectSingletons", name + ".asset.json");

    /// <summary>
    /// The block counts as piped input, so the clipboard delegate is only a filler. The result is
    /// the tool's exit code.
    /// </summary>
    int Paste(string block, string asset, string operation)
        => DataToolCommand.Run(new[] { Asset(asset), operation }, new StringReader(block), true, _out, _err, () => "");

    static string Sheet(string name) => File.ReadAllText(Path.Combine(s_output, "Tables", name + ".tsv"));

    // In the order a designer runs them: the stage phases make new stages, whose goals are set after.
    public static TheoryData<string, string> Imports => new()
    {
        { "Game.FactoryConfig", "UpgradeTrapConfig" },
        { "Game.FactoryConfig", "UpgradeConfig" },
        { "Game.FactoryConfig", "UpgradeEnemySpawnConfig" },
        { "Game.FactoryConfig", "AddTrapConfig" },
        { "Game.FactoryEnemy", "EnemyConfig" },
        { "Game.FactoryStage", "StageEnemyConfig" },
        { "Game.FactoryStage", "StageConfig" },
    };

    [Fact]
    public void ThePackagedAssetsAreWhatTheDesignersSheetsImportTo()
    {
        // The snapshot takes in all the assets, not only those named in Imports, so an import that
        // alters a referenced asset is noticed too.
        var before = Directory.EnumerateFiles(_resources, "*.asset.json", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllText);
        // The imports build on each other's output in the same folder, so the order of the rows
        // matters.
        foreach (var row in Imports)
        {
            var (asset, operation) = ((string)row[0], (string)row[1]);
            // The slice drops the five characters of "Game.": Game.FactoryStage with StageConfig
            // reads the sheet FactoryStage.StageConfig.tsv.
            Assert.True(Paste(Sheet($"{asset[5..]}.{operation}"), asset, operation) == 0, _err.ToString());
        }
        foreach (var (file, text) in before)
            Assert.True(text == File.ReadAllText(file), $"{Path.GetRelativePath(_resources, file)} differs from what the sheets import to");
    }

    [Fact]
    public void APastedBlockReplacesATableOfTheGameAsset()
    {
        Assert.Equal(0, Paste("Level\tCost\r\n1\t10\r\n2\t20\r\n", "Game.FactoryConfig", "AddTrapConfig"));
        var text = File.ReadAllText(Asset("Game.FactoryConfig"));
        Assert.Contains("\"_upgradeTrapCountCost\": [10, 20]", text);
        Assert.Contains("\"_enemySpawnRate\": [", text); // the other tables stay
    }

    [Fact]
    public void TheEnemySheetWritesTheKindsItsAssetReferences()
    {
        var block = "Level\tName\tTemplate\tColour\tHealth\tSpeed\tPoint\tCoin\n1\tGrunt\t-\t-\t7\t1.25\t11\t3\n";
        Assert.Equal(0, Paste(block, "Game.FactoryEnemy", "EnemyConfig"));
        // The operation is called on the FactoryEnemy asset, yet the values land in the separate
        // Grunt asset that it references.
        var grunt = File.ReadAllText(Path.Combine(_resources, "Enemies", "Grunt.asset.json"));
        Assert.Contains("\"_health\": 7", grunt);
        Assert.Contains("\"_moveSpeed\": 1.25", grunt);
        Assert.Contains("Grunt.asset.json", _out.ToString());
        Assert.DoesNotContain("Runner.asset.json", _out.ToString()); // unchanged kinds are not rewritten
    }

    [Theory]
    [InlineData("", "Game.FactoryConfig", "AddTrapConfig", "_upgradeTrapCountCost")]
    [InlineData("Level\tCost\r\n", "Game.FactoryConfig", "AddTrapConfig", "_upgradeTrapCountCost")]
    [InlineData("Trap upgrades\n\tCost\nLevel\tCoin\n", "Game.FactoryConfig", "UpgradeTrapConfig", "_trapSawSpeed, _trapSawDamage")]
    [InlineData("Stage\tPhases\n", "Game.FactoryStage", "StageEnemyConfig", "_configs")]
    public void AnImportThatLeavesATableEmptyIsRefusedAndTheAssetKept(string block, string asset, string operation, string table)
    {
        // The blocks range from no text at all to headers without data rows. The third case
        // expects two table names in one message, so the empty tables are reported together.
        var before = File.ReadAllText(Asset(asset));
        Assert.Equal(1, Paste(block, asset, operation));
        Assert.Contains($"{operation} leaves {table}", _err.ToString());
        Assert.Contains("empty", _err.ToString());
        Assert.Equal(before, File.ReadAllText(Asset(asset)));
    }

    [Fact]
    public void ABadCellLeavesTheAssetAsItWas()
    {
        var before = File.ReadAllText(Asset("Game.FactoryStage"));
        // The data row has cells 0 to 2 only, hence the complaint about column 3.
        Assert.Equal(1, Paste("Stage\tPhases\n1\t20\t1\n", "Game.FactoryStage", "StageEnemyConfig"));
        Assert.Contains("column 3 is missing", _err.ToString());
        Assert.Equal(before, File.ReadAllText(Asset("Game.FactoryStage")));
    }
}
