using Nuvaro;

namespace Game;

/// <summary>The coin and gem balances (file "Game.DataCurrency").</summary>
[Serializable]
public class DataCurrency : NDataBlock<DataCurrency>, IDataCheck
{
    // Fractional coins occur: kill rewards are multiplied by a float income factor.
    [SerializeField] NValue<float>? _coin;
    [SerializeField] NValue<float>? _gem;

    public static NValue<float> coin => instance._coin!;
    public static NValue<float> gem => instance._gem!;

    /// <summary>The balance cell of a currency; null for a value outside the enum.</summary>
    public static NValue<float>? Get(CurrencyType type) => type switch
    {
        CurrencyType.Coin => coin,
        CurrencyType.Gem => gem,
        _ => null,
    };

    /// <summary>A balance is always a finite number: an infinite or NaN one can only come from a damaged file.</summary>
    public string? Damage()
    {
        if (_coin is not null && !float.IsFinite(_coin.value)) return $"a coin balance of {_coin.value}";
        if (_gem is not null && !float.IsFinite(_gem.value)) return $"a gem balance of {_gem.value}";
        return null;
    }

    public override void Init()
    {
        base.Init();
        _coin ??= new NValue<float>(0f);
        _gem ??= new NValue<float>(0f);
    }
}
