/*
 * Checks that a purchase goes through exactly when the balance covers the cost, and that a refused
 * one leaves the balance alone. Each test opens its own TestWorld, then sets balances through
 * DataCurrency and reads them back after calling CurrencyHelper.
 */
using Xunit;

namespace Game.Tests;

public class CurrencyHelperTests
{
    /// <summary>
    /// A balance equal to the cost is enough: 100 of 100 leaves 0, while 99.5 of 100 buys nothing.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Coin, 99.5f, 100f, false, 99.5f)]
    [InlineData(CurrencyType.Coin, 100f, 100f, true, 0f)]
    [InlineData(CurrencyType.Gem, 5f, 5f, true, 0f)]
    [InlineData(CurrencyType.Gem, 4f, 5f, false, 4f)]
    public void Purchase_spends_only_what_the_balance_holds(CurrencyType type, float balance, float cost, bool bought, float left)
    {
        using var world = new TestWorld();
        DataCurrency.Get(type)!.value = balance;
        Assert.Equal(bought, CurrencyHelper.IsAffordable(type, cost));
        Assert.Equal(bought, CurrencyHelper.Purchase(type, cost));
        Assert.Equal(left, DataCurrency.Get(type)!.value);
    }

    [Fact]
    public void A_type_without_a_balance_is_never_affordable()
    {
        using var world = new TestWorld();
        DataCurrency.coin.value = 1000f;
        Assert.False(CurrencyHelper.IsAffordable((CurrencyType)7, 1f));
        Assert.False(CurrencyHelper.Purchase((CurrencyType)7, 1f));
        Assert.Equal(1000f, DataCurrency.coin.value);
    }
}
