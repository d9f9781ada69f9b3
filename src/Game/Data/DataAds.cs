using Nuvaro;

namespace Game;

/// <summary>The rewarded-ad switch of the debug panel (file "Game.DataAds"); nothing else in the game reads it.</summary>
[Serializable]
public class DataAds : NDataBlock<DataAds>
{
    [SerializeField] NValue<bool>? _rewardSkip;

    public static NValue<bool> rewardSkip => instance._rewardSkip!;

    public override void Init()
    {
        base.Init();
        _rewardSkip ??= new NValue<bool>(false);
    }
}
