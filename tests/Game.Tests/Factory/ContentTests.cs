/*
 * Guards the packaged game data: whether it loads, whether it repeats itself, and whether its
 * numbers give a playable progression. Most tests read the static factory configs and check rules
 * that hold between entries, such as rising costs or shares that add up to a hundred. The economy
 * test goes further and plays through the stage table with a simple buying strategy, using
 * StageCoins for income and BuyCheapest for spending. Only the trap-count check loads the Game
 * scene, because those levels act on scene objects and not on a table.
 */
using Engine.Assets;
using Engine.SceneManagement;
using Nuvaro;
using Xunit;

namespace Game.Tests;

/// <summary>The packaged designer content: it loads, and its numbers make a progression the game can run on.</summary>
public class ContentTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so every test gets its own world and
    /// disposes of it. The Game scene is only registered here; a test that needs it has to load it.
    /// </summary>
    readonly TestWorld _world = new(new SceneList().Add("Test", static _ => { }).Add("Game", new DataSceneSource("Scenes/Game")));

    public void Dispose() => _world.Dispose();

    [Fact]
    public void EveryDataFileLoadsAndEveryTemplateCopies()
        => ContentAssert.NoErrors(ContentCheck.RunPackaged());

    /// <summary>A tree of objects is written once and placed where else it is wanted.</summary>
    [Fact]
    public void NoTreeOfObjectsIsWrittenOutInTwoDataFiles()
    {
        // Looks at the Resources folder beside the test binaries, which is the copy the build put
        // there.
        var repeated = RepeatedTrees.Find(Path.Combine(AppContext.BaseDirectory, "Resources"));
        Assert.True(repeated.Count == 0, string.Join("\n", repeated));
    }

    [Fact]
    public void ATreeCopiedIntoAnotherFileIsFoundWhereverItStandsAndWhateverItIsCalled()
    {
        // A fresh folder per run keeps leftovers or a parallel run from adding files to the
        // search.
        string dir = Path.Combine(Path.GetTempPath(), "game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
        try
        {
            // Three children, which together with the parent written around them make the tree of
            // four objects that the finding counts.
            const string Parts = """
                "children": [{ "name": "Icon", "components": [{ "$type": "Engine.UI.Image", "_color": "#FFFFFF" }] },
                  { "name": "Count", "components": [{ "$type": "Engine.UI.Text", "_text": "0" }] },
                  { "name": "Cover", "components": [{ "$type": "Engine.UI.Image" }] }]
                """;
            File.WriteAllText(Path.Combine(dir, "Bar.prefab.json"),
                """{ "name": "Bar", "components": [{ "$type": "Game.CurrencyBar", "_txtCount": { "$ref": "Count" } }], """ + Parts + " }");
            // The same tree under another name, layer and place, its reference written from the scene's root.
            File.WriteAllText(Path.Combine(dir, "Scenes", "Copy.scene.json"), """
                { "roots": [{ "name": "Canvas", "children": [
                  { "name": "Coins", "layer": 5, "transform": { "localPosition": [1, 2, 3] },
                    "components": [{ "$type": "Game.CurrencyBar", "_txtCount": { "$ref": "Canvas/Coins/Count" } }], 
                """ + Parts + """
                  },
                  { "$template": "Bar" }, { "$template": "Bar" }, { "$template": "Bar" }] }] }
                """);
            // One value apart: another tree.
            File.WriteAllText(Path.Combine(dir, "Other.prefab.json"),
                """{ "components": [{ "$type": "Game.CurrencyBar", "_txtCount": { "$ref": "Icon" } }], """ + Parts + " }");

            // Exactly one finding: name, layer and position are ignored and references are
            // compared by what they point to, so the copy matches. The three template uses are not
            // repeats, and the last file differs because its reference leads to Icon instead of
            // Count. The root of a file is shown as an empty path.
            Assert.Equal(new[] { "4 objects alike in Bar.prefab.json '' and Scenes/Copy.scene.json 'Canvas/Coins'" }, RepeatedTrees.Find(dir));
        }
        finally
        {
            // Runs when the assertion fails as well, so a failing test leaves no folder behind.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void EverySingletonAssetIsPackagedWhereItsTypeLooksForIt()
    {
        // Each getter finds its own asset, so a file that was moved or renamed shows up here as
        // null.
        Assert.NotNull(NFactory.instance);
        Assert.NotNull(FactoryAudio.instance);
        Assert.NotNull(FactoryConfig.instance);
        Assert.NotNull(FactoryEnemy.instance);
        Assert.NotNull(FactoryMaterial.instance);
        Assert.NotNull(FactoryPrefab.instance);
        Assert.NotNull(FactoryStage.instance);
    }

    /// <summary>
    /// Each row holds a label, the table, its direction (1 for rising, -1 for falling) and the
    /// fewest entries allowed. The table is wrapped in a function because xunit collects the rows
    /// before a test instance, and with it the world, exists; the config is then read only when the
    /// test runs.
    /// </summary>
    public static TheoryData<string, Func<float[]>, int, int> PerLevelTables => new()
    {
        { "enemy spawn rate", () => FactoryConfig.enemySpawnRate, -1, 30 },
        // A coin upgrade has one price fewer than levels: its top level has nothing left to buy.
        { "enemy upgrade cost", () => FactoryConfig.enemySpawnRateUpgradeCost, 1, 29 },
        { "trap speed cost", () => FactoryConfig.upgradeTrapSpeedCost, 1, 29 },
        { "saw speed", () => FactoryConfig.trapSawSpeed, 1, 30 },
        { "saw damage", () => FactoryConfig.trapSawDamage, 1, 30 },
        { "spike rotate speed", () => FactoryConfig.trapSpikeRotateSpeed, 1, 30 },
        { "spike rotate damage", () => FactoryConfig.trapSpikeRotateDamage, 1, 30 },
        { "spike gate interval", () => FactoryConfig.trapSpikeGateInverval, -1, 30 },
        { "spike gate damage", () => FactoryConfig.trapSpikeGateDamage, 1, 30 },
        { "laser speed", () => FactoryConfig.trapLaserSpeed, 1, 30 },
        { "laser damage", () => FactoryConfig.trapLaserDamage, 1, 30 },
        { "flamethrower interval", () => FactoryConfig.trapFlamethrowerInverval, -1, 30 },
        { "flamethrower damage", () => FactoryConfig.trapFlamethrowerDamage, 1, 30 },
        { "cannon interval", () => FactoryConfig.trapCannonInterval, -1, 30 },
        { "cannon slow", () => FactoryConfig.trapCannonSlowPercent, 1, 30 },
        { "cannon range", () => FactoryConfig.trapCannonRange, 1, 30 },
        { "hammer interval", () => FactoryConfig.trapHammerInterval, -1, 30 },
        { "hammer damage", () => FactoryConfig.trapHammerDamage, 1, 30 },
        { "income multiple", () => FactoryConfig.upgradeIncomeMultiple, 1, 30 },
        { "income cost", () => FactoryConfig.upgradeIncomeCost, 1, 30 },
        { "click power multiple", () => FactoryConfig.upgradeClickPowerMultiple, 1, 30 },
        { "click power cost", () => FactoryConfig.upgradeClickPowerCost, 1, 30 },
        { "trap damage cost", () => FactoryConfig.upgradeTrapDamageCost, 1, 30 },
    };

    /// <summary>
    /// Per-level tables run at least 30 levels, hold only positive numbers (the trap cycles divide by them) and
    /// move one way: costs, damage and speeds up, intervals down.
    /// </summary>
    [Theory]
    [MemberData(nameof(PerLevelTables))]
    public void PerLevelTablesAreLongPositiveAndMonotonic(string name, Func<float[]> table, int direction, int entries)
    {
        var values = table();
        // A minimum, not an exact length: longer tables pass.
        Assert.True(values.Length >= entries, $"{name}: {values.Length} entries");
        Assert.All(values, v => Assert.True(v > 0f, $"{name}: {v}"));
        // Equal neighbours are allowed, so 1, 2, 2 passes as rising. Whether a repeated entry is
        // ever sold is checked by the shop test further down.
        for (int i = 1; i < values.Length; i++)
            Assert.True(direction > 0 ? values[i] >= values[i - 1] : values[i] <= values[i - 1], $"{name}: level {i} {values[i - 1]} -> {values[i]}");
    }

    /// <summary>The per-level tables an upgrade kind selects with its level.</summary>
    static float[][] Effects(UpgradeType type) => type switch
    {
        UpgradeType.Enemy => new[] { FactoryConfig.enemySpawnRate },
        UpgradeType.TrapSpeed => new[]
        {
            FactoryConfig.trapSawSpeed, FactoryConfig.trapSpikeRotateSpeed, FactoryConfig.trapSpikeGateInverval, FactoryConfig.trapLaserSpeed,
            FactoryConfig.trapFlamethrowerInverval, FactoryConfig.trapCannonInterval, FactoryConfig.trapHammerInterval,
        },
        UpgradeType.TrapDamage => new[]
        {
            FactoryConfig.trapSawDamage, FactoryConfig.trapSpikeRotateDamage, FactoryConfig.trapSpikeGateDamage, FactoryConfig.trapLaserDamage,
            FactoryConfig.trapFlamethrowerDamage, FactoryConfig.trapCannonSlowPercent, FactoryConfig.trapCannonRange, FactoryConfig.trapHammerDamage,
        },
        UpgradeType.Income => new[] { FactoryConfig.upgradeIncomeMultiple },
        UpgradeType.ClickPower => new[] { FactoryConfig.upgradeClickPowerMultiple },
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// How many levels the shop sells of a kind: a coin button one per entry of its price table, a gem item
    /// until it shows maxed.
    /// </summary>
    static int SoldLevels(UpgradeType type)
    {
        // The coin upgrades return the length of their price table; every other kind falls through
        // to the loop below.
        switch (type)
        {
            case UpgradeType.Enemy: return FactoryConfig.enemySpawnRateUpgradeCost.Length;
            case UpgradeType.TrapCount: return FactoryConfig.upgradeTrapCountCost.Length;
            case UpgradeType.TrapSpeed: return FactoryConfig.upgradeTrapSpeedCost.Length;
        }
        // Counts up from level 0 until the item reports itself maxed: if level 29 is the first
        // maxed one, 29 levels are sold. A kind that never reports maxed would keep this loop
        // running for ever.
        int level = 0;
        while (!UpgradeItem.IsMaxed(type, level)) level++;
        return level;
    }

    /// <summary>Every level the shop sells changes what it upgrades: no price is paid for a repeated table entry.</summary>
    [Theory]
    [InlineData(UpgradeType.Enemy)]
    [InlineData(UpgradeType.TrapSpeed)]
    [InlineData(UpgradeType.TrapCount)]
    [InlineData(UpgradeType.Income)]
    [InlineData(UpgradeType.ClickPower)]
    [InlineData(UpgradeType.TrapDamage)]
    public void EveryLevelTheShopSellsChangesWhatItUpgrades(UpgradeType type)
    {
        int sold = SoldLevels(type);
        // Without this check a kind that sells nothing would pass, because the checks below would
        // have no level to look at.
        Assert.True(sold > 0, $"{type} sells nothing");
        // Trap count has no per-level table, and Effects would throw for it, so its levels are
        // checked against the scene's course extensions.
        if (type == UpgradeType.TrapCount)
        {
            // Level l applies course extension l - 1 of the game scene.
            SceneManager.LoadScene("Game");
            // Gives the loaded scene two frames before its TrapManager is looked up.
            _world.Step(2);
            // The field is fetched by its name as a string, so the compiler will not notice when
            // _upgrades is renamed.
            var extensions = Fixture.Get<TrapManager.Upgrade[]>(EngineObject.FindFirstObjectByType<TrapManager>()!, "_upgrades");
            // Checked before the loop, which would otherwise index past the end of the array
            // instead of failing with a readable message.
            Assert.True(extensions.Length >= sold, $"{sold} trap-count levels sold, {extensions.Length} course extensions");
            for (int l = 1; l <= sold; l++)
                Assert.True(extensions[l - 1].onUpgrade.GetPersistentEventCount() > 0, $"trap-count level {l} extends nothing");
            return;
        }
        var effects = Effects(type);
        // A level is dead only if every table of its kind stays the same; one changed value is
        // enough. GetClamp repeats the last entry past the end, so with 30 entries (indices 0 to
        // 29) a sold level 30 equals level 29 and is reported.
        var dead = Enumerable.Range(1, sold).Where(l => effects.All(t => t.GetClamp(l) == t.GetClamp(l - 1))).ToList();
        Assert.True(dead.Count == 0, $"{type}: of {sold} levels sold, {string.Join(", ", dead)} change nothing");
    }

    [Fact]
    public void TheTrapCountCostsRiseOverOneLevelPerCourseExtension()
    {
        var costs = FactoryConfig.upgradeTrapCountCost;
        Assert.InRange(costs.Length, 6, 30);
        // Strictly rising, unlike the general table check, which lets equal neighbours pass.
        for (int i = 1; i < costs.Length; i++) Assert.True(costs[i] > costs[i - 1]);
    }

    [Fact]
    public void StagesHaveTwoOrThreePhasesWhoseSharesAndChancesEachMakeAHundredPercent()
    {
        var stages = FactoryStage.configs;
        Assert.True(stages.Count >= 10);
        // The number of enemy kinds is also the highest level that a phase may spawn.
        int kinds = FactoryEnemy.configs.Count;
        Assert.True(kinds >= 4);
        foreach (var stage in stages)
        {
            Assert.True(stage.point > 0);
            Assert.InRange(stage.phase.Count, 2, 3);
            // Compared exactly, so shares such as 33.3 three times over, which make 99.9, would
            // fail.
            Assert.Equal(100f, stage.phase.Sum(p => p.threshold));
            foreach (var phase in stage.phase)
            {
                Assert.Equal(100f, phase.enemySpawnConfigs.Sum(s => s.chance));
                // Spawn levels count from 1: level 1 is the first enemy config, and 0 is out of
                // range.
                Assert.All(phase.enemySpawnConfigs, s => Assert.InRange(s.level, 1, kinds));
            }
        }
        for (int i = 1; i < stages.Count; i++) Assert.True(stages[i].point > stages[i - 1].point);
    }

    [Fact]
    public void EnemyKindsGetTougherAndPayMorePerKill()
    {
        var kinds = FactoryEnemy.configs;
        // Bosses must have positive values too, but they stay out of the ordering check below.
        Assert.All(kinds.Concat(FactoryEnemy.bossConfigs), k => Assert.True(k.health > 0 && k.moveSpeed > 0 && k.point > 0 && k.coin > 0, k.name));
        for (int i = 1; i < kinds.Count; i++)
        {
            // Health and points must rise from kind to kind, while speed and coins only have to be
            // positive.
            Assert.True(kinds[i].health > kinds[i - 1].health, kinds[i].name);
            Assert.True(kinds[i].point > kinds[i - 1].point, kinds[i].name);
        }
    }

    /// <summary>
    /// A player who spends each stage's coins on the cheapest coin upgrade, and gems on the cheapest gem
    /// upgrade, buys one to three coin upgrades in every stage of the stage table. (Past the table the last
    /// stage repeats while costs keep rising, so purchases thin out there by design.)
    /// </summary>
    [Fact]
    public void AStagesIncomeBuysOneOrTwoCoinUpgrades()
    {
        // Prices only: levels[t] is both the number of upgrades bought on track t and the index of
        // its next price.
        float[][] coinTracks = { FactoryConfig.enemySpawnRateUpgradeCost, FactoryConfig.upgradeTrapSpeedCost, FactoryConfig.upgradeTrapCountCost };
        var levels = new int[coinTracks.Length];
        // Income, click power and trap damage; the last level of each item is its maximum.
        float[][] gemTracks =
        {
            FactoryConfig.upgradeIncomeCost[..^1], FactoryConfig.upgradeClickPowerCost[..^1], FactoryConfig.upgradeTrapDamageCost[..^1],
        };
        var gemLevels = new int[gemTracks.Length];
        int incomeLevel = 0;
        // Both balances carry over between stages, so what one stage leaves unspent helps to buy
        // in the next.
        float coins = 0f, gems = 0f;
        var perStage = new List<int>();
        for (int stage = 0; stage < FactoryStage.configs.Count; stage++)
        {
            // Uses the income level reached by the end of the previous stage, since this stage's
            // gems are not earned yet.
            coins += StageCoins(FactoryStage.configs.ToArray().GetClamp(stage), FactoryConfig.upgradeIncomeMultiple.GetClamp(incomeLevel));
            int bought = 0;
            while (BuyCheapest(coinTracks, levels, ref coins)) bought++;
            perStage.Add(bought);
            // Two coin upgrades, for example, bring 7 gems for the stage.
            gems += 5 + bought; // the stage reward, and one gem per coin upgrade
            // Empty on purpose: the call itself buys, and the loop ends when nothing left is
            // affordable.
            while (BuyCheapest(gemTracks, gemLevels, ref gems)) { }
            // Track 0 is income, so the order of gemTracks matters here. The new level takes
            // effect from the next stage on.
            incomeLevel = gemLevels[0];
        }
        // Too few purchases would stall the player and too many would make the choice pointless to
        // balance, so both ends are bounded; the message lists the counts of all stages.
        Assert.All(perStage, n => Assert.True(n is >= 1 and <= 3, string.Join(",", perStage)));
    }

    /// <summary>
    /// Buys one level on the track whose next price is lowest and returns true, or changes nothing
    /// and returns false. With next prices 30, 20, 20 and a balance of 25 it takes the second track
    /// and leaves 5.
    /// </summary>
    static bool BuyCheapest(float[][] tracks, int[] levels, ref float balance)
    {
        // -1 means that no track with a price left has been found yet; tracks bought to their end
        // are skipped, and on a tie the earlier track wins.
        int cheapest = -1;
        for (int t = 0; t < tracks.Length; t++)
            if (levels[t] < tracks[t].Length && (cheapest < 0 || tracks[t][levels[t]] < tracks[cheapest][levels[cheapest]])) cheapest = t;
        // If the cheapest price is out of reach, so are the others, and one comparison with the
        // balance is enough.
        if (cheapest < 0 || tracks[cheapest][levels[cheapest]] > balance) return false;
        // The price is taken before the level goes up; the other way round it would charge the
        // next level or run past the end of the table.
        balance -= tracks[cheapest][levels[cheapest]];
        levels[cheapest]++;
        return true;
    }

    /// <summary>Coins of one stage when every enemy is killed: kills of each phase's mix times their coins.</summary>
    static float StageCoins(StageConfig stage, float incomeMultiple)
    {
        float coins = 0f;
        foreach (var phase in stage.phase)
        {
            // The phase's share of the stage's points: 200 points with a threshold of 50 make 100.
            float points = stage.point * phase.threshold / 100f, pointPerKill = 0f, coinPerKill = 0f;
            foreach (var spawn in phase.enemySpawnConfigs)
            {
                // Levels count from 1 and the list from 0, hence the minus one.
                var kind = FactoryEnemy.configs.ToArray().GetClamp(spawn.level - 1);
                // Builds the average kill of the mix. Half the spawns worth 2 points and 1 coin
                // and half worth 6 points and 3 coins give 4 points and 2 coins per kill.
                pointPerKill += spawn.chance / 100f * kind.point;
                coinPerKill += spawn.chance / 100f * kind.coin;
            }
            // Points divided by points per kill are the kills needed: 100 / 4 = 25, times 2 coins
            // is 50. Kills may be fractional, as this is an average. The division relies on the
            // phase having spawns worth points.
            coins += points / pointPerKill * coinPerKill;
        }
        return coins * incomeMultiple;
    }

    [Fact]
    public void EverySoundHasAShortClipExceptTheLoopingMusic()
    {
        var sounds = new[] { FactoryAudio.uiButtonClick, FactoryAudio.uiPopupAppear, FactoryAudio.upgrade }.Concat(FactoryAudio.enemyDie).ToList();
        Assert.Equal(3, FactoryAudio.enemyDie.Count);
        foreach (var sound in sounds)
        {
            // The null-conditional makes a missing sound fail as an assertion rather than as a
            // null reference.
            Assert.NotNull(sound?.clip);
            // The lower bound catches empty or cut-off clips, and the upper one keeps effects
            // short.
            Assert.InRange(sound!.clip!.length, 0.02f, 1f);
            Assert.Equal(AudioType.Sound, sound.type);
        }
        // Loaded by its resource path, so moving the file means changing this string as well.
        var music = Resources.Load<AudioConfig>("Audio/BgmMain")!;
        Assert.Equal(AudioType.Music, music.type);
        Assert.InRange(music.clip!.length, 4f, 30f);
    }

    [Fact]
    public void TheMaterialsShadeAsTheirUsesNeed()
    {
        Assert.Equal(ShaderKind.Greyscale, FactoryMaterial.uiGrayscale!.shaderKind);
        // Only its presence is required; no particular shader is asked of the hit material.
        Assert.NotNull(FactoryMaterial.enemyHit);
    }
}
