using System.Globalization;
using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>A developer button that adds a fixed amount of a currency; it exists only in development builds.</summary>
public sealed class DebugButtonCurrency : UIButtonBase
{
    [SerializeField] Text? _txtMain;
    [SerializeField] CurrencyType _type;
    [SerializeField] float _amount;

    protected override void OnCreate()
    {
        // Free currency must never reach a player: outside development builds the button removes itself.
        if (!Debug.isDebugBuild)
        {
            Destroy(gameObjectCached);
            return;
        }
        base.OnCreate();
    }

    protected override void Start()
    {
        if (_txtMain is not null) _txtMain.text = string.Format(CultureInfo.CurrentCulture, "+{0} {1}", _amount, _type);
    }

    protected override void Button_OnClick()
    {
        base.Button_OnClick();
        if (!Debug.isDebugBuild || DataCurrency.Get(_type) is not { } balance) return;
        balance.value += _amount;
    }
}
