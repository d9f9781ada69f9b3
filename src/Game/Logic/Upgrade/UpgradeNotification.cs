using Nuvaro;

namespace Game;

/// <summary>
/// The shop badge: shown while some gem upgrade can really be bought (not maxed, gems enough), following the
/// gem balance and the three levels, so a purchase is judged with the level it leaves.
/// </summary>
public sealed class UpgradeNotification : MonoCached
{
    static readonly UpgradeType[] s_types = { UpgradeType.Income, UpgradeType.TrapDamage, UpgradeType.ClickPower };

    [NonSerialized] Action<float>? _gemListener;
    [NonSerialized] Action<int>? _levelListener;

    protected override void Awake()
    {
        DataCurrency.gem.eventValueChanged += _gemListener = _ => CheckAvailable();
        _levelListener = _ => CheckAvailable();
        foreach (var t in s_types) UpgradeItem.Level(t)!.eventValueChanged += _levelListener;
    }

    protected override void Start() => CheckAvailable();

    protected override void OnDestroy()
    {
        if (_gemListener is not null) DataCurrency.gem.eventValueChanged -= _gemListener;
        if (_levelListener is not null)
            foreach (var t in s_types) UpgradeItem.Level(t)!.eventValueChanged -= _levelListener;
    }

    public void CheckAvailable() => gameObjectCached.SetActive(IsAvailable());

    public static bool IsAvailable()
    {
        foreach (var t in s_types)
            if (UpgradeItem.CanBuy(t)) return true;
        return false;
    }
}
