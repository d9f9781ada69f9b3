using Nuvaro;

namespace Game;

/// <summary>A tap, or a click of the auto-click booster. Posted without an event object.</summary>
public sealed class EventControlClick : IEvent
{
}
