namespace Game;

/// <summary>
/// The game's numbers: durations in seconds, and per-level tables that callers read with the level clamped
/// to the table (<c>ExtensionsArray.GetClamp</c>). The tables are imported from the designers' spreadsheets.
/// </summary>
public sealed class FactoryConfig : Nuvaro.ScriptableObjectSingleton<FactoryConfig>
{
    /// <summary>
    /// At 60 s the countdown spans 300 of BoosterAutoClick's 0.2 s clicks, as long as it runs in
    /// real time as they do.
    /// </summary>
    [SerializeField] float _boosterAutoClickDuration = 60f;
    [SerializeField] float _enemyOnFireDuration = 1.5f;
    [SerializeField] float _enemyHitDuration = 0.15f;
    /// <summary>
    /// Counted in scaled time and re-armed by each tap. At time scale 1 the auto-click's 0.2 s gap
    /// is shorter than 0.3 s, so the boost holds without a break; a value under 0.2 would let it
    /// drop to 1 between clicks.
    /// </summary>
    [SerializeField] float _enemySpeedBoostDuration = 0.3f;
    /// <summary>
    /// An interval despite its name, so a smaller value sends enemies faster.
    /// </summary>
    [SerializeField] float[] _enemySpawnRate = Array.Empty<float>();
    [SerializeField] float[] _enemyUpgradeCost = Array.Empty<float>();
    [SerializeField] float[] _trapSawSpeed = Array.Empty<float>();
    [SerializeField] float[] _trapSawDamage = Array.Empty<float>();
    [SerializeField] float[] _trapSpikeRotateSpeed = Array.Empty<float>();
    [SerializeField] float[] _trapSpikeRotateDamage = Array.Empty<float>();
    [SerializeField] float[] _trapSpikeGateInverval = Array.Empty<float>();
    [SerializeField] float[] _trapSpikeGateDamage = Array.Empty<float>();
    [SerializeField] float[] _trapLaserSpeed = Array.Empty<float>();
    [SerializeField] float[] _trapLaserDamage = Array.Empty<float>();
    [SerializeField] float[] _trapFlamethrowerInterval = Array.Empty<float>();
    [SerializeField] float[] _trapFlamethrowerDamage = Array.Empty<float>();
    [SerializeField] float[] _trapCannonInterval = Array.Empty<float>();
    /// <summary>
    /// The cannon has a slow percentage and a range where the other traps have damage.
    /// </summary>
    [SerializeField] float[] _trapCannonSlowPercent = Array.Empty<float>();
    [SerializeField] float[] _trapCannonRange = Array.Empty<float>();
    [SerializeField] float[] _trapHammerInterval = Array.Empty<float>();
    [SerializeField] float[] _trapHammerDamage = Array.Empty<float>();
    [SerializeField] float[] _upgradeIncomeMultiple = Array.Empty<float>();
    [SerializeField] float[] _upgradeIncomeCost = Array.Empty<float>();
    [SerializeField] float[] _upgradeClickPowerMultiple = Array.Empty<float>();
    [SerializeField] float[] _upgradeClickPowerCost = Array.Empty<float>();
    [SerializeField] float[] _upgradeTrapDamageCost = Array.Empty<float>();
    /// <summary>
    /// Filled alone by AddTrapConfig, so its length is independent of the other upgrade tables.
    /// </summary>
    [SerializeField] float[] _upgradeTrapCountCost = Array.Empty<float>();
    /// <summary>
    /// Comes from UpgradeTrapConfig with the trap tables, not from UpgradeConfig, so its length
    /// follows the trap sheet.
    /// </summary>
    [SerializeField] float[] _upgradeTrapSpeedCost = Array.Empty<float>();
    /// <summary>
    /// AdsHelper waits this long after opening the break popup, then closes it and asks for the
    /// interstitial.
    /// </summary>
    [SerializeField] float _adsBreakDuration = 1.5f;

    static FactoryConfig asset => FactoryAssets.Loaded<FactoryConfig>();

    public static float boosterAutoClickDuration => asset._boosterAutoClickDuration;
    public static float enemyOnFireDuration => asset._enemyOnFireDuration;
    /// <summary>The whole hit flash, there and back.</summary>
    public static float enemyHitDuration => asset._enemyHitDuration;
    public static float enemySpeedBoostDuration => asset._enemySpeedBoostDuration;
    /// <summary>Seconds between two spawns, by enemy level.</summary>
    public static float[] enemySpawnRate => asset._enemySpawnRate;
    /// <summary>Coins of the enemy upgrade, by enemy level.</summary>
    public static float[] enemySpawnRateUpgradeCost => asset._enemyUpgradeCost;
    /// <summary>
    /// Like the other table getters, this hands out the stored array itself, not a copy: a caller
    /// that writes to it changes the number for all readers, and one that keeps it across an import
    /// goes on seeing the old table.
    /// </summary>
    public static float[] trapSawSpeed => asset._trapSawSpeed;
    public static float[] trapSawDamage => asset._trapSawDamage;
    public static float[] trapSpikeRotateSpeed => asset._trapSpikeRotateSpeed;
    public static float[] trapSpikeRotateDamage => asset._trapSpikeRotateDamage;
    public static float[] trapSpikeGateInverval => asset._trapSpikeGateInverval;
    public static float[] trapSpikeGateDamage => asset._trapSpikeGateDamage;
    public static float[] trapLaserSpeed => asset._trapLaserSpeed;
    public static float[] trapLaserDamage => asset._trapLaserDamage;
    public static float[] trapFlamethrowerInverval => asset._trapFlamethrowerInterval;
    public static float[] trapFlamethrowerDamage => asset._trapFlamethrowerDamage;
    public static float[] trapCannonInterval => asset._trapCannonInterval;
    public static float[] trapCannonSlowPercent => asset._trapCannonSlowPercent;
    public static float[] trapCannonRange => asset._trapCannonRange;
    public static float[] trapHammerInterval => asset._trapHammerInterval;
    public static float[] trapHammerDamage => asset._trapHammerDamage;
    public static float[] upgradeIncomeMultiple => asset._upgradeIncomeMultiple;
    /// <summary>Gems of the income upgrade, by income level.</summary>
    public static float[] upgradeIncomeCost => asset._upgradeIncomeCost;
    public static float[] upgradeClickPowerMultiple => asset._upgradeClickPowerMultiple;
    public static float[] upgradeClickPowerCost => asset._upgradeClickPowerCost;
    public static float[] upgradeTrapDamageCost => asset._upgradeTrapDamageCost;
    /// <summary>Coins of the trap-count upgrade, by trap-count level.</summary>
    public static float[] upgradeTrapCountCost => asset._upgradeTrapCountCost;
    public static float[] upgradeTrapSpeedCost => asset._upgradeTrapSpeedCost;
    public static float adsBreakDuration => asset._adsBreakDuration;

