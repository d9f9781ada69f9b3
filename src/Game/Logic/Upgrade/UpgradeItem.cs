using System.Globalization;
using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>A gem upgrade of the shop popup (income, click power, trap damage) with its bonus, level and price.</summary>
public sealed class UpgradeItem : Behaviour
{
    [SerializeField] Text? _txtBonus;
    [SerializeField] Text? _txtLevel;
    [SerializeField] Text? _txtCost;
    [SerializeField] GameObject? _objBuy;
    [SerializeField] GameObject? _objMaxed;
    [SerializeField] UpgradeType _type;
    /// <summary>
    /// Price of the present level, set by UpdateGUI and charged by BtnBuy_OnClick. It stays 0 until
    /// Start, and a level raised elsewhere needs another UpdateGUI to refresh it.
    /// </summary>
    [NonSerialized] float _cost;
    [NonSerialized] Action<float>? _gemListener;

    public UpgradeType type => _type;
    public float cost => _cost;

    /// <summary>
    /// Stored so that OnDestroy can remove this same delegate from the gem balance.
    /// </summary>
    protected override void Awake() => DataCurrency.gem.eventValueChanged += _gemListener = _ => CheckAvailable();

    protected override void Start()
    {
        _objBuy?.GetComponent<Button>()?.onClick.AddListener(BtnBuy_OnClick);
        UpdateGUI();
        // Comes after UpdateGUI because it compares the gems with the _cost set there.
        CheckAvailable();
    }

    protected override void OnDestroy()
    {
        if (_gemListener is not null) DataCurrency.gem.eventValueChanged -= _gemListener;
    }

    /// <summary>The saved level a gem upgrade raises; null for a type the shop does not sell.</summary>
    public static NValue<int>? Level(UpgradeType type) => type switch
    {
        UpgradeType.Income => DataUpgrade.income,
        UpgradeType.ClickPower => DataUpgrade.clickPower,
        UpgradeType.TrapDamage => DataUpgrade.trapPower,
        _ => null,
    };

    public static float[] CostTable(UpgradeType type) => type switch
    {
        UpgradeType.Income => FactoryConfig.upgradeIncomeCost,
        UpgradeType.ClickPower => FactoryConfig.upgradeClickPowerCost,
        UpgradeType.TrapDamage => FactoryConfig.upgradeTrapDamageCost,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a gem upgrade"),
    };

    /// <summary>Maxed once the next level would run past the table: for income its multiplier table, else its price table.</summary>
    public static bool IsMaxed(UpgradeType type, int level)
        => level + 1 >= (type == UpgradeType.Income ? FactoryConfig.upgradeIncomeMultiple : CostTable(type)).Length;

    /// <summary>Whether the player can buy the next level now: not maxed and the gems cover its price.</summary>
    public static bool CanBuy(UpgradeType type)
    {
        // The type must be one that Level knows; for another, Level gives null and this line
        // throws.
        int l = Level(type)!.value;
        return !IsMaxed(type, l) && CurrencyHelper.IsAffordable(CurrencyType.Gem, CostTable(type).GetClamp(l));
    }

    /// <summary>
    /// The effect of a gem upgrade at a level, as the shop shows it. For trap damage: the traps' damage as a
    /// multiple of the first level's, to two decimals (every trap's damage table grows by the same factor, so the
    /// saw's stands for them all).
    /// </summary>
    public static float Multiple(UpgradeType type, int level)
    {
        if (type == UpgradeType.Income) return FactoryConfig.upgradeIncomeMultiple.GetClamp(level);
        if (type == UpgradeType.ClickPower) return FactoryConfig.upgradeClickPowerMultiple.GetClamp(level);
        var damage = FactoryConfig.trapSawDamage;
        return damage[0] > 0f ? MathF.Round(damage.GetClamp(level) / damage[0], 2) : 1f;
    }

    public void UpdateGUI()
    {
        var cell = Level(_type) ?? throw new InvalidOperationException($"The upgrade item '{name}' sells {_type}, which is not a gem upgrade.");
        int l = cell.value;
        _cost = CostTable(_type).GetClamp(l);
        bool maxed = IsMaxed(_type, l);
        if (_txtLevel is not null) _txtLevel.text = string.Format(CultureInfo.CurrentCulture, "Lv{0}", l + 1);
        if (_txtBonus is not null)
            _txtBonus.text = string.Format(CultureInfo.CurrentCulture, "<color=white>x{0} ></color> x{1}", Multiple(_type, l), Multiple(_type, l + 1));
        if (_txtCost is not null) _txtCost.text = _cost.ToString(CultureInfo.CurrentCulture);
        _objBuy?.SetActive(!maxed);
        _objMaxed?.SetActive(maxed);
    }

    public void CheckAvailable()
    {
        if (_objBuy is null || _objBuy.transform.childCount == 0) return;
        // The grey look goes on the first child's image, not on the button object itself; SetGrey
        // accepts a child without an image.
        var image = _objBuy.transform.GetChild(0).GetComponent<Image>();
        UpgradeButtonRender.SetGrey(image, !CurrencyHelper.IsAffordable(CurrencyType.Gem, _cost));
    }

    /// <summary>
    /// Buys the next level with gems and saves the levels with the balance, as a coin upgrade does: a balance
    /// saved later (Next on a completed stage) must never hold gems spent on a level the disk does not hold.
    /// </summary>
    public void BtnBuy_OnClick()
    {
        if (!CurrencyHelper.Purchase(CurrencyType.Gem, _cost)) return;
        Level(_type)!.value += 1;
        DataCurrency.Save();
        DataUpgrade.Save();
        UpdateGUI();
        CheckAvailable();
    }
}
