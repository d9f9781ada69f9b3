namespace Game;

/// <summary>The spending rule of the two currencies, with the "not enough" toast.</summary>
public static class CurrencyHelper
{
    /// <summary>Spends the amount when the balance holds it; otherwise tells the player and changes nothing. Saving is the caller's.</summary>
    public static bool Purchase(CurrencyType type, float amount)
    {
        var balance = DataCurrency.Get(type);
        if (balance is null) return false;
        float b = balance.value;
        if (amount > b)
        {
            UINotificationText.Push(type == CurrencyType.Coin ? "Not enough coin!" : "Not enough gem!");
            return false;
        }
        balance.value = b - amount;
        return true;
    }

    /// <summary>True when the balance holds the amount; false for a type without a balance.</summary>
    public static bool IsAffordable(CurrencyType type, float amount)
    {
        var balance = DataCurrency.Get(type);
        return balance is not null && amount <= balance.value;
    }
}
