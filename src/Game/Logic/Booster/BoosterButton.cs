/*
 * Turns a granted ad reward into EventBoosterActive for its booster type, then hides until
 * EventBoosterDeactive of the same type arrives.
 */
using Nuvaro;

namespace Game;

/// <summary>A rewarded-ad button that starts its booster and hides until that booster has ended.</summary>
public sealed class BoosterButton : UIButtonAdsReward
{
    [SerializeField] BoosterType _type;

    public BoosterType type => _type;

    protected override void OnCreate()
    {
        base.OnCreate();
        StaticBus<EventBoosterDeactive>.Subscribe(StaticBus_BoosterDeactive);
    }

    /// <summary>
    /// Unsubscribing waits for destruction because the hidden button must still hear the event that
    /// shows it again.
    /// </summary>
    protected override void OnDestroy() => StaticBus<EventBoosterDeactive>.Unsubscribe(StaticBus_BoosterDeactive);

    protected override void HandleReward(bool reward)
    {
        base.HandleReward(reward);
        // The ad's answer may come after the button was destroyed.
        if (!reward || !IsAlive(this)) return;
        StaticBus<EventBoosterActive>.Post(new EventBoosterActive(_type));
        gameObjectCached.SetActive(false);
    }

    void StaticBus_BoosterDeactive(EventBoosterDeactive e)
    {
        if (e.type == _type) gameObjectCached.SetActive(true);
    }
}
