using Nuvaro;

namespace Game;

/// <summary>
/// The stage's points and goal, at its start and after each rewarded kill. The stage posts one object again and
/// again (set just before each post), so a kill makes no garbage; a listener reads it during the post.
/// </summary>
public sealed class EventStageProgress : IEvent
{
    int _point;
    int _pointGoal;

    public EventStageProgress(int point, int pointGoal) => Set(point, pointGoal);

    internal EventStageProgress Set(int point, int pointGoal)
    {
        _point = point;
        _pointGoal = pointGoal;
        return this;
    }

    public int point => _point;
    public int pointGoal => _pointGoal;
}