    // Designer table imports. Each replaces its tables as a whole, one element per data row, except a coin
    // upgrade's price: the price at level L buys level L + 1, so the top row of a sheet that holds the price
    // with the effects leaves it blank, and that price table ends a row short.

    /// <summary>
    /// Three header rows; columns: trap-speed cost (blank in the top row), then speed or interval and damage of
    /// each trap.
    /// </summary>
    public void UpgradeTrapConfig(string text)
    {
        var table = new DesignerTable(text, headerRows: 3);
        int n = table.rowCount;
        int priced = table.PricedRows(1);
        _upgradeTrapSpeedCost = new float[priced];
        _trapSawSpeed = new float[n];
        _trapSawDamage = new float[n];
        _trapSpikeRotateSpeed = new float[n];
        _trapSpikeRotateDamage = new float[n];
        _trapSpikeGateInverval = new float[n];
        _trapSpikeGateDamage = new float[n];
        _trapLaserSpeed = new float[n];
        _trapLaserDamage = new float[n];
        _trapFlamethrowerInterval = new float[n];
        _trapFlamethrowerDamage = new float[n];
        _trapCannonInterval = new float[n];
        _trapCannonSlowPercent = new float[n];
        _trapCannonRange = new float[n];
        _trapHammerInterval = new float[n];
        _trapHammerDamage = new float[n];
        for (int r = 0; r < n; r++)
        {
            var row = table[r];
            if (r < priced) _upgradeTrapSpeedCost[r] = row.Float(1);
            _trapSawSpeed[r] = row.Float(2);
            _trapSawDamage[r] = row.Float(3);
            _trapSpikeRotateSpeed[r] = row.Float(4);
            _trapSpikeRotateDamage[r] = row.Float(5);
            _trapSpikeGateInverval[r] = row.Float(6);
            _trapSpikeGateDamage[r] = row.Float(7);
            _trapLaserSpeed[r] = row.Float(8);
            _trapLaserDamage[r] = row.Float(9);
            _trapFlamethrowerInterval[r] = row.Float(10);
            _trapFlamethrowerDamage[r] = row.Float(11);
            _trapCannonInterval[r] = row.Float(12);
            _trapCannonSlowPercent[r] = row.Float(13);
            _trapCannonRange[r] = row.Float(14);
            _trapHammerInterval[r] = row.Float(15);
            _trapHammerDamage[r] = row.Float(16);
        }
    }

    /// <summary>One header row; columns: income multiple and cost, click-power multiple and cost, trap-damage cost.</summary>
    public void UpgradeConfig(string text)
    {
        var table = new DesignerTable(text, headerRows: 1);
        int n = table.rowCount;
        // These five arrays share one length, so a level in range for a multiple is in range for
        // its cost too.
        _upgradeIncomeMultiple = new float[n];
        _upgradeIncomeCost = new float[n];
        _upgradeClickPowerMultiple = new float[n];
        _upgradeClickPowerCost = new float[n];
        _upgradeTrapDamageCost = new float[n];
        for (int r = 0; r < n; r++)
        {
            var row = table[r];
            // Row r fills element r: with 10 data rows the elements are 0 to 9, and a clamped read
            // at level 12 gets element 9.
            _upgradeIncomeMultiple[r] = row.Float(1);
            _upgradeIncomeCost[r] = row.Float(2);
            _upgradeClickPowerMultiple[r] = row.Float(3);
            _upgradeClickPowerCost[r] = row.Float(4);
            _upgradeTrapDamageCost[r] = row.Float(5);
        }
    }

    /// <summary>One header row; columns: enemy upgrade cost (blank in the top row), spawn interval.</summary>
    public void UpgradeEnemySpawnConfig(string text)
    {
        var table = new DesignerTable(text, headerRows: 1);
        int n = table.rowCount;
        int priced = table.PricedRows(1);
        _enemyUpgradeCost = new float[priced];
        _enemySpawnRate = new float[n];
        for (int r = 0; r < n; r++)
        {
            var row = table[r];
            if (r < priced) _enemyUpgradeCost[r] = row.Float(1);
            _enemySpawnRate[r] = row.Float(2);
        }
    }

    /// <summary>One header row; column: trap-count cost.</summary>
    public void AddTrapConfig(string text)
    {
        var table = new DesignerTable(text, headerRows: 1);
        _upgradeTrapCountCost = new float[table.rowCount];
        // Three data rows give elements 0 to 2, each from the first cell after the label.
        for (int r = 0; r < table.rowCount; r++) _upgradeTrapCountCost[r] = table[r].Float(1);
    }
}
