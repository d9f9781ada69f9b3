/*
 * Carries the type of the booster that ended, set once in the constructor.
 */
using Nuvaro;

namespace Game;

/// <summary>A booster's countdown ran out.</summary>
public sealed class EventBoosterDeactive : IEvent
{
    readonly BoosterType _type;

    public EventBoosterDeactive(BoosterType type) => _type = type;

    public BoosterType type => _type;
}
