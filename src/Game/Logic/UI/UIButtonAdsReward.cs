using Nuvaro;

namespace Game;

/// <summary>
/// A button that asks for a rewarded ad at its placement; the answer (whether the reward was earned) reaches
/// <see cref="HandleReward"/>, which subclasses override to grant their reward.
/// </summary>
public class UIButtonAdsReward : UIButtonBase
{
    [SerializeField] AdsPlacement _placement;
    [NonSerialized] Action<bool>? _handleReward;

    public event Action<bool>? eventReward;

    public AdsPlacement placement => _placement;

    protected override void Button_OnClick()
    {
        base.Button_OnClick();
        AdsHelper.ShowRewarded(_handleReward ??= HandleReward, _placement);
    }

    protected virtual void HandleReward(bool reward) => eventReward?.Invoke(reward);
}
