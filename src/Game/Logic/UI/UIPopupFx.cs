using Nuvaro;

namespace Game;

/// <summary>The feel of a popup: a sound and a tap as it first opens, a tap each time it has closed.</summary>
public sealed class UIPopupFx : Behaviour
{
    protected override void Start()
    {
        if (FactoryAudio.uiPopupAppear is { } appear) AudioManager.Play(appear, false);
        Haptics.MediumImpact();
        UIPopupAds.RequirePopup(this).onCloseEnd.AddListener(Haptics.MediumImpact);
    }
}
