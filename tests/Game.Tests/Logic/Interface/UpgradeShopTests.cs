/*
 * Tests the sale of upgrades for coins, gems or a watched ad by clicking the shipped interface,
 * then reading the stored values, the widget texts and the files on disk. A test builds its own
 * world, directly through UIKit or inside an AdsRig when ads matter, and disposes it at its end.
 * FactoryConfig, the Data classes and PopupManager are reached statically, so tables and balances
 * are set only after that world exists. The two crash tests copy the data folder while the first
 * world still runs, then open a second world on the copy.
 */
using Engine.UI;
using Nuvaro;
using Xunit;

namespace Game.Tests;

public class UpgradeShopTests
{
    /// <summary>
    /// Overwrites a table by field name on the live config. Entry 0 of a cost table is the price of
    /// the first purchase, so the entry to pay is picked by the current level.
    /// </summary>
    static void Table(string field, params float[] values) => Fixture.Set(FactoryConfig.instance!, field, values);

    [Fact]
    public void A_coin_button_with_three_costs_sells_three_levels_then_shows_max_and_says_so()
    {
        using var rig = new AdsRig();
        Table("_upgradeTrapCountCost", 10f, 20f, 30f);
        DataCurrency.coin.value = 100f;
        // The scene is loaded again so that the button wakes with the replaced table and the 100
        // coins.
        rig.test.Reload();
        var button = UIKit.Widget("UpgradeButtonTrapCount");
        rig.Run(0.1f);
        Assert.Equal(("1", "10"), (UIKit.Text(button, "Level/Text"), UIKit.Text(button, "Cost/Text")));
        for (int i = 0; i < 3; i++)
        {
            rig.test.Click(button);
            // A press may bring an interstitial over the screen; the player closes it.
            rig.Run(0.6f);
            rig.network.current?.Close();
            rig.Run(0.3f);
        }
        // 100 - 10 - 20 - 30 leaves 40 coins, and each of the three purchases also granted one
        // gem. The label shows the stored level plus one, hence "4" below.
        Assert.Equal((3, 40f, 3f), (DataUpgrade.trapCount.value, DataCurrency.coin.value, DataCurrency.gem.value));
        Assert.Equal("4", UIKit.Text(button, "Level/Text"));
        Assert.True(UIKit.Child(button, "Max").activeSelf);
        Assert.False(UIKit.Child(button, "Cost").activeSelf || UIKit.Child(button, "BtnAds").activeSelf);
        Assert.Same(Sprite(button), Resources.Load<Sprite>("Sprites/Interface/ButtonOrange"));

        // Keeps the last ad for comparison: after 70 more seconds, a press on the maxed button
        // must still bring up a different one, though it sells nothing.
        var before = rig.network.current;
        rig.Run(70f);
        rig.test.Click(button);
        Assert.Equal(UpgradeButton.MaxedMessage, UIKit.Toast());
        Assert.NotSame(before, rig.network.current);
        Assert.Equal((3, 40f), (DataUpgrade.trapCount.value, DataCurrency.coin.value));
    }

    /// <summary>
    /// The empty path makes UIKit.Find read the Image on the button itself, not the one on its Icon
    /// child.
    /// </summary>
    static Sprite? Sprite(GameObject button) => UIKit.Find<Image>(button, "").sprite;

    [Fact]
    public void A_button_is_grey_while_the_coins_do_not_cover_it_and_a_short_purchase_changes_nothing()
    {
        using var world = UIKit.World();
        // No table is replaced here, so the test needs the shipped first enemy price to be above
        // 5.
        DataCurrency.coin.value = 5f;
        var button = UIKit.Widget("UpgradeButtonEnemy");
        world.Step();
        var icon = UIKit.Find<Image>(button, "Icon");
        Assert.Same(Resources.Load<Sprite>("Sprites/Interface/ButtonGrey"), Sprite(button));
        Assert.Same(FactoryMaterial.uiGrayscale, icon.material);
        world.Click(button);
        Assert.Equal("Not enough coin!", UIKit.Toast());
        Assert.Equal((0, 5f), (DataUpgrade.enemy.value, DataCurrency.coin.value));

        // Exactly the price counts as enough. No frame is stepped before the asserts, so the
        // button has to repaint as the coin value changes.
        DataCurrency.coin.value = FactoryConfig.enemySpawnRateUpgradeCost[0];
        Assert.Same(Resources.Load<Sprite>("Sprites/Interface/ButtonOrange"), Sprite(button));
        Assert.Same(icon.defaultMaterial, icon.material);
    }

