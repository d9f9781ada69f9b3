using Nuvaro;

namespace Game;

/// <summary>Asks for an interstitial when its popup first opens and each time it starts to close.</summary>
public sealed class UIPopupAds : Behaviour
{
    [SerializeField] bool _dontShowOnOpen;
    [SerializeField] bool _dontShowOnClose;
    [SerializeField] AdsPlacement _placementOpen;
    [SerializeField] AdsPlacement _placementClose;

    protected override void Start()
    {
        if (!_dontShowOnOpen) AdsHelper.ShowInterstitial(_placementOpen);
        if (!_dontShowOnClose) RequirePopup(this).onCloseStart.AddListener(() => AdsHelper.ShowInterstitial(_placementClose));
    }

    internal static Popup RequirePopup(Component c) => c.GetComponent<Popup>()
        ?? throw new InvalidOperationException($"{c.GetType().Name} on '{c.name}' needs a Popup on its object.");
}
