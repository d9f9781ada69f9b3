using System.Globalization;
using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>A rewarded-ad button that adds a fixed amount of a currency and flies its icons to the counter.</summary>
public sealed class CurrencyButtonReward : UIButtonAdsReward
{
    [SerializeField] Text? _txtCount;
    [SerializeField] float _amount;
    [SerializeField] CurrencyType _type;
    [SerializeField] NCollectConfig? _nCollect;

    protected override void Start()
    {
        if (_txtCount is not null) _txtCount.text = "+" + _amount.ToString(CultureInfo.CurrentCulture);
    }

    protected override void HandleReward(bool reward)
    {
        base.HandleReward(reward);
        if (!reward || DataCurrency.Get(_type) is not { } balance) return;
        balance.value += _amount;
        // The icons fly from the button; a button gone before the ad answered still pays, without them.
        if (_nCollect is not null && IsAlive(this))
            NCollectHelper.Spawn(_nCollect, (int)MathF.Round(_amount, MidpointRounding.ToEven), transformCached.position, null);
    }
}