    [Fact]
    public void A_paid_upgrade_is_on_disk_at_once_so_a_kill_right_after_the_purchase_loses_nothing()
    {
        // A fresh folder name per run matters because CopyDirectory does not overwrite existing
        // files.
        string copy = Path.Combine(Path.GetTempPath(), "world-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The copy is taken inside this block, before the world is disposed, so a save made
            // only at shutdown would not reach it and the test would fail.
            using (var world = UIKit.World())
            {
                DataCurrency.coin.value = 1000f;
                float cost = FactoryConfig.upgradeTrapSpeedCost[0];
                var button = UIKit.Widget("UpgradeButtonTrapSpeed");
                world.Step();
                world.Click(button);
                Assert.Equal(1, DataUpgrade.trapSpeed.value);
                // The process dies here: only what is on disk now survives.
                CopyDirectory(world.dataDir, copy);
                Assert.Equal(1000f - cost, DataCurrency.coin.value);
            }
            // Declared inside the try, so this world is disposed before the finally block deletes
            // the folder it reads from.
            using var next = UIKit.World(dataDir: copy);
            Assert.Equal(1, DataUpgrade.trapSpeed.value);
            Assert.Equal(1000f - FactoryConfig.upgradeTrapSpeedCost[0], DataCurrency.coin.value);
            // The gem granted with a coin purchase has to be in the same saved state as the level
            // and the coins.
            Assert.Equal(1f, DataCurrency.gem.value);
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, true);
        }
    }

    [Fact]
    public void A_gem_upgrade_is_on_disk_with_the_gems_it_cost_so_a_crash_after_Next_loses_nothing()
    {
        string copy = Path.Combine(Path.GetTempPath(), "world-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the using block because the second world is checked against it
            // after the first is gone.
            float cost;
            using (var world = UIKit.World())
            {
                DataCurrency.gem.value = 20f;
                var shop = PopupManager.Create(Resources.Load<GameObject>("Templates/Interface/UpgradePopup")!).gameObject;
                // Lets the popup finish sliding in. A click aims at the target's centre at that
                // moment, so a panel still moving could be missed.
                world.Step(20);
                cost = FactoryConfig.upgradeIncomeCost[0];
                world.Click(UIKit.Child(shop, "Panel/Content/Income/Buy"));
                Assert.Equal((1, 20f - cost), (DataUpgrade.income.value, DataCurrency.gem.value));
                world.Click(UIKit.Child(shop, "Panel/BtnClose"));
                world.Step(20);

                var completed = PopupManager.Create(Resources.Load<GameObject>("Templates/Interface/StageCompletedPopup")!).GetComponent<StageCompleted>()!;
                world.Step(20);
                world.Click(completed.btnNext!.gameObject);
                // Next adds 5 gems to what the purchase left: 20 - cost + 5 = 25 - cost.
                Assert.Equal((1, 25f - cost), (DataStage.index, DataCurrency.gem.value));
                // The process dies here, before any pause or quit: only what is on disk now survives.
                CopyDirectory(world.dataDir, copy);
            }
            using var next = UIKit.World(dataDir: copy);
            Assert.Equal((1, 1, 25f - cost), (DataStage.index, DataUpgrade.income.value, DataCurrency.gem.value));
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, true);
        }
    }

    /// <summary>
    /// Rebuilds the tree file by file from relative paths, so "Nuvaro/Game.DataUpgrade" keeps its
    /// subfolder under the target. Empty folders are not copied, and a file that already exists in
    /// the target makes File.Copy throw.
    /// </summary>
    static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void A_coin_upgrade_paid_with_a_watched_ad_costs_nothing_grants_a_gem_and_is_saved()
    {
        using var rig = new AdsRig();
        // With no coins at all, the level can only come from the ad.
        DataCurrency.coin.value = 0f;
        var button = UIKit.Widget("UpgradeButtonEnemy");
        rig.Run(0.1f);
        rig.test.Click(UIKit.Child(button, "BtnAds"));
        rig.WatchToEnd();
        Assert.Equal((1, 0f, 1f), (DataUpgrade.enemy.value, DataCurrency.coin.value, DataCurrency.gem.value));
        Assert.Equal("2", UIKit.Text(button, "Level/Text"));
        Assert.True(File.Exists(Path.Combine(rig.test.dataDir, "Nuvaro", "Game.DataUpgrade")));
    }

    [Theory]
    // Items are maxed once the next level runs past the table (income: its multiplier table).
    // Each shows its effect now and at the next level; trap damage as a multiple of the first level's damage.
    [InlineData(UpgradeType.Income, "Income", 2, "<color=white>x2 ></color> x2")]
    [InlineData(UpgradeType.ClickPower, "ClickPower", 2, "<color=white>x4 ></color> x5")]
    [InlineData(UpgradeType.TrapDamage, "TrapDamage", 2, "<color=white>x1.32 ></color> x1.52")]
    public void A_gem_item_with_three_entries_sells_two_levels_then_shows_maxed(UpgradeType type, string item, int sold, string bonus)
    {
        using var world = UIKit.World();
        // Three multipliers against five costs make the multiplier table the limit for income.
        // Click power has it the other way round, with four multipliers and three costs, so it
        // still has a next multiplier to show when maxed: x4, then x5. Income has none and repeats
        // x2.
        Table("_upgradeIncomeMultiple", 1f, 1.5f, 2f);
        Table("_upgradeIncomeCost", 1f, 2.5f, 3f, 4f, 5f);
        Table("_upgradeClickPowerMultiple", 2f, 3f, 4f, 5f);
        Table("_upgradeClickPowerCost", 1f, 2.5f, 12345f);
        Table("_upgradeTrapDamageCost", 1f, 2.5f, 3f);
        // Enough for the third click power price of 12345 too, so what removes the Buy button is
        // the end of the table and not the balance.
        DataCurrency.gem.value = 100000f;
        var popup = PopupManager.Create(Resources.Load<GameObject>("Templates/Interface/UpgradePopup")!).gameObject;
        world.Step(20);
        string at = "Panel/Content/" + item;
        var buy = UIKit.Child(popup, at + "/Buy");
        Assert.Equal("1", UIKit.Text(popup, at + "/Buy/Face/Cost"));
        world.Click(buy);
        Assert.Equal(("Lv2", "2.5"), (UIKit.Text(popup, at + "/Level"), UIKit.Text(popup, at + "/Buy/Face/Cost")));
        world.Click(buy);
        // Two sales bring the stored level to 2, which the popup shows as "Lv3".
        Assert.Equal(sold, UpgradeItem.Level(type)!.value);
        Assert.Equal("Lv3", UIKit.Text(popup, at + "/Level"));
        Assert.False(buy.activeSelf);
        Assert.True(UIKit.Child(popup, at + "/Maxed").activeSelf);
        Assert.True(UIKit.Child(popup, at + "/Bonus").activeSelf);
        Assert.Equal(bonus, UIKit.Text(popup, at + "/Bonus"));
        Assert.Equal(100000f - 1f - 2.5f, DataCurrency.gem.value);
    }

    [Fact]
    public void The_badge_shows_only_while_a_gem_upgrade_can_really_be_bought()
    {
        using var world = UIKit.World();
        // Two multipliers allow a single income sale, at 3 gems. The other two items cost 100, out
        // of reach until the last step.
        Table("_upgradeIncomeMultiple", 1f, 2f);
        Table("_upgradeIncomeCost", 3f, 5f);
        Table("_upgradeClickPowerCost", 100f, 200f);
        Table("_upgradeTrapDamageCost", 100f, 200f);
        var shop = UIKit.Widget("ShopButton");
        var badge = UIKit.Child(shop, "Badge");
        world.Step();
        Assert.False(badge.activeSelf);
        // The badge is read without a frame in between, so it must follow the gem value directly.
        DataCurrency.gem.value = 3f;
        Assert.True(badge.activeSelf);

        world.Click(shop);
        world.Step(20);
        var popup = PopupManager.stack[^1].gameObject;
        world.Click(UIKit.Child(popup, "Panel/Content/Income/Buy"));
        // Income is at its last level now: 5 gems would pay its price entry, yet nothing can be bought.
        Assert.Equal(1, DataUpgrade.income.value);
        Assert.False(badge.activeSelf);
        DataCurrency.gem.value = 5f;
        Assert.False(badge.activeSelf);
        // 100 gems reach the first price of click power and trap damage, so the badge returns
        // although income is maxed.
        DataCurrency.gem.value = 100f;
        Assert.True(badge.activeSelf);
    }

    [Fact]
    public void The_shop_slides_in_and_closing_it_destroys_it()
    {
        using var world = UIKit.World();
        var shop = UIKit.Widget("ShopButton");
        world.Step();
        world.Click(shop);
        var popup = PopupManager.stack[^1];
        var panel = (RectTransform)UIKit.Child(popup.gameObject, "Panel").transform;
        // Straight after the click the panel is still far below its resting position of 0; the 20
        // frames that follow bring it there.
        Assert.True(panel.anchoredPosition.Y < -500f);
        world.Step(20);
        Assert.Equal(0f, panel.anchoredPosition.Y, 1);
        Assert.True(popup.GetComponent<UpgradePopup>()!.isShown);
        world.Click(UIKit.Child(popup.gameObject, "Panel/BtnClose"));
        world.Step(20);
        // The local reference outlives the popup, so isAlive is what tells that the object was
        // destroyed.
        Assert.False(popup.isAlive);
        Assert.Empty(PopupManager.stack);
    }
}
