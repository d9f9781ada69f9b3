using Nuvaro;

namespace Game;

/// <summary>The stage enters a spawn phase; the phase belongs to the stage configuration asset.</summary>
public sealed class EventStagePhase : IEvent
{
    readonly StageConfig.Phase _phase;

    public EventStagePhase(StageConfig.Phase phase) => _phase = phase;

    public StageConfig.Phase phase => _phase;
}
