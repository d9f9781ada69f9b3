using Nuvaro;

namespace Game;

/// <summary>The stage's points reached its goal. Posted without an event object.</summary>
public sealed class EventStageGoalReached : IEvent
{
}
