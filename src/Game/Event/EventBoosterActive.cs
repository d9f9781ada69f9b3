using Nuvaro;

namespace Game;

/// <summary>A booster starts, after its rewarded ad was watched.</summary>
public sealed class EventBoosterActive : IEvent
{
    readonly BoosterType _type;

    public EventBoosterActive(BoosterType type) => _type = type;

    public BoosterType type => _type;
}
