using Nuvaro;

namespace Game;

/// <summary>A button that asks for an interstitial at its placement on every click.</summary>
public class UIButtonAdsInterstitial : UIButtonBase
{
    [SerializeField] AdsPlacement _placement;

    protected override void Button_OnClick()
    {
        base.Button_OnClick();
        AdsHelper.ShowInterstitial(_placement);
    }
}
