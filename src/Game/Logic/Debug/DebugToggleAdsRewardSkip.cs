namespace Game;

/// <summary>The saved rewarded-ad switch of the debug panel.</summary>
public sealed class DebugToggleAdsRewardSkip : DebugToggle
{
    public override bool isOn
    {
        get => DataAds.rewardSkip.value;
        set => DataAds.rewardSkip.value = value;
    }
}
