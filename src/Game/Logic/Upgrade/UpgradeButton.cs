/*
 * Sells the next level of the upgrade chosen by _type, for coins or for a rewarded ad, with both
 * ways ending in ProcessUpgrade. Start looks up the optional render component, wires the two
 * buttons and calls UpdateLevel, which redraws everything from the saved level and finishes with
 * CheckAvailable for the grey look. A listener on the coin balance repeats just that last check.
 * The active state of _objMax, set by UpdateLevel, doubles as the maxed flag that CheckAvailable
 * and the buy click read.
 */
using System.Globalization;
using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>
/// A coin upgrade on the game screen (enemy level, trap count, trap speed): buys the next level with coins or
/// with a watched rewarded ad; each purchase also grants one gem and is saved at once.
/// </summary>
public sealed class UpgradeButton : Behaviour
{
    [SerializeField] Button? _btnBuy;
    [SerializeField] Button? _btnBuyAds;
    [SerializeField] Text? _txtCost;
    [SerializeField] Text? _txtLevel;
    [SerializeField] GameObject? _objMax;
    [SerializeField] GameObject? _objCost;
    [SerializeField] Image? _imgIcon;
    [SerializeField] UpgradeType _type;
    // Designer data the button's behaviour does not read.
#pragma warning disable CS0169
    [SerializeField] NCollectConfig? _nCollectConfig;
#pragma warning restore CS0169
    [SerializeField] Sprite?[] _iconSprites = Array.Empty<Sprite?>();
    [NonSerialized] UpgradeButtonRender? _render;
    [NonSerialized] Action<float>? _coinListener;
    [NonSerialized] Action<bool>? _adsReward;

    public const string MaxedMessage = "Maxed out!";

    public UpgradeType type => _type;

    NValue<int> level => DataUpgrade.Get(_type)
        ?? throw new InvalidOperationException($"The upgrade button '{name}' buys {_type}, which is not a coin upgrade.");

    /// <summary>
    /// The delegate is kept in a field because OnDestroy must unsubscribe the same instance; an
    /// equal-looking new lambda would not be removed.
    /// </summary>
    protected override void Awake() => DataCurrency.coin.eventValueChanged += _coinListener = _ => CheckAvailable();

    protected override void Start()
    {
        _render = GetComponent<UpgradeButtonRender>();
        _btnBuy?.onClick.AddListener(BtnBuy_OnClick);
        _btnBuyAds?.onClick.AddListener(BtnBuyAds_OnClick);
        UpdateLevel();
    }

    protected override void OnDestroy()
    {
        if (_coinListener is not null) DataCurrency.coin.eventValueChanged -= _coinListener;
    }

    public float[] GetCostArray() => _type switch
    {
        UpgradeType.Enemy => FactoryConfig.enemySpawnRateUpgradeCost,
        UpgradeType.TrapCount => FactoryConfig.upgradeTrapCountCost,
        UpgradeType.TrapSpeed => FactoryConfig.upgradeTrapSpeedCost,
        _ => throw new InvalidOperationException($"The upgrade button '{name}' buys {_type}, which has no coin cost table."),
    };

    /// <summary>
    /// At the maximum the level equals the table's length, one past its last index, so the lookup
    /// goes through GetClamp instead of a plain index.
    /// </summary>
    public float GetCost() => GetCostArray().GetClamp(level.value);

    public void UpdateLevel()
    {
        int l = level.value;
        // The table holds one price per purchase: with 5 prices, levels 0 to 4 can be bought and
        // level 5 is maxed, shown to the player as 6.
        bool buyable = l < GetCostArray().Length;
        _objCost?.SetActive(buyable);
        _objMax?.SetActive(!buyable);
        _btnBuyAds?.gameObject.SetActive(buyable);
        if (_txtLevel is not null) _txtLevel.text = (l + 1).ToString(CultureInfo.CurrentCulture);
        if (_txtCost is not null) _txtCost.text = UtilsNumber.Format(GetCost());
        if (_imgIcon is not null && _iconSprites.Length > 0)
        {
            _imgIcon.sprite = _iconSprites.GetClamp(l);
            _imgIcon.SetNativeSize();
        }
        // Must follow the SetActive calls above, since it reads the maxed state back from _objMax.
        CheckAvailable();
    }

    public void CheckAvailable()
    {
        // Null until Start has run, so a coin change before then is ignored here; UpdateLevel
        // checks again from Start.
        if (_render is null) return;
        bool maxed = _objMax is not null && _objMax.activeSelf;
        _render.SetGrayscale(!maxed && !CurrencyHelper.IsAffordable(CurrencyType.Coin, GetCost()));
    }

    public void BtnBuy_OnClick()
    {
        AdsHelper.ShowInterstitial(AdsPlacement.Upgrage_Button);
        if (_objMax is not null && _objMax.activeSelf)
        {
            UINotificationText.Push(MaxedMessage);
            return;
        }
        if (CurrencyHelper.Purchase(CurrencyType.Coin, GetCost())) ProcessUpgrade();
    }

    /// <summary>
    /// The callback is created once and reused. It can arrive after the button was destroyed while
    /// the ad was open, hence the IsAlive test.
    /// </summary>
    public void BtnBuyAds_OnClick() => AdsHelper.ShowRewarded(_adsReward ??= success =>
    {
        if (success && IsAlive(this)) ProcessUpgrade();
    }, AdsPlacement.Unset);

    /// <summary>
    /// Raises the level, grants the gem and saves both blocks, so a paid upgrade survives the app being killed
    /// right after it.
    /// </summary>
    public void ProcessUpgrade()
    {
        if (FactoryAudio.upgrade is { } sound) AudioManager.Play(sound, false);
        // No payment is taken here, so callers must have settled it first: by Purchase or by a
        // watched ad.
        level.value += 1;
        DataCurrency.gem.value += 1f;
        DataCurrency.Save();
        DataUpgrade.Save();
        UpdateLevel();
    }
}
