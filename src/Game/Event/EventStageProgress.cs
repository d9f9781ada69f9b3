using Nuvaro;

namespace Game;

/// <summary>The stage's points and goal, at its start and after each rewarded kill.</summary>
public sealed class EventStageProgress : IEvent
{
    readonly int _point;
    readonly int _pointGoal;

    public EventStageProgress(int point, int pointGoal)
    {
        _point = point;
        _pointGoal = pointGoal;
    }

    public int point => _point;
    public int pointGoal => _pointGoal;
}
