/*
 * Checks what the static Data blocks hold on a first start, what survives from one run to the
 * next, and which cells their Get methods hand out. A run is modelled by a TestWorld: two worlds
 * opened in turn on one data folder act as a process and its restart. Quit and Save write to disk,
 * whereas disposing the world writes nothing, and the tests depend on that difference. Tests that
 * pass their own folder delete it in a finally block.
 */
using Engine.SceneManagement;
using Nuvaro;
using Xunit;

namespace Game.Tests;

public class SavedDataTests
{
    /// <summary>
    /// File names as they appear in the Nuvaro folder under the data folder, one for each block
    /// that a quit must write.
    /// </summary>
    static readonly string[] s_files = { "Game.DataCurrency", "Game.DataUpgrade", "Game.DataStage", "Game.DataSettings", "Game.DataAds" };

    /// <summary>
    /// A scene that builds nothing, so no scene object can change the values under test.
    /// </summary>
    static SceneList OneScene() => new SceneList().Add("Test", _ => { });

    /// <summary>
    /// Returns a path with a new GUID and creates nothing, so runs cannot see one another's saves.
    /// </summary>
    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "game-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void AFirstStartHoldsEveryDefault()
    {
        using var world = new TestWorld();
        Assert.Equal((0f, 0f), (DataCurrency.coin.value, DataCurrency.gem.value));
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0 }, new[]
        {
            DataUpgrade.trapCount.value, DataUpgrade.trapPower.value, DataUpgrade.trapSpeed.value, DataUpgrade.enemy.value,
            DataUpgrade.income.value, DataUpgrade.clickPower.value, DataUpgrade.trapDamage.value,
        });
        Assert.Equal((0, 0), (DataStage.index, DataStage.point));
        Assert.Equal((1f, 1f, true, false),
            (DataSettings.soundVolume.value, DataSettings.musicVolume.value, DataSettings.vibration.value, DataSettings.UIHidden.value));
        Assert.False(DataAds.rewardSkip.value);
        // Checked last on purpose: reading all the defaults above must not create the save folder.
        Assert.False(Directory.Exists(Path.Combine(world.dataDir, "Nuvaro")));
    }

    [Fact]
    public void QuitWritesEveryBlockIntoTheDataFolderAndTheNextRunReadsThem()
    {
        var dir = NewDataDir();
        try
        {
            using (var world = new TestWorld(OneScene(), dataDir: dir))
            {
                // One value is changed in each of the five blocks, and each differs from its
                // default, so a block that was not saved or not read back shows up below.
                DataCurrency.coin.value = 12.5f;
                DataUpgrade.income.value = 3;
                DataStage.index = 4;
                DataSettings.vibration.value = false;
                DataAds.rewardSkip.value = true;
                world.host.Quit();
                // The files must exist as soon as Quit returns, while the world is still open.
                foreach (var name in s_files) Assert.True(File.Exists(Path.Combine(dir, "Nuvaro", name)), name);
            }
            using (var world = new TestWorld(OneScene(), dataDir: dir))
            {
                Assert.Equal((12.5f, 3, 4, false, true),
                    (DataCurrency.coin.value, DataUpgrade.income.value, DataStage.index, DataSettings.vibration.value, DataAds.rewardSkip.value));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void CoinsEarnedAfterTheLastSaveAreGoneWhenTheProcessEndsWithoutOne()
    {
        var dir = NewDataDir();
        try
        {
            using (var world = new TestWorld(OneScene(), dataDir: dir))
            {
                DataCurrency.coin.value = 10f;
                DataCurrency.Save();
                // This value lives in memory alone. The second world must read 10, the amount at
                // the last Save, and not 15.
                DataCurrency.coin.value = 15f;
            } // ended without pause or quit
            using (var world = new TestWorld(OneScene(), dataDir: dir))
            {
                Assert.Equal(10f, DataCurrency.coin.value);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AnUpgradeFileWithoutClickPowerKeepsTheOtherLevels()
    {
        using var world = new TestWorld();
        // The path is asked for once the world is open, and the file is written before this test
        // first touches DataUpgrade, so the levels below are read from it. A new world has no save
        // folder yet, hence the CreateDirectory.
        var file = NDataHelper.GetDevicePath("Game.DataUpgrade");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """
            {"_trapCount":{"_value":1},"_trapPower":{"_value":2},"_trapSpeed":{"_value":3},"_enemy":{"_value":4},
             "_income":{"_value":5},"_trapDamage":{"_value":6}}
            """);

        // The stored levels are all different, so two swapped fields would show. The missing
        // _clickPower reads as 0 and does not disturb its neighbours.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 0, 6 }, new[]
        {
            DataUpgrade.trapCount.value, DataUpgrade.trapPower.value, DataUpgrade.trapSpeed.value, DataUpgrade.enemy.value,
            DataUpgrade.income.value, DataUpgrade.clickPower.value, DataUpgrade.trapDamage.value,
        });
    }

    /// <summary>
    /// The cell is passed by name because attribute arguments must be constants; the switch below
    /// turns it into the live object. The cast 13 stands for a number outside the enum, which must
    /// give null like the three types not covered by Get.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.Enemy, "enemy")]
    [InlineData(UpgradeType.TrapCount, "trapCount")]
    [InlineData(UpgradeType.TrapSpeed, "trapSpeed")]
    [InlineData(UpgradeType.TrapPower, "trapPower")]
    [InlineData(UpgradeType.Income, null)]
    [InlineData(UpgradeType.ClickPower, null)]
    [InlineData(UpgradeType.TrapDamage, null)]
    [InlineData((UpgradeType)13, null)]
    public void UpgradeGetReachesOnlyTheCoinBoughtLevels(UpgradeType type, string? cell)
    {
        using var world = new TestWorld();
        var expected = cell switch
        {
            "enemy" => DataUpgrade.enemy,
            "trapCount" => DataUpgrade.trapCount,
            "trapSpeed" => DataUpgrade.trapSpeed,
            "trapPower" => DataUpgrade.trapPower,
            _ => null,
        };
        // Compares references, since a caller that gets an equal copy would change a level that is
        // never saved.
        Assert.Same(expected, DataUpgrade.Get(type));
    }

    [Fact]
    public void CurrencyGetReachesTheTwoBalancesOnly()
    {
        using var world = new TestWorld();
        Assert.Same(DataCurrency.coin, DataCurrency.Get(CurrencyType.Coin));
        Assert.Same(DataCurrency.gem, DataCurrency.Get(CurrencyType.Gem));
        // The currencies are numbered 0 and 1, so 2 is the first value past them.
        Assert.Null(DataCurrency.Get((CurrencyType)2));
    }
}
