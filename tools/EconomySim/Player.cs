using Game;
using Nuvaro;

namespace EconomySim;

/// <summary>
/// A player as the simulation plays one: taps a few times a second, buys the cheapest coin upgrade the coins
/// cover and any gem upgrade the gems cover, and presses Next as soon as a stage's goal is reached.
/// </summary>
public sealed class Player
{
    static readonly UpgradeType[] s_coinUpgrades = { UpgradeType.Enemy, UpgradeType.TrapCount, UpgradeType.TrapSpeed };
    static readonly UpgradeType[] s_gemUpgrades = { UpgradeType.Income, UpgradeType.ClickPower, UpgradeType.TrapDamage };

    public const int StageReward = 5;

    public readonly List<string> purchases = new();

    public static float[] CoinCosts(UpgradeType type) => type switch
    {
        UpgradeType.Enemy => FactoryConfig.enemySpawnRateUpgradeCost,
        UpgradeType.TrapCount => FactoryConfig.upgradeTrapCountCost,
        _ => FactoryConfig.upgradeTrapSpeedCost,
    };

    /// <summary>Buys at most one coin upgrade (the cheapest the coins cover) and every gem upgrade the gems cover.</summary>
    public void Shop(double time)
    {
        UpgradeType? cheapest = null;
        float best = float.MaxValue;
        foreach (var t in s_coinUpgrades)
        {
            var costs = CoinCosts(t);
            int level = DataUpgrade.Get(t)!.value;
            if (level >= costs.Length) continue;
            float cost = costs.GetClamp(level);
            if (cost < best) (best, cheapest) = (cost, t);
        }
        if (cheapest is { } buy && CurrencyHelper.IsAffordable(CurrencyType.Coin, best) && CurrencyHelper.Purchase(CurrencyType.Coin, best))
        {
            // As the coin button does: the level, one gem, and both saved.
            DataUpgrade.Get(buy)!.value += 1;
            DataCurrency.gem.value += 1f;
            purchases.Add($"{time,7:0} s  {buy} -> {DataUpgrade.Get(buy)!.value} for {best} coins");
        }
        // Gems: the cheapest upgrade the shop sells and the gems cover, one after another.
        while (true)
        {
            UpgradeType? pick = null;
            float price = float.MaxValue;
            foreach (var t in s_gemUpgrades)
            {
                float cost = UpgradeItem.CostTable(t).GetClamp(UpgradeItem.Level(t)!.value);
                if (UpgradeItem.CanBuy(t) && cost < price) (price, pick) = (cost, t);
            }
            if (pick is not { } gem) break;
            CurrencyHelper.Purchase(CurrencyType.Gem, price);
            var level = UpgradeItem.Level(gem)!;
            level.value += 1;
            purchases.Add($"{time,7:0} s  {gem} -> {level.value} for {price} gems");
        }
    }
}
